/*
 * Tests where layout puts elements on the screen. Positions and sizes are given in canvas units,
 * but expected screen rectangles are in pixels from the bottom left, so they include the scale the
 * CanvasScaler picks for the screen size. Tests build a UiScene, place elements with Rect, run
 * Layout and compare ScreenRect or the transform. One test leaves Layout out, to show that an
 * element is already placed when its components wake.
 */
using System.Numerics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests.UI;

public class LayoutTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Columns run name, screen, mode, anchorMin, anchorMax, pivot, position, size, expected.
    /// Expand takes the smaller of width / 1080 and height / 1920: 1280 x 800 gives 0.4167, so 1080
    /// units become 450 pixels, starting at (1280 - 450) / 2 = 415. Shrink takes the larger: 1080 x
    /// 960 gives 1, not 0.5.
    /// </summary>
    public static TheoryData<string, Vector2, ScreenMatchMode, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // Half the reference phone: everything at half size.
        { "centred", V(540, 960), ScreenMatchMode.Expand, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100), new Rect(220, 455, 100, 50) },
        { "top-left corner", V(540, 960), ScreenMatchMode.Expand, V(0, 1), V(0, 1), V(0, 1), V(20, -40), V(100, 100), new Rect(10, 890, 50, 50) },
        { "full stretch", V(540, 960), ScreenMatchMode.Expand, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0), new Rect(0, 0, 540, 960) },
        { "stretch with margins", V(540, 960), ScreenMatchMode.Expand, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-40, -40), new Rect(10, 10, 520, 940) },
        { "bottom bar", V(540, 960), ScreenMatchMode.Expand, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 30), V(0, 200), new Rect(0, 15, 540, 100) },
        // A landscape window shows the whole portrait layout: the height decides the scale.
        { "landscape centred", V(1280, 800), ScreenMatchMode.Expand, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(1080, 1920), new Rect(415, 0, 450, 800) },
        { "landscape right edge", V(1280, 800), ScreenMatchMode.Expand, V(1, 0.5f), V(1, 0.5f), V(1, 0.5f), V(-24, 0), V(240, 240), new Rect(1170, 350, 100, 100) },
        // A taller phone matched on width: a top-anchored bar keeps its distance from the top.
        { "tall phone top bar", V(1080, 2340), ScreenMatchMode.MatchWidthOrHeight, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -100), V(0, 150), new Rect(0, 2090, 1080, 150) },
        { "shrink fills the screen", V(1080, 960), ScreenMatchMode.Shrink, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 100), new Rect(490, 430, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_an_element_under_the_scaled_canvas(
        string name, Vector2 screen, ScreenMatchMode mode,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var ui = new UiScene((int)screen.X, (int)screen.Y);
        ui.Scaler.screenMatchMode = mode;
        // 0 matches on width alone, so the 1080 x 2340 screen has scale 1 and its bar runs from
        // 2240 down to 2090.
        ui.Scaler.matchWidthOrHeight = 0f;
        var rt = ui.Rect(null, name, anchorMin, anchorMax, position, size, pivot);

        ui.Ui.Layout();

        AssertRect(expected, rt.ScreenRect());
    }

    [Fact]
    public void A_child_lays_out_inside_its_parent_rectangle()
    {
        var ui = new UiScene(540, 960);
        // 300 units wide around x 150, so it covers 0 to 300 units, or 150 pixels at scale 0.5.
        // The child hangs from its top-right corner: right edge at 290 units, left at 230, which
        // is pixel 115.
        var panel = ui.Rect(null, "Panel", V(0, 0), V(0, 1), V(150, 0), V(300, 0), V(0.5f, 0.5f));
        var child = ui.Rect(panel.SceneObject, "Close", V(1, 1), V(1, 1), V(-10, -10), V(60, 60), V(1, 1));

        ui.Ui.Layout();

        AssertRect(new Rect(0, 0, 150, 960), panel.ScreenRect());
        AssertRect(new Rect(115, 925, 30, 30), child.ScreenRect());
    }

    [Fact]
    public void A_panel_moved_by_its_transform_keeps_that_place_through_a_screen_resize()
    {
        var ui = new UiScene(540, 960);
        var popup = ui.Rect(null, "Popup", V(0.5f, 0.5f), V(0.5f, 0.5f), V(3000, 0), V(800, 600));
        ui.Ui.Layout();
        Assert.Equal(new Vector3(3000, 0, 0), popup.Transform.LocalPosition);

        // What a screen does to show itself: centre it through the transform.
        popup.Transform.LocalPosition = Vector3.Zero;
        // Layout has to take the moved transform back into anchoredPosition; otherwise the resize
        // below would place the popup from the old 3000 again.
        ui.Ui.Layout();
        Assert.Equal(Vector2.Zero, popup.anchoredPosition);

        ui.Ui.SetScreenSize(1280, 800);
        ui.Ui.Layout();
        Assert.Equal(new Vector2(640, 400), popup.ScreenRect().Center);
    }

    [Fact]
    public void Components_waking_with_a_built_tree_read_the_placed_transform()
    {
        var ui = new UiScene(540, 960);
        Vector3 seen;
        // The probe wakes when the batch is disposed. With no Layout call here, the position it
        // reads must already come from the anchor and offset: -540 - 500 = -1040.
        using (ui.Engine.Scene.BeginBatch())
        {
            var obj = ui.Root.CreateChild("Hidden");
            var rt = obj.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = V(0, 1);
            rt.anchoredPosition = V(-500, 0);
            obj.AddComponent<PositionProbe>();
        }

        seen = ui.Root.Find("Hidden")!.GetComponent<PositionProbe>()!.AtAwake;

        // Top-left corner of a 1080 x 1920 canvas is (-540, 960) from its centre.
        Assert.Equal(new Vector3(-1040, 960, 0), seen);
    }

    sealed class PositionProbe : Component
    {
        public Vector3 AtAwake;

        protected override void Awake() => AtAwake = Transform.LocalPosition;
    }

    /// <summary>
    /// Allows 0.01 pixel per value because scales such as 800 / 1920 are not exact in a float.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        bool near = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f;
        Assert.True(near, $"expected {expected}, got {actual}");
    }
}

/*
 * Checks two bar components that stretch between two points: one sizes a sprite in world units,
 * the other a UI rectangle in screen pixels. The constructor sets up a main camera with a known
 * scale, so both kinds can be run through the same table of ends, angles and lengths. Tests either
 * call setPoint directly or assign the two end transforms and tick the scene, which lays a bar out
 * once. Every test has its own scene, and Dispose takes it down again.
 */
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Camera;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Util;

// The rectangle bar measures through the main camera of the current engine, which is process-wide.
public sealed class LineRectScriptTests : IDisposable
{
    // One world unit is 100 pixels: a half-height of 5 units over 1000 pixels.
    const float PixelsPerUnit = 100f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene is there when the camera is
    /// created in it.
    /// </summary>
    readonly TestScene _scene = new();

    public LineRectScriptTests()
    {
        var obj = _scene.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        // Twice the half-height of 5 is 10 units over 1000 pixels, and the width of 1600 pixels
        // then shows 16 units, so the scale is 100 pixels per unit on both axes.
        camera.SetSurface(1600, 1000);
    }

    public void Dispose() => _scene.Dispose();

    // from, to, z angle, 2D length in world units, midpoint
    public static TheoryData<Vector3, Vector3, float, float, Vector3> Bars => new()
    {
        { new(0, 0, 0), new(0, -3, 0), 270f, 3f, new(0, -1.5f, 0) },
        // Equal heights count as not lower: a bar to the left is turned half round, not 180 below.
        { new(0, 0, 0), new(-2, 0, 0), 180f, 2f, new(-1, 0, 0) },
        { new(1, 1, 0), new(1, 1, 0), 0f, 0f, new(1, 1, 0) },
        { new(0, 0, 0), new(3, 4, 0), 53.1301f, 5f, new(1.5f, 2, 0) },
        { new(2, 0, 0), new(0, 2, 0), 135f, 2.828427f, new(1, 1, 0) },
        { new(0, 0, 0), new(1, -1, 0), 315f, 1.414214f, new(0.5f, -0.5f, 0) },
        // The angle sees depth, the length does not: straight away from the camera is a quarter turn of no length.
        { new(0, 0, 0), new(0, 0, 5), 90f, 0f, new(0, 0, 2.5f) },
    };

    /// <summary>
    /// Leaves pointFrom and pointTo unset, so a tick alone does not lay the bar out. A test has to
    /// call setPoint or assign both ends first.
    /// </summary>
    LineScript SpriteBar(float width = 0.25f)
    {
        var obj = _scene.Create("Bar");
        obj.AddComponent<SpriteRenderer>().sprite = new Sprite();
        var bar = obj.AddComponent<LineScript>();
        bar.width = width;
        return bar;
    }

    /// <summary>
    /// The width here is in pixels, unlike that of the sprite bar, which is in world units.
    /// </summary>
    LineRectScript RectBar(float width = 12f)
    {
        var obj = _scene.Create("Bar");
        obj.AddComponent<RectTransform>();
        var bar = obj.AddComponent<LineRectScript>();
        bar.width = width;
        return bar;
    }

    /// <summary>
    /// Angles are expected as read back in 0 to 360, so a bar pointing straight down has 270 and
    /// not -90. X and Y must be zero: the bar may turn only in the screen plane. The position is
    /// compared by distance, which leaves room for rounding.
    /// </summary>
    static void AssertLaidOut(Transform bar, float z, Vector3 position)
    {
        Assert.Equal(z, bar.EulerAnglesWorld.Z, 2);
        Assert.Equal(0f, bar.EulerAnglesWorld.X, 3);
        Assert.Equal(0f, bar.EulerAnglesWorld.Y, 3);
        Assert.True(Vector3.Distance(position, bar.Position) < 1e-4f, $"at {bar.Position}, expected {position}");
    }

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_sprite_bar_spans_its_ends_in_world_units(Vector3 from, Vector3 to, float z, float length, Vector3 middle)
    {
        var bar = SpriteBar(width: 0.25f);
        var sprite = bar.GetComponent<SpriteRenderer>()!;

        bar.setPoint(from, to);

        // The length ignores z. From (2, 0) to (0, 2) it is the square root of 8, about 2.828.
        Assert.Equal(length, sprite.DrawnSize.X, 4);
        Assert.Equal(0.25f, sprite.DrawnSize.Y);
        AssertLaidOut(bar.Transform, z, middle);
    }

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_rectangle_bar_spans_its_ends_in_screen_pixels(Vector3 from, Vector3 to, float z, float length, Vector3 middle)
    {
        var bar = RectBar(width: 12f);
        var rect = bar.GetComponent<RectTransform>()!;

        bar.setPoint(from, to);

        // Only the length is converted: 5 units become 500 pixels, while the width of 12 is in
        // pixels already and must arrive unscaled.
        Assert.Equal(length * PixelsPerUnit, rect.sizeDelta.X, 2);
        Assert.Equal(12f, rect.sizeDelta.Y);
        AssertLaidOut(bar.Transform, z, middle);
    }

    [Fact]
    public void Both_bars_lay_themselves_out_between_their_ends_before_the_first_frame_and_then_stay()
    {
        var from = _scene.Create("From");
        var to = _scene.Create("To");
        // The same two objects serve both bars: the rectangle bar takes its ends as RectTransform,
        // the sprite bar as Transform. The positions are written through Transform and must reach
        // the rectangle bar too.
        var fromRect = from.AddComponent<RectTransform>();
        var toRect = to.AddComponent<RectTransform>();
        from.Transform.Position = new Vector3(-1f, 0f, 0f);
        to.Transform.Position = new Vector3(1f, 0f, 0f);
        var sprite = SpriteBar();
        sprite.pointFrom = from.Transform;
        sprite.pointTo = to.Transform;
        sprite.color = new Color(0.2f, 0.4f, 0.6f);
        var rect = RectBar();
        rect.pointFrom = fromRect;
        rect.pointTo = toRect;

        // The first tick does the layout. The ends at x = -1 and x = 1 are 2 units apart, so the
        // sprite is 2 long and the rectangle 200 pixels.
        _scene.Tick();

        Assert.Equal(2f, sprite.GetComponent<SpriteRenderer>()!.DrawnSize.X, 4);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), sprite.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(200f, rect.GetComponent<RectTransform>()!.sizeDelta.X, 2);

        // A bar that followed its ends would now be about 6.7 units long with its middle at (-2,
        // 1.5). The old size and the middle at zero must survive three more frames.
        from.Transform.Position = new Vector3(-5f, 3f, 0f);
        _scene.Tick(3);

        Assert.Equal(2f, sprite.GetComponent<SpriteRenderer>()!.DrawnSize.X, 4);
        Assert.Equal(Vector3.Zero, sprite.Transform.Position);
        Assert.Equal(200f, rect.GetComponent<RectTransform>()!.sizeDelta.X, 2);
    }

    [Fact]
    public void A_bar_missing_an_end_keeps_its_layout_shape_without_complaint()
    {
        using var log = new LogCapture();
        var to = _scene.Create("To");
        to.Transform.Position = new Vector3(4f, 4f, 0f);
        var sprite = SpriteBar();
        // Only one end is given here, and the rectangle bar below gets none; in both cases the
        // whole layout has to be skipped.
        sprite.pointTo = to.Transform;
        sprite.Transform.Position = new Vector3(7f, 8f, 0f);
        var renderer = sprite.GetComponent<SpriteRenderer>()!;
        // Set before the tick to show that a skipped layout doesn't apply the bar's own colour
        // either.
        renderer.color = Color.Red;
        var rect = RectBar();
        rect.GetComponent<RectTransform>()!.sizeDelta = new Vector2(30f, 40f);

        _scene.Tick();

        Assert.Equal(new Vector3(7f, 8f, 0f), sprite.Transform.Position);
        Assert.Equal(Color.Red, renderer.color);
        Assert.Equal(SpriteDrawMode.Simple, renderer.drawMode);
        Assert.Equal(new Vector2(30f, 40f), rect.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Setting_points_leaves_the_colour_and_setting_a_colour_leaves_the_field()
    {
        var bar = SpriteBar();
        var renderer = bar.GetComponent<SpriteRenderer>()!;
        // The field and the renderer get different colours, so a setPoint that copied the field
        // would turn the renderer blue and fail.
        bar.color = Color.Blue;
        renderer.color = Color.Red;

        bar.setPoint(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(Color.Red, renderer.color);

        bar.setColor(Color.Green);
        Assert.Equal(Color.Green, renderer.color);
        Assert.Equal(Color.Blue, bar.color);
    }

    [Fact]
    public void A_bar_keeps_the_tilt_it_has_about_the_other_axes()
    {
        var bar = SpriteBar();
        // Only the z angle may be written by setPoint. The bar points straight up, which makes z
        // 90, and the 30 degrees about x must still be there.
        bar.Transform.EulerAnglesWorld = new Vector3(30f, 0f, 0f);

        bar.setPoint(Vector3.Zero, new Vector3(0f, 2f, 0f));

        Assert.Equal(30f, bar.Transform.EulerAnglesWorld.X, 2);
        Assert.Equal(90f, bar.Transform.EulerAnglesWorld.Z, 2);
    }
}

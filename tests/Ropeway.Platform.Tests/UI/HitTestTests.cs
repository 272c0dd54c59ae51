using System.Numerics;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests.UI;

public class HitTestTests
{
    // At 1080 x 1920 pixels one canvas unit is one pixel, so the points below read as canvas units.
    static UiScene Build()
    {
        var ui = new UiScene(1080, 1920);
        var back = ui.Panel(null, "Back", new Vector2(0, 0), new Vector2(1000, 1000));
        var low = ui.Panel(back.SceneObject, "Low", new Vector2(-100, 0), new Vector2(400, 400));
        ui.Panel(back.SceneObject, "High", new Vector2(100, 0), new Vector2(400, 400));
        var label = ui.Rect(low.SceneObject, "Label", new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<Text>();
        label.text = "labels let presses through";
        ui.Panel(back.SceneObject, "Switched off", new Vector2(0, 400), new Vector2(200, 100)).SceneObject.SetActive(false);
        ui.Panel(back.SceneObject, "Not a target", new Vector2(0, -400), new Vector2(200, 100)).raycastTarget = false;
        ui.Panel(back.SceneObject, "Disabled graphic", new Vector2(300, -400), new Vector2(100, 100)).Enabled = false;

        // A scroll view's viewport from y = 600 to 800; its content reaches far beyond.
        var view = ui.Panel(null, "View", new Vector2(0, 700), new Vector2(400, 200));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = ui.Rect(view.SceneObject, "Content", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 1000), new Vector2(0.5f, 1));
        scroll.content = content;
        foreach (var (name, y) in new[] { ("Row in view", -50f), ("Row below view", -350f) })
        {
            var row = ui.Rect(content.SceneObject, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(400, 100));
            row.SceneObject.AddComponent<Image>();
        }

        var popupCanvasObj = ui.Engine.Scene.CreateObject("Popup canvas");
        var popupCanvas = popupCanvasObj.AddComponent<Canvas>();
        popupCanvas.sortingOrder = 10;
        var popup = ui.Panel(popupCanvasObj, "Popup", new Vector2(-400, -800), new Vector2(200, 200));
        ui.Ui.Layout();
        return ui;
    }

    [Theory]
    [InlineData(0f, 0f, "High")]                   // later sibling over earlier
    [InlineData(-250f, 0f, "Low")]                 // child over parent
    [InlineData(-300f, 0f, "Low")]                 // the text on it is no target
    [InlineData(450f, 450f, "Back")]
    [InlineData(0f, 400f, "Back")]                 // inactive element ignored
    [InlineData(0f, -400f, "Back")]                // non-raycast image ignored
    [InlineData(300f, -400f, "Back")]              // disabled graphic ignored
    [InlineData(0f, 750f, "Row in view")]
    [InlineData(0f, 620f, "View")]                 // between rows, the view's own image
    [InlineData(0f, 450f, "Back")]                 // a row scrolled out of the viewport takes nothing
    [InlineData(-400f, -800f, "Popup")]            // a canvas of higher order lies on top
    [InlineData(-1000f, 0f, null)]
    public void The_topmost_visible_target_under_the_point_is_hit(float x, float y, string? expected)
    {
        var ui = Build();

        Assert.Equal(expected, ui.HitName(ui.ScreenAt(new Vector2(x, y))));
        Assert.Equal(expected != null, ui.Ui.IsPointerOverUi(ui.ScreenAt(new Vector2(x, y))));
    }

    [Fact]
    public void Hits_follow_a_scrolled_content()
    {
        var ui = Build();
        var scroll = ui.Root.Find("View")!.GetComponent<ScrollRect>()!;

        scroll.ScrollBy(new Vector2(0, 300));

        Assert.Equal("Row below view", ui.HitName(ui.ScreenAt(new Vector2(0, 750))));
    }

    [Fact]
    public void A_switched_off_canvas_takes_no_hits()
    {
        var ui = Build();
        ui.Engine.Scene.FindByName("Popup canvas")!.SetActive(false);

        Assert.Null(ui.HitName(ui.ScreenAt(new Vector2(-400, -800))));
    }
}

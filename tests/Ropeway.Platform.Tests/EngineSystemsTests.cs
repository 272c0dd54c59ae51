using System.Numerics;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests;

/// <summary>The engine's own systems run in one fixed order, whatever game code touches first.</summary>
public class EngineSystemsTests
{
    [Fact]
    public void Work_a_click_posts_runs_in_the_same_frame_even_when_the_queue_was_used_before_any_canvas()
    {
        using var t = new TestEngine();
        var heard = new List<string>();
        // The queue is used before any canvas exists, as by an ad callback arriving at start-up.
        t.Engine.MainThread.Post(static state => ((List<string>)state!).Add("early work"), heard);
        t.Tick();
        t.Engine.Ui.SetScreenSize(200, 200);
        var canvas = t.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ok = canvas.CreateChild("Ok");
        var rect = ok.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        ok.AddComponent<Image>();
        ok.AddComponent<Button>().onClick.AddListener(() =>
        {
            heard.Add("click");
            t.Engine.MainThread.Post(static state => ((List<string>)state!).Add("work from the click"), heard);
        });
        t.Tick();

        t.Engine.Pointer.Report(new Vector2(100, 100), true);
        t.Tick();
        t.Engine.Pointer.Report(new Vector2(100, 100), false);
        t.Tick();

        Assert.Equal(["early work", "click", "work from the click"], heard);
    }
}

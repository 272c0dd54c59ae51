/*
 * Times one interface frame over a scrollable grid of buttons while the pointer wanders and
 * presses. Setup builds the tree from the canvas down to the buttons and lays it out once before
 * measuring. Each measured call reports a new pointer position, samples it and runs the interface,
 * in that order, so the run works on that frame's input.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Platform;
using Ropeway.Platform.UI;

namespace Ropeway.Benchmarks;

/// <summary>Cost of one user-interface frame (layout, hit tests, hover, press) as the element count grows.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    Engine _engine = null!;
    UiSystem _ui = null!;
    int _frame;

    [Params(50, 500)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-ui-bench") });
        _ui = _engine.Ui;
        _ui.SetScreenSize(1080, 1920);
        var root = _engine.Scene.CreateObject("Canvas");
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        var view = Element(root, "Levels", new Vector2(0.5f), new Vector2(0.5f), new Vector2(900, 1500));
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Anchored to both ends of the view's top edge with no extra size, so its width follows
        // the view.
        var content = Element(view.SceneObject, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero);
        content.pivot = new Vector2(0.5f, 1f);
        content.SceneObject.AddComponent<GridLayoutGroup>().constraintCount = 4;
        scroll.content = content;
        // The view and the content count as elements too, so 50 makes 48 buttons; the canvas is
        // left out of the count.
        for (int i = 0; i < Elements - 2; i++)
        {
            var button = Element(content.SceneObject, $"Level {i + 1}", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
        }

        _ui.Layout();
    }

    static RectTransform Element(Ropeway.Platform.Scene.SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        return rt;
    }

    [Benchmark]
    public void FrameWithMovingPointer()
    {
        _frame++;
        // The position stays within x 200 to 899 and y 300 to 1599, inside the 1080 by 1920
        // screen. Frame 1 gives (207, 313). The finger is up for 15 frames, then down for 15, so
        // presses and releases both occur.
        _engine.Pointer.Report(new Vector2(200 + _frame * 7 % 700, 300 + _frame * 13 % 1300), _frame % 30 >= 15);
        _engine.Pointer.Sample();
        _ui.Run(1f / 60f);
    }
}

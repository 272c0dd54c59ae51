using System.Numerics;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The placeholder scene laid out for a window of a given size without opening one: where the
/// shell will draw each interface element, in window pixels from the top left.
/// </summary>
internal sealed class DemoCanvas
{
    public DemoCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-demo-canvas") });
        PlaceholderScene.Build(Engine);
        Ui = Engine.Ui ?? throw new InvalidOperationException("the placeholder scene has no canvas");
        Ui.SetScreenSize(width, height);
        Ui.Layout();
    }

    public int Width { get; }

    public int Height { get; }

    public Engine Engine { get; }

    public UiSystem Ui { get; }

    public SceneObject Object(string path)
    {
        foreach (var root in Engine.Scene.Roots)
        {
            if (root.Name == "Canvas")
                return root.Find(path) ?? throw new InvalidOperationException($"no {path} on the canvas");
        }

        throw new InvalidOperationException("no canvas");
    }

    /// <summary>The element's box in window pixels, as raylib counts them.</summary>
    public PixelRect Box(string path) =>
        PixelRect.FromScreen(Object(path).GetComponent<RectTransform>()!.ScreenRect(), int.MaxValue, Height);

    /// <summary>The window pixel at a fraction of the element's box (0, 0 its top left).</summary>
    public (int X, int Y) At(string path, float fx, float fy)
    {
        var b = Box(path);
        return ((int)(b.X + b.Width * fx), (int)(b.Y + b.Height * fy));
    }

    /// <summary>A tap at the element's centre, in the engine's screen coordinates (y up), over two frames.</summary>
    public void Tap(string path)
    {
        var centre = Object(path).GetComponent<RectTransform>()!.ScreenRect().Center;
        Engine.Pointer.Report(centre, true);
        Engine.Tick(1f / 60f);
        Engine.Pointer.Report(centre, false);
        Engine.Tick(1f / 60f);
    }

    public static Vector2 Centre(PixelRect b) => new(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
}

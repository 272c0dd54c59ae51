using System.Numerics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests.UI;

/// <summary>An engine with one scaled canvas and helpers to build elements and move a pointer.</summary>
sealed class UiScene
{
    public UiScene(int width = 540, int height = 960)
    {
        Engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-ui-tests") });
        Ui = Engine.Ui;
        Ui.SetScreenSize(width, height);
        var root = Engine.Scene.CreateObject("Canvas");
        Scaler = root.AddComponent<CanvasScaler>();
        Canvas = root.AddComponent<Canvas>();
    }

    public Engine Engine { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public SceneObject Root => Canvas.SceneObject;

    public RectTransform Rect(SceneObject? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = (parent ?? Root).CreateChild(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred-anchor element at <paramref name="position"/> from the parent's centre.</summary>
    public RectTransform Rect(SceneObject? parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);

    public Image Panel(SceneObject? parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, position, size).SceneObject.AddComponent<Image>();

    public Button Button(SceneObject? parent, string name, Vector2 position, Vector2 size)
    {
        var image = Panel(parent, name, position, size);
        return image.SceneObject.AddComponent<Button>();
    }

    public void Frame() => Engine.Tick(1f / 60f);

    /// <summary>Moves the mouse (which stands in for finger 0) and runs a frame.</summary>
    public void Mouse(Vector2 screen, bool down)
    {
        Engine.Pointer.Report(screen, down);
        Frame();
    }

    public void Tap(Vector2 screen)
    {
        Mouse(screen, true);
        Mouse(screen, false);
    }

    public string? HitName(Vector2 screen) => Ui.Raycast(screen)?.SceneObject.Name;

    /// <summary>The screen pixel at a point given in canvas units from the canvas centre.</summary>
    public Vector2 ScreenAt(Vector2 canvasUnits) => Ui.ScreenSize * 0.5f + canvasUnits * Canvas.scaleFactor;
}

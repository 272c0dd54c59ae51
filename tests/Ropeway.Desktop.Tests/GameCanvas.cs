using Ropeway.Desktop.Rendering;
using Ropeway.Game;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The shipped game booted without a window and laid out for a window of a given size: where
/// the shell draws each screen's elements, in window pixels from the top left. The game's
/// services are one per process, so the tests share one of these, and it takes its scene
/// down when done: a game left standing would keep its services registered, and the next game
/// booted in the process would lose its own to them.
/// </summary>
public sealed class GameCanvas : IDisposable
{
    readonly Engine _engine;
    readonly UiSystem _ui;
    readonly int _height;

    public GameCanvas(int width, int height)
    {
        _height = height;
        // Kept for the whole test run: the screens are laid out again for each question.
        var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = width, ScreenHeight = height });
        _engine = game.Engine;
        _ui = _engine.Ui;
        TotalLevel = DataManager.instance!.gameConfig.totalLevel;
    }

    public int TotalLevel { get; }

    /// <summary>Shows a screen the way the buttons do, starting from home each time.</summary>
    public void Show(StartScreen screen)
    {
        // Another test on this thread may have made an engine since; the game's class-level
        // helpers reach the engine that is current.
        _engine.MakeCurrent();
        var game = GameManager.instance!;
        game.ShowHome();
        switch (screen)
        {
            case StartScreen.Levels: game.ChooseLevels(); break;
            case StartScreen.Play: game.Play(1); break;
            case StartScreen.Pause: game.Play(1); game.PauseGame(); break;
            case StartScreen.GameOverWon: game.Play(1); game.ShowPopupGameOver(true); break;
            case StartScreen.GameOverLost: game.Play(1); game.ShowPopupGameOver(false); break;
        }

        _engine.Tick(1f / 60f);
        _ui.Layout();
    }

    /// <summary>
    /// Where a world text of level <paramref name="level"/> is drawn, in window pixels from the
    /// top left: a box as tall as its line and as wide as its text in this font's rough measure.
    /// </summary>
    public (PixelRect Box, Ropeway.Platform.Rendering.Color Ink) WorldTextBox(int level, string path, int width)
    {
        var camera = LevelCamera(level, width);
        var text = GameManager.instance!.levelScript!.SceneObject.Find(path)!.GetComponent<Ropeway.Platform.Rendering.TextRenderer>()!;
        var centre = camera.WorldToScreenPoint(text.Transform.Position);
        float pixels = text.fontSize / camera.WorldUnitsPerPixel;
        float wide = pixels * 0.62f * Math.Max(1, text.text.Length);
        return (new PixelRect((int)(centre.X - wide * 0.5f), (int)(_height - centre.Y - pixels * 0.5f), (int)wide, (int)pixels), text.color);
    }

    /// <summary>Where a world point of level <paramref name="level"/> is drawn, in window pixels from the top left.</summary>
    public (float X, float Y) WorldPixel(int level, System.Numerics.Vector2 world, int width)
    {
        var at = LevelCamera(level, width).WorldToScreenPoint(new System.Numerics.Vector3(world, 0f));
        return (at.X, _height - at.Y);
    }

    // Level N started afresh on a window of this width, and the camera that frames it.
    Ropeway.Platform.Camera.Camera LevelCamera(int level, int width)
    {
        var game = GameManager.instance!;
        game.ShowHome();
        game.Play(level);
        var camera = Ropeway.Platform.Camera.Camera.MainOf(_engine)!;
        camera.SetSurface(width, _height);
        _engine.Tick(1f / 60f);
        return camera;
    }

    /// <summary>Where the level list draws the button of <paramref name="level"/>.</summary>
    public PixelRect LevelButtonBox(int level)
    {
        Show(StartScreen.Levels);
        var list = Object("Levels").GetComponent<UILevels>()!;
        _engine.Tick(1f / 60f);
        _ui.Layout();
        return PixelRect.FromScreen(list.btnLevels![level - 1].GetComponent<RectTransform>()!.ScreenRect(), int.MaxValue, _height);
    }

    /// <summary>Lays the interface out again, after a test switched an element on by hand.</summary>
    public void Layout() => _ui.Layout();

    public SceneObject Object(string path)
    {
        foreach (var root in _engine.Scene.Roots)
        {
            if (root.Name == "Canvas")
                return root.Find(path) ?? throw new InvalidOperationException($"no {path} on the canvas");
        }

        throw new InvalidOperationException("no canvas");
    }

    public PixelRect Box(string path) =>
        PixelRect.FromScreen(Object(path).GetComponent<RectTransform>()!.ScreenRect(), int.MaxValue, _height);

    public (int X, int Y) At(string path, float fx, float fy)
    {
        var b = Box(path);
        return ((int)(b.X + b.Width * fx), (int)(b.Y + b.Height * fy));
    }

    public void Dispose()
    {
        _engine.MakeCurrent();
        foreach (var root in _engine.Scene.Roots.ToArray())
            _engine.Scene.Destroy(root);
        _engine.Tick(1f / 60f);
        GameManager.gameState = GameState.Play;
    }
}

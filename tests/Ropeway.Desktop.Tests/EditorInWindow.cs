using System.Numerics;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Ropeway.Desktop.Editor;
using Ropeway.Desktop.Rendering;
using Ropeway.Game;
using Ropeway.Game.Editor;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// A hidden window of this process, a game in it, and the editor open on a copy of the shipped
/// content, on a clock the test sets; its frames are the shell's editor frames: the editor's
/// update, the frozen level, the editor over it.
/// </summary>
internal sealed class EditorInWindow : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-editor-in-window-" + Guid.NewGuid().ToString("N"));
    GameFont? _font;
    TextureCache? _textures;
    HeadlessGame? _game;
    SceneRenderer? _renderer;
    EditorWindow? _editor;

    EditorInWindow()
    {
    }

    public double Now { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public LevelEditor Model => _editor!.Model;

    /// <summary>
    /// Runs <paramref name="test"/> on the editor open on <paramref name="level"/>, on a thread of
    /// its own: the window's drawing must stay on the thread that opened it, and the game's
    /// class-level state is each thread's, so no game another test left standing on a test thread
    /// answers for this one. Where this process has no display, the reason is written instead.
    /// </summary>
    /// <param name="edit">Changes the level's file before the editor opens it.</param>
    public static void Run(ITestOutputHelper output, int level, Action<EditorInWindow> test, Func<string, string>? edit = null, ILevelCheck? lint = null)
    {
        // The window is this process's own, so it needs the display itself, not a fresh Xvfb.
        if (!DesktopProgram.HasDisplay)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI=true but there is no DISPLAY; run the tests under xvfb-run.");
            output.WriteLine("Skipped: no DISPLAY.");
            return;
        }

        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var at = new EditorInWindow();
                at.Start(level, edit, lint);
                test(at);
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
        })
        {
            Name = "editor window",
        };
        thread.Start();
        thread.Join();
        failure?.Throw();
    }

    void Start(int level, Func<string, string>? edit, ILevelCheck? lint)
    {
        var content = Path.Combine(_folder, "content");
        EditorScreenshotTests.Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        if (edit != null)
        {
            var file = Path.Combine(content, "levels", LevelFile.FileName(level) + ".json");
            File.WriteAllText(file, edit(File.ReadAllText(file)));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 800, "editor");
        Assert.True(Raylib.IsWindowReady(), "no window opened on this display");
        (Width, Height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _font = GameFont.Load(GameFont.BundledPath, 32);
        _textures = new TextureCache(content);
        _game = new HeadlessGame(new HeadlessGameOptions { ContentRoot = content, DataDirectory = Path.Combine(_folder, "data") });
        _renderer = new SceneRenderer(_font, _textures, new ErrorOnce());
        _editor = EditorWindow.Open(_game.Engine, level, content, _font, lint, () => Now)
            ?? throw new InvalidOperationException($"the editor did not open level {level}");
        Frames(10);
    }

    public int Index(string name) => Model.Items.First(i => i.Name == name).Index;

    /// <summary>Where the middle of an item's box is drawn, in window pixels.</summary>
    public Vector2 OnScreen(string name)
    {
        var origin = GameManager.instance!.levelScript!.Transform.Position;
        return _renderer!.LastView.WorldToScreen(Model.Items[Index(name)].Centre + new Vector2(origin.X, origin.Y));
    }

    public ViewTransform View => _renderer!.LastView;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame(null);
    }

    /// <summary>One more frame, its picture saved as a PNG at <paramref name="path"/> and read back.</summary>
    public PngPixels Shot(string path)
    {
        Frame(path);
        return PngPixels.Load(path);
    }

    void Frame(string? shot)
    {
        MainCamera.Find(_game!.Engine.Scene)?.SetSurface(EditorWindow.SceneWidth(Width), Height);
        _editor!.Update(_renderer!.LastView, Width, Height);
        Raylib.BeginDrawing();
        _renderer.Draw(_game.Engine.Scene, EditorWindow.SceneWidth(Width), Height);
        _editor.Draw(_renderer.LastView, Width, Height);
        // Written as the shell writes its screenshots.
        if (shot != null)
            Assert.Null(ScreenshotFile.Write(shot, new RaylibScreenCapture().CaptureFrame()));

        Raylib.EndDrawing();
    }

    /// <summary>A file in the folder the run works in, gone with it.</summary>
    public string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>Frames until <paramref name="done"/> holds; a few thousand at most, for the lint's thread to answer.</summary>
    public void FramesUntil(Func<bool> done)
    {
        for (int frame = 0; frame < 3000 && !done(); frame++)
        {
            Frames(1);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _game?.Dispose();
        _textures?.Dispose();
        _font?.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}

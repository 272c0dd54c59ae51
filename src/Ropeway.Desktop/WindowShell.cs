using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Ads;
using Ropeway.Desktop.Audio;
using Ropeway.Desktop.Editor;
using Ropeway.Desktop.Rendering;
using Ropeway.Game;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.UI;

namespace Ropeway.Desktop;

/// <summary>
/// The game in a window: feeds the pointer in, ticks the engine, draws the scene, the placeholder
/// ads over it and a frame-rate counter, and saves on the way out however the window is closed.
/// </summary>
public sealed class WindowShell : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>Most engine ticks one slow frame may catch up on.</summary>
    public const int MaxTicksPerFrame = 4;

    const int CounterFontSize = 20;
    const int HintFontSize = 18;

    // Where a press the game was holding is lifted when an ad takes the pointer: off the window,
    // over no control, so the lift clicks nothing.
    static readonly Vector2 NowhereOnScreen = new(-10000f, -10000f);

    // Fonts load and the first textures arrive in the first frames; counting starts after them.
    const int WarmUpFrames = 10;

    readonly ShellOptions _options;
    readonly StopRequest _stop;
    readonly Engine _engine;
    readonly FixedStepper _stepper;
    readonly FrameRateCounter _frameRate = new();
    readonly ErrorOnce _errors = new();
    readonly GameFont _font;
    readonly GameFont _smallFont;
    readonly TextureCache _textures;
    readonly SceneRenderer _renderer;
    readonly UiRenderer _ui;
    readonly DebugLineRenderer _debugLines = new();
    readonly AdOverlay _adOverlay;
    readonly AdPointerGate _adPointer = new();
    bool _showDebugLines;
    readonly GameLaunch? _launch;
    readonly EditorWindow? _editor;
    Task? _warmUp;
    bool _inBackground;
    int _frame;
    long _drawAllocated;
    int _drawMeasured;
    int _drawAllocatingFrames;

    WindowShell(ShellOptions options, StopRequest stop, Engine engine, GameLaunch? launch, RasterisedFont font, RasterisedFont smallFont)
    {
        _options = options;
        _stop = stop;
        _engine = engine;
        _launch = launch;
        _stepper = new FixedStepper(_engine.Clock.FixedDeltaTime, MaxTicksPerFrame);
        _font = GameFont.Load(font);
        _smallFont = GameFont.Load(smallFont);
        _textures = new TextureCache(_engine.Content.Root);
        _renderer = new SceneRenderer(_font, _textures, _errors);
        _ui = new UiRenderer(_font, _smallFont, _textures, _errors);
        _adOverlay = new AdOverlay(_font, _smallFont);
        _showDebugLines = options.DebugLines;
        if (options.EditLevel is int edit && launch != null)
            _editor = EditorWindow.Open(engine, edit, options.EditContent, _smallFont);
    }

    /// <summary>
    /// The engine and the game in it: plain data, so it is built while the window comes up. The
    /// game's class-level state is the building thread's; it is taken along for the window's
    /// thread, which plays the game.
    /// </summary>
    static (Engine Engine, GameLaunch? Launch, ClassState Game) Boot(ShellOptions options)
    {
        var data = options.DataDirectory ?? (options.EditLevel != null ? EditorWindow.ThrowAwayData() : null);
        var engine = new Engine(new EngineOptions { DataDirectory = data });
        // Opened here, off the window's thread: finding the sound device can take a moment too.
        AudioSystem.Install(engine, new MixerAudio(RaylibAudioOutput.Open()));
        var launch = GameLaunch.Start(engine, options);
        return (engine, launch, ClassState.Take(typeof(Engine).Assembly, typeof(GameBoot).Assembly));
    }

    /// <summary>The shell's two fonts, drawn into their atlases while the window comes up.</summary>
    static (RasterisedFont Font, RasterisedFont Small) RasteriseFonts() =>
        // Shrinking the big atlas to counter size smears the strokes; a small atlas stays crisp.
        (GameFont.Rasterise(GameFont.BundledPath, 96), GameFont.Rasterise(GameFont.BundledPath, 32));

    /// <summary>Opens the window and runs until it closes, a signal arrives or the frame count is reached.</summary>
    public static int Run(ShellOptions options, StopRequest stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisample = GpuGuess.HardwareLikely();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (multisample ? ConfigFlags.Msaa4xHint : 0));
        var size = options.WindowSize ?? new PixelSize(DefaultWidth, DefaultHeight);
        // Opening the window and its GL context is the slowest step of a cold start; the game's
        // content and the fonts' glyphs need neither, so they are made meanwhile.
        var boot = Task.Run(() => Boot(options));
        var fonts = Task.Run(RasteriseFonts);
        Raylib.InitWindow(size.Width, size.Height, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Shell] Could not open a window; is there a display? (try xvfb-run, or --headless)");
            return 1;
        }

        try
        {
            LogRenderer(multisample);
            Raylib.SetWindowMinSize(ShellOptions.MinWindowSize.Width, ShellOptions.MinWindowSize.Height);
            // Escape is the phone's back button to the game, not a way to lose progress.
            Raylib.SetExitKey(KeyboardKey.Null);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            var (engine, launch, game) = boot.GetAwaiter().GetResult();
            var (font, smallFont) = fonts.GetAwaiter().GetResult();
            game.Restore();
            engine.MakeCurrent();
            using var shell = new WindowShell(options, stop, engine, launch, font, smallFont);
            return shell.Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    int Loop()
    {
        Log.Info($"[Shell] Window open (pid {Environment.ProcessId}), data in {_engine.Data.Path}");
        if (_launch == null || (_options.EditLevel != null && _editor == null))
            return 1;
        int exitCode = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose())
                _stop.Request("window closed");
            if (_engine.QuitRequested)
                _stop.Request("the game quit");
            bool stopping = _stop.IsRequested;
            bool last = stopping || (_options.Frames is int frames && _frame + 1 >= frames);

            float realDt = Raylib.GetFrameTime();
            if (!stopping)
                Update(realDt);
            _frameRate.AddFrame(realDt);

            Raylib.BeginDrawing();
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Draw();
                if (_frame >= WarmUpFrames)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    _drawAllocated += allocated;
                    _drawMeasured++;
                    if (allocated > 0)
                        ReportDrawAllocation(allocated);
                }

                if (last && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
                    exitCode = 1;
            }
            finally
            {
                Raylib.EndDrawing();
            }

            if (_frame == 0)
            {
                LogColdStart();
                // Once the home screen is up, not before: the first frame is the one waited for.
                _warmUp = LevelWarmUp.Start(_engine.Content.Root);
            }
            _frame++;
            if (last)
                break;
        }

        if (_stop.IsRequested)
            Log.Info($"[Shell] Stopping: {_stop.Reason}");
        _engine.Quit();
        Log.Info($"[Shell] Quit after {_frame} frames; drawing allocated {_drawAllocated} bytes in {_drawMeasured} frames after warm-up");
        return exitCode;
    }

    void Update(float realDt)
    {
        try
        {
            TrackBackground();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                _showDebugLines = !_showDebugLines;
                Log.Info(_showDebugLines ? "[Shell] Debug lines on" : "[Shell] Debug lines off");
            }

            // Once the warm-up has run, a home frame reads the level the Play button starts.
            if (_warmUp is { IsCompleted: true })
            {
                _warmUp = null;
                _launch!.ReadAhead();
            }

            if (_editor != null)
            {
                if (!_editor.Playing)
                {
                    MainCamera.Find(_engine.Scene)?.SetSurface(EditorWindow.SceneWidth(Raylib.GetScreenWidth()), Raylib.GetScreenHeight());
                    _editor.Update(_renderer.LastView, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    return;
                }

                _editor.UpdatePlaying();
            }

            AskForAdsByKey();
            // The phone's back button: the game decides what going back means on each screen.
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) && Ads?.Current == null)
                _launch!.Back();

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            // A recorded play owns the pointer; the real mouse would undo its holds.
            if (_options.ScriptPath == null)
                FeedPointer(height);
            // The portrait layout follows the window: hit tests this frame see what is drawn.
            MainCamera.Find(_engine.Scene)?.SetSurface(width, height);
            _engine.Ui.SetScreenSize(width, height);

            // A run with a frame count ticks once per frame, so its screenshot shows the same game
            // time however fast the machine draws; otherwise real time sets the number of ticks.
            int ticks = _options.Frames != null ? 1 : _stepper.Advance(realDt);
            for (int i = 0; i < ticks; i++)
            {
                _launch!.BeforeTick();
                _engine.Tick(_stepper.Step);
            }
        }
        catch (Exception ex)
        {
            _errors.Report("frame update", ex);
        }
    }

    void Draw()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        try
        {
            // The editor's panel takes the right of the window; the level is framed in the rest.
            _renderer.Draw(_engine.Scene, _editor is { Playing: false } ? EditorWindow.SceneWidth(width) : width, height);
        }
        catch (Exception ex)
        {
            _errors.Report("drawing the scene", ex);
        }

        if (_editor is { Playing: false })
        {
            try
            {
                _editor.Draw(_renderer.LastView, width, height);
            }
            catch (Exception ex)
            {
                _errors.Report("drawing the editor", ex);
            }

            return;
        }

        if (_showDebugLines)
            DrawDebugLines(width, height, depthTested: true);

        try
        {
            _ui.Draw(_engine, width, height);
            _renderer.DrawOverInterface();
            _editor?.DrawPlaying(width, height);
        }
        catch (Exception ex)
        {
            _errors.Report("drawing the user interface", ex);
        }

        if (_showDebugLines)
            DrawDebugLines(width, height, depthTested: false);

        try
        {
            DrawFrameRate();
            if (_showDebugLines)
                DrawAdKeyHint();
        }
        catch (Exception ex)
        {
            _errors.Report("drawing the frame rate", ex);
        }

        // An ad covers everything, the developer's counters too, as it would on the phone.
        try
        {
            var ads = Ads;
            if (ads != null)
                _adOverlay.Draw(ads.Current, ads.Banner, width, height);
        }
        catch (Exception ex)
        {
            _errors.Report("drawing the ads", ex);
        }
    }

    PlaceholderAdsSdk? Ads => _launch?.Ads;

    // No screen of the game asks for ads, so the developer does, with F6, F7 and F8. While an
    // ad is up the keys are the ad's, like the pointer.
    void AskForAdsByKey()
    {
        StartAd? asked = Raylib.IsKeyPressed(KeyboardKey.F6) ? StartAd.Interstitial
            : Raylib.IsKeyPressed(KeyboardKey.F7) ? StartAd.Rewarded
            : Raylib.IsKeyPressed(KeyboardKey.F8) ? StartAd.Banner
            : null;
        if (asked is not { } ad)
            return;
        var ads = Ads;
        if (ads?.Current != null)
        {
            Log.Info("[Shell] An ad is on the screen already");
            return;
        }

        AdRequests.Request(ad, bannerShowing: ads?.Banner is { IsVisible: true });
    }

    void DrawDebugLines(int width, int height, bool depthTested)
    {
        try
        {
            _debugLines.Draw(_engine, width, height, depthTested);
        }
        catch (Exception ex)
        {
            _errors.Report("drawing the debug lines", ex);
        }
    }

    /// <summary>Where the hint about the ad keys stands in the debug-lines view: along the bottom, right of the counter.</summary>
    internal static Rectangle AdKeyHintPanel(float textWidth, int height) =>
        new(120f, height - HintFontSize - 24f, textWidth + 16f, HintFontSize + 8f);

    void DrawAdKeyHint()
    {
        var size = _smallFont.Measure(AdRequests.KeyHint, HintFontSize);
        var panel = AdKeyHintPanel(size.X, Raylib.GetScreenHeight());
        Raylib.DrawRectangleRounded(panel, 0.5f, 0, new Color(0, 0, 0, 160));
        _smallFont.Draw(AdRequests.KeyHint, new Vector2(panel.X + 8f, panel.Y + 4f), Vector2.Zero, 0f, HintFontSize, new Color(236, 240, 250, 255));
    }

    static void LogRenderer(bool multisample)
    {
        var renderer = GpuGuess.Renderer() ?? "unknown";
        string edges = multisample ? "4x multisampling" : "no multisampling";
        Log.Info($"[Shell] Renderer {renderer}, {edges}");
        if (multisample && GpuGuess.IsSoftware(renderer))
            Log.Warning("[Shell] The window is drawn in software with multisampling; set LIBGL_ALWAYS_SOFTWARE=1 to start faster");
    }

    // Names the frames that allocated, so that a run which should have drawn for free says
    // where it did not; the first few are enough to find the screen, and the total is still
    // given at quit.
    void ReportDrawAllocation(long bytes)
    {
        _drawAllocatingFrames++;
        if (_drawAllocatingFrames <= 5)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Shell] Drawing frame {_frame} allocated {bytes} bytes"));
    }

    // From the process's start, runtime start-up included: what a player waits for.
    static void LogColdStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Shell] First frame drawn {ms:0} ms after start"));
    }

    void DrawFrameRate()
    {
        string text = _frameRate.Text;
        float scale = FrameRateScale(InterfaceScale());
        float fontSize = CounterFontSize * scale, pad = 8f * scale;
        var size = _smallFont.Measure(text, fontSize);
        // Bottom left: the game's own buttons sit along the top edge.
        float top = Raylib.GetScreenHeight() - size.Y - 2f * pad;
        var panel = new Rectangle(pad, top, size.X + 2f * pad, size.Y + pad);
        Raylib.DrawRectangleRounded(panel, 0.5f, 0, new Color(0, 0, 0, 120));
        _smallFont.Draw(text, new Vector2(2f * pad, top + pad * 0.5f), Vector2.Zero, 0f, fontSize, new Color(236, 240, 250, 255));
    }

    /// <summary>Screen pixels per canvas unit of the game's interface; 1 without one.</summary>
    float InterfaceScale()
    {
        var canvases = _engine.Ui.Canvases;
        return canvases is { Count: > 0 } ? canvases[0].scaleFactor : 1f;
    }

    /// <summary>
    /// The badge grows and shrinks with the interface, at its old size in the 1280×800 window
    /// (where the interface is drawn at 800/1920 of its canvas size), and never below a readable 12 pixels.
    /// </summary>
    internal static float FrameRateScale(float interfaceScale) =>
        MathF.Max(12f / CounterFontSize, interfaceScale * (1920f / DefaultHeight));

    // The mouse counts as the first finger; a real touch screen wins when it reports a touch.
    void FeedPointer(int height)
    {
        Vector2 position;
        bool down;
        if (_options.PointerAt is { } fixedAt)
        {
            position = new Vector2(fixedAt.X, fixedAt.Y);
            down = false;
        }
        else if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            position = Raylib.GetMousePosition();
            if (!down && !Raylib.IsCursorOnScreen())
            {
                // The ads still hear of a release out there, or a press they hold would stay held.
                AdsTakePointer(position, down: false, height);
                return;
            }
        }

        if (AdsTakePointer(position, down, height))
            return;

        // raylib counts pixels from the top left, the engine from the bottom left with y up.
        _engine.Pointer.Report(new Vector2(position.X, height - position.Y), down);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            _engine.Pointer.ReportScroll(wheel);
    }

    // True when an ad has the pointer this frame; its buttons act here.
    bool AdsTakePointer(Vector2 position, bool down, int height)
    {
        var ads = Ads;
        if (ads == null)
            return false;
        int width = Raylib.GetScreenWidth();
        var ad = ads.Current;
        var banner = ads.Banner;
        Rectangle? strip = banner is { IsVisible: true } b ? AdOverlayLayout.Banner(b.Position, width, height) : null;
        var feed = _adPointer.Route(position, down, AdOverlayLayout.For(width, height), ad, strip, out var clicked);

        if (feed == PointerFeed.Lift)
            _engine.Pointer.Report(NowhereOnScreen, false);
        if (clicked == AdControl.Close && ads.Close())
            Log.Info("[Shell] Ad closed");
        else if (clicked == AdControl.Skip && ads.Skip())
            Log.Info("[Shell] Ad skipped");
        return feed != PointerFeed.Pass;
    }

    // Losing focus or being minimised is the desktop's "going to the background".
    void TrackBackground()
    {
        bool inBackground = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (inBackground == _inBackground)
            return;
        _inBackground = inBackground;
        Log.Info(inBackground ? "[Shell] In the background" : "[Shell] Back in the foreground");
        _engine.NotifyApplicationPause(inBackground);
    }

    static void DeleteEditorData(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Editor] Could not remove the editor's data folder {folder}: {ex.Message}");
        }
    }

    // raylib's own export reports success even when the disk takes none of the bytes, so the
    // picture is read here and written by a writer that sees every refused byte.
    static bool SaveScreenshot(string path)
    {
        string full;
        Ropeway.Platform.Rendering.ScreenImage image;
        try
        {
            full = Path.GetFullPath(path);
            // Read before EndDrawing swaps the buffer away; the capture flushes what is batched.
            image = new RaylibScreenCapture().CaptureFrame();
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or InvalidOperationException)
        {
            Log.Error($"[Shell] Could not write the screenshot {path}: {ex.Message}");
            return false;
        }

        if (ScreenshotFile.Write(full, image) is { } failure)
        {
            Log.Error($"[Shell] Could not write the screenshot {full}: {failure}");
            return false;
        }

        Log.Info($"[Shell] Screenshot saved to {full}");
        return true;
    }

    public void Dispose()
    {
        (_engine.Services.Get<IAudioService>() as IDisposable)?.Dispose();
        if (_options.EditLevel != null && _options.DataDirectory == null)
            DeleteEditorData(_engine.Data.Path);
        _textures.Dispose();
        _smallFont.Dispose();
        _font.Dispose();
    }
}

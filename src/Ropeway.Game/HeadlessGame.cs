using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.Services.Android;
using Ropeway.Platform.Services.Share;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game;

/// <summary>How a headless game is set up; every part has a default that suits a scripted run.</summary>
public sealed class HeadlessGameOptions
{
    /// <summary>The content folder; null means the shipped content beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>A data folder to use and keep; null makes a fresh one, removed when the game is disposed.</summary>
    public string? DataDirectory { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>
    /// Registers services of the caller's own (a recording analytics, simulated ads) before the
    /// scene is built; whatever it leaves out gets the headless default.
    /// </summary>
    public Action<Engine>? Services { get; init; }

    /// <summary>Run the scene's first frame before handing the game over, as a launch does.</summary>
    public bool FirstFrame { get; init; } = true;
}

/// <summary>
/// The shipped game in an engine without a window: every outside service registered (silent
/// analytics, no ads, no sound, the desktop editor's platform without Java, the headless screen capture),
/// the screen sized, the scene built. Tests, the level tool, the benchmarks and the preview
/// sheet all boot the game through this, so there is one way to do it.
/// </summary>
/// <remarks>
/// The game keeps some state at class level (the game state, the last screen shown, the
/// single-instance components, the play field's events), each thread its own, so one headless
/// game lives at a time on a thread while games on other threads play beside it; each new one
/// resets its thread's state, and disposing tears the scene down. Work it hands to another
/// thread takes what it needs from the engine first: class-level state read there is that
/// thread's, not this game's.
/// </remarks>
public sealed class HeadlessGame : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly string? _ownedData;
    bool _disposed;

    public HeadlessGame(HeadlessGameOptions? options = null)
    {
        options ??= new HeadlessGameOptions();
        ResetClassState();
        if (options.DataDirectory == null)
        {
            _ownedData = Path.Combine(Path.GetTempPath(), "ropeway-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_ownedData);
        }

        DataDirectory = options.DataDirectory ?? _ownedData!;
        Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, ContentRoot = options.ContentRoot });
        try
        {
            options.Services?.Invoke(Engine);
            RegisterDefaultServices(Engine);
            Engine.Ui.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
            Roots = GameBoot.Start(Engine);
            EngineCamera.MainOf(Engine)?.SetSurface(options.ScreenWidth, options.ScreenHeight);
            if (options.FirstFrame)
                Step();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Engine Engine { get; }

    public string DataDirectory { get; }

    /// <summary>The scene's root objects, in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots { get; } = [];

    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("the scene has no GameManager");

    public EngineCamera Camera => EngineCamera.MainOf(Engine) ?? throw new InvalidOperationException("the scene has no main camera");

    /// <summary>The level on the play field.</summary>
    public LevelScript Level => GameManager.instance?.levelScript ?? throw new InvalidOperationException("no level has started");

    /// <summary>This thread's share of the game's class-level state as a fresh process has it.</summary>
    public static void ResetClassState()
    {
        GameManager.gameState = GameState.Play;
        UIScreen.screenActive = null;
    }

    /// <summary>What a run off a phone and without a window has; a service already registered stays.</summary>
    public static void RegisterDefaultServices(Engine engine)
    {
        var services = engine.Services;
        if (services.Get<IAnalyticsSdk>() == null)
            services.Set<IAnalyticsSdk>(SilentAnalyticsSdk.Instance);
        if (services.Get<IMobileAdsSdk>() == null)
            services.Set<IMobileAdsSdk>(NoAdsSdk.Instance);
        if (services.Get<IScreenCapture>() == null)
            services.Set<IScreenCapture>(new HeadlessScreenCapture(engine));
        if (services.Get<INativeShare>() == null)
            services.Set<INativeShare>(new DesktopNativeShare());
        if (services.Get<IJavaBridge>() == null)
            AndroidServices.InstallDesktop(engine);
        if (services.Get<IAudioService>() == null)
            AudioSystem.Install(engine, new SilentAudio());
    }

    /// <summary>
    /// Starts level <paramref name="level"/> the way the game's buttons do, and runs its first
    /// frame, where its people line up, unless told not to.
    /// </summary>
    public LevelScript PlayLevel(int level, bool firstFrame = true)
    {
        Engine.MakeCurrent();
        var playing = Manager.levelScript;
        Manager.Play(level);
        // A level that fails to start leaves the one being played in place: that is no start either.
        var started = Manager.levelScript;
        if (started == null || ReferenceEquals(started, playing))
            throw new InvalidOperationException($"level {level} did not start: its layout is missing or broken (the game logged why)");
        if (firstFrame)
            Step();
        return started;
    }

    /// <summary>How many levels the scene's game configuration says there are.</summary>
    public int LevelCount => Data.DataManager.instance?.gameConfig.totalLevel ?? 0;

    /// <summary>Why level <paramref name="level"/> cannot be started in this scene, or null when it can.</summary>
    public string? CannotStart(int level) =>
        level > LevelCount ? $"level {level} cannot start: the scene's gameConfig.totalLevel is {LevelCount}" : null;

    /// <summary>The levels the scene can start, in order: whatever the content folder holds.</summary>
    public IReadOnlyList<int> LevelNumbers()
    {
        var numbers = new List<int>();
        int count = LevelCount;
        for (int n = 1; n <= count; n++)
        {
            if (Engine.Content.Exists(LevelFile.PathOf(n)))
                numbers.Add(n);
        }

        return numbers;
    }

    /// <summary>The level with the most hazards, then the most people; a tie goes to the later level. Plays each to count it.</summary>
    public int BusiestLevel()
    {
        int best = 0;
        (int Hazards, int People) most = (-1, -1);
        foreach (int n in LevelNumbers())
        {
            var count = LevelCensus.Count(PlayLevel(n));
            if (count.Hazards > most.Hazards || (count.Hazards == most.Hazards && count.People >= most.People))
                (best, most) = (n, count);
        }

        return best;
    }

    /// <summary>The screen pixel (origin bottom left) where the camera shows a world point.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Reports the finger at a world point, up or down, and runs one frame.</summary>
    public void Finger(Vector3 world, bool down)
    {
        Engine.Pointer.Report(ScreenPoint(world), down);
        Step();
    }

    /// <summary>Runs frames of a fixed sixtieth of a second.</summary>
    public void Step(int frames = 1)
    {
        // The game's class-level helpers reach the current engine; another engine made on this
        // thread since must not receive this game's reports.
        Engine.MakeCurrent();
        for (int i = 0; i < frames; i++)
            Engine.Tick(Dt);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Engine.MakeCurrent();
            foreach (var root in Engine.Scene.Roots.ToArray())
                Engine.Scene.Destroy(root);
            Engine.Tick(Dt);
        }
        finally
        {
            ResetClassState();
            if (_ownedData != null)
                DeleteFolder(_ownedData);
        }
    }

    // A service may still be appending its last line from its own thread: try again briefly
    // rather than leave a folder per run behind in a search of thousands.
    static void DeleteFolder(string path)
    {
        for (int attempt = 0; attempt < 5 && Directory.Exists(path); attempt++)
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(10);
            }
        }
    }
}

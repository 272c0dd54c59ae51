using Ropeway.Desktop.Ads;
using Ropeway.Game;
using Ropeway.Game.Analytics;
using Ropeway.Game.Data;
using Ropeway.Game.Diagnostics;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Input;
using Ropeway.Platform.Logging;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.Services.Android;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Desktop;

/// <summary>Puts the game (or the shell's demo scene) into a new engine, the same way for the window and headless runs.</summary>
public sealed class GameLaunch
{
    readonly int? _level;
    readonly StartScreen? _screen;
    string? _shareText;
    int _ticks;
    readonly StartAd? _ad;
    bool _started;
    InputScriptPlayer? _script;
    int _scriptFrame;
    Engine? _engine;

    /// <summary>The tick a command-line share is taken at: the screen shown at tick 1 has faded in by then.</summary>
    public const int ShareAtTick = 24;

    GameLaunch(int? level, StartScreen? screen, StartAd? ad, PlaceholderAdsSdk? ads)
    {
        _level = level;
        _screen = screen;
        _ad = ad;
        Ads = ads;
    }

    /// <summary>The desktop's stand-in ads network, which the window draws; none in the demo scene.</summary>
    public PlaceholderAdsSdk? Ads { get; }

    /// <summary>Builds the scene; null when the game cannot start as asked: its content is broken, or the level asked for is not there (the reason is logged).</summary>
    public static GameLaunch? Start(Engine engine, ShellOptions options)
    {
        if (options.Demo)
        {
            PlaceholderScene.Build(engine);
            return new GameLaunch(null, null, null, null);
        }

        var ads = RegisterServices(engine, options);

        try
        {
            GameBoot.Start(engine);
        }
        catch (ContentException ex)
        {
            Log.Error("[Shell] The game's content is broken: " + ex.Message);
            return null;
        }

        // In the game, Play past the last level opens the list; from the command line that would
        // quietly give a run of something else than was asked for.
        int totalLevel = DataManager.instance?.gameConfig.totalLevel ?? 0;
        if (options.Level is int level && level > totalLevel)
        {
            Log.Error($"[Shell] --level {level}: there is no such level, the game has {totalLevel}");
            return null;
        }

        InputScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = new InputScriptPlayer(InputScript.Load(options.ScriptPath));
            }
            catch (InputScriptException ex)
            {
                Log.Error("[Shell] " + ex.Message);
                return null;
            }
        }

        return new GameLaunch(options.Level, options.Screen, options.ShowAd, ads) { _shareText = options.ShareText, _script = script, _engine = engine };
    }

    /// <summary>Every outside service the game will ask for, as the desktop provides it.</summary>
    internal static PlaceholderAdsSdk RegisterServices(Engine engine, ShellOptions options)
    {
        engine.Services.Set<IAnalyticsSdk>(new JsonLinesAnalyticsSdk(engine.Data.PathOf(JsonLinesAnalyticsSdk.FileName)));
        // Sharing a screenshot reads the drawn frame: the window's, or without a window the plain one.
        engine.Services.Set<IScreenCapture>(options.Headless ? new HeadlessScreenCapture(engine) : new RaylibScreenCapture());
        engine.Services.Set<INativeShare>(new DesktopNativeShare());
        AndroidServices.InstallDesktop(engine);
        // The window opens the sound device and a headless run may record; otherwise the run is silent.
        if (engine.Services.Get<IAudioService>() == null)
            AudioSystem.Install(engine, new SilentAudio());
        var ads = new PlaceholderAdsSdk();
        engine.Services.Set<IMobileAdsSdk>(ads);
        engine.AddSystem(FramePhase.Input, ads);
        return ads;
    }

    /// <summary>
    /// Called before each tick: what the command line asked for (a level, a screen, an ad, a
    /// share) happens once the scene has had its first frame, through the same calls the game's
    /// buttons make, and inside a frame, so that the new level has started before it is drawn.
    /// </summary>
    /// <summary>Esc: the game's back gesture, as the phone's back button makes it.</summary>
    public void Back() => GameManager.instance?.Back();

    /// <summary>An idle moment before the first level: the level the Play button starts is read now rather than on the tap.</summary>
    public void ReadAhead() => GameManager.instance?.ReadAhead();

    public void BeforeTick()
    {
        int tick = _ticks++;
        // The capture reads the frame drawn last, so the share waits until the asked-for screen
        // has been drawn at rest, its fade-in over.
        if (tick == ShareAtTick && _shareText != null)
            MyNativeShare.instance?.ShareScreenshotWithText(_shareText);
        if (tick != 0 && !_started)
        {
            _started = true;
            if (_screen != null || _level != null)
                GoTo(_screen ?? StartScreen.Play, _level);
            if (_ad is { } ad)
                AdRequests.Request(ad);
        }

        // The script counts frames from the level's start, as the level tool replays it.
        if (_started && _script != null && _engine != null)
            _script.Feed(_scriptFrame++, _engine.Pointer);
    }

    /// <summary>
    /// Debug mode on and the log panel open, with a few lines in it, as after a tester's taps;
    /// the player's stored debug setting is left alone.
    /// </summary>
    static void OpenConsole()
    {
        UILog.instance?.ShowDebugModeForThisRun();
        if (UILog.instance?.showLogPanelToggle is { } toggle)
            toggle.isOn = true;
        UILog.Log("Level started from the command line");
        UILog.Log("Rope ready: drag the ring onto the landing point");
        UILog.LogError("A sample error line, as the console shows errors");
    }

    static void GoTo(StartScreen screen, int? level)
    {
        var game = GameManager.instance;
        if (game == null)
            return;
        switch (screen)
        {
            case StartScreen.Home:
                break;
            case StartScreen.Levels:
                game.ChooseLevels();
                break;
            case StartScreen.Play:
                game.Play(level ?? -1);
                break;
            case StartScreen.Pause:
                game.Play(level ?? -1);
                game.PauseGame();
                break;
            case StartScreen.Console:
                game.Play(level ?? -1);
                OpenConsole();
                break;
            case StartScreen.GameOverWon:
            case StartScreen.GameOverLost:
                game.Play(level ?? -1);
                game.ShowPopupGameOver(isComplete: screen == StartScreen.GameOverWon);
                break;
        }
    }
}

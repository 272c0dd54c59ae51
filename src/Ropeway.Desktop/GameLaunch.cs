using Ropeway.Game;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Desktop;

/// <summary>Puts the game (or the shell's demo scene) into a new engine, the same way for the window and headless runs.</summary>
public sealed class GameLaunch
{
    readonly int? _level;
    bool _levelStarted;

    GameLaunch(int? level) => _level = level;

    /// <summary>Builds the scene; null when the game's content is broken (the reason is logged).</summary>
    public static GameLaunch? Start(Engine engine, ShellOptions options)
    {
        if (options.Demo)
        {
            PlaceholderScene.Build(engine);
            return new GameLaunch(null);
        }

        // Sharing a screenshot reads the drawn frame: the window's, or without a window the plain one.
        engine.Services.Set<IScreenCapture>(options.Headless ? new HeadlessScreenCapture(engine) : new RaylibScreenCapture());
        engine.Services.Set<INativeShare>(new DesktopNativeShare());

        try
        {
            GameBoot.Start(engine);
        }
        catch (ContentException ex)
        {
            Log.Error("[Shell] The game's content is broken: " + ex.Message);
            return null;
        }

        return new GameLaunch(options.Level);
    }

    /// <summary>Called after each tick: a level asked for on the command line starts once the scene has had its first frame.</summary>
    public void AfterTick()
    {
        if (_levelStarted || _level == null)
            return;
        _levelStarted = true;
        GameManager.instance?.Play(_level.Value);
    }
}

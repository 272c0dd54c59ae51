using System.Numerics;
using Ropeway.Game;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Game.LevelCheck;
using Ropeway.Game.Playfield;
using Ropeway.Platform;
using Ropeway.Platform.Input;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.LevelTool;

public enum RunOutcome
{
    Won,
    Lost,
    Timeout,
}

/// <summary>How one play of a level ended.</summary>
/// <param name="Frames">Frames ticked from the first frame after the level started.</param>
/// <param name="Time">Game time of those frames, in seconds.</param>
public readonly record struct RunResult(RunOutcome Outcome, int Frames, int Arrivals, int Deaths, int HeadCount, float Time)
{
    public bool Won => Outcome == RunOutcome.Won;
}

/// <summary>
/// One level played headless exactly as a stored solution is replayed: a fresh headless game
/// over the shipped content on a 1280×800 screen, one frame, then the level, then the script's
/// pointer commands fed before each frame.
/// </summary>
/// <remarks>
/// The game's services and its play-field events are class-level per thread, so only one run
/// may be alive on a thread at a time (runs on other threads play on beside it);
/// <see cref="Dispose"/> tears the scene down so the next run on the thread starts clean.
/// </remarks>
public sealed class LevelRun : IDisposable
{
    // The lint judges a level on the screen its stored plays are replayed on: one size for both.
    public const int ScreenWidth = LevelLint.ScreenWidth;
    public const int ScreenHeight = LevelLint.ScreenHeight;
    public const float Dt = 1f / 60f;

    /// <summary>Frames a script is given after its last command for the people to arrive.</summary>
    public const int SettleFrames = 600;

    [ThreadStatic]
    static int t_alive;

    readonly HeadlessGame _game = null!;
    bool _disposed;

    /// <param name="setUp">Runs on the new engine before the game boots: services a run wants heard (audio) go in here.</param>
    public LevelRun(int level, string contentRoot, Action<Engine>? setUp = null)
    {
        if (++t_alive != 1)
        {
            t_alive--;
            throw new InvalidOperationException("only one level run can be alive on a thread: the game's services are class-level per thread");
        }

        Number = level;
        try
        {
            _game = new HeadlessGame(new HeadlessGameOptions { ContentRoot = contentRoot, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, Services = setUp });
            Engine = _game.Engine;
            Camera = _game.Camera;
            if (_game.CannotStart(level) is { } why)
                throw new InvalidOperationException(why);
            Level = _game.PlayLevel(level, firstFrame: false);
            Transfer = Level.transferController ?? throw new InvalidOperationException($"level {level} has no transfer controller");
            Transfer.onPersonDie += CountDeath;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Number { get; }

    public Engine Engine { get; } = null!;

    public EngineCamera Camera { get; } = null!;

    public LevelScript Level { get; } = null!;

    public TransferController Transfer { get; } = null!;

    /// <summary>Frames ticked since the level started; the script's frame numbers count these.</summary>
    public int Frame { get; private set; }

    public int Deaths { get; private set; }

    public int Arrivals => Level.totalPersonTranfered;

    public bool IsWon =>
        Level.totalPersonTranfered >= Level.totalPerson
        && GameManager.gameState == GameState.GameOver
        && GameManager.instance?.uIManage?.popupGameOver is { IsComplete: true } popup
        && popup.IsShow();

    public bool IsLost => Deaths > 0;

    /// <summary>Feeds this frame's commands (if any), then ticks once.</summary>
    public void Step(InputScriptPlayer? player)
    {
        player?.Feed(Frame, Engine.Pointer);
        Engine.Tick(Dt);
        Frame++;
    }

    /// <summary>Plays until the level is won, a person dies, or <paramref name="lastFrame"/> + settle frames have passed.</summary>
    /// <param name="untilSettled">Also stop once the script is over and nobody is sliding any more.</param>
    public RunResult Play(InputScript script, int settleFrames = SettleFrames, bool untilSettled = false)
    {
        var player = new InputScriptPlayer(script);
        int last = Math.Max(0, script.LastFrame + 1);
        int end = last + settleFrames;
        while (Frame < end)
        {
            Step(player);
            if (IsWon || IsLost || (untilSettled && Frame > last && !Transfer.IsTransfering()))
                break;
        }

        return Result();
    }

    public RunResult Result()
    {
        var outcome = IsLost ? RunOutcome.Lost : IsWon ? RunOutcome.Won : RunOutcome.Timeout;
        return new RunResult(outcome, Frame, Arrivals, Deaths, Level.totalPerson, Frame * Dt);
    }

    /// <summary>A world point as the screen pixel a script names (origin bottom left).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Plays one script in a fresh run and disposes it.</summary>
    public static RunResult Replay(int level, InputScript script, string contentRoot, bool untilSettled = false)
    {
        using var run = new LevelRun(level, contentRoot);
        return run.Play(script, SettleFrames, untilSettled);
    }

    void CountDeath(PersonScript person) => Deaths++;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            if (Transfer != null)
                Transfer.onPersonDie -= CountDeath;
            _game?.Dispose();
        }
        finally
        {
            t_alive--;
        }
    }
}

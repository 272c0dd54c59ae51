using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Flow;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Tests.Quality;

/// <summary>
/// A seeded player that does anything a finger can: drags the rope target (often towards the
/// landing point), holds a finger down anywhere, taps anywhere on the screen (buttons too),
/// scribbles and waits. After every frame it asks the <see cref="PlayChecker"/> whether the game
/// still holds together. When the game has left the level it was sent to play (lost, won, went
/// home, took another level) for a couple of seconds, it starts that level again.
/// </summary>
sealed class RandomPlayer
{
    const int FramesOffLevelBeforeRestart = 120;

    readonly FlowGame _game;
    readonly Random _random;
    readonly PlayChecker _checker;
    int _level;
    int _budget;
    int _offLevel;

    public RandomPlayer(FlowGame game, int seed, PlayChecker checker)
    {
        _game = game;
        _random = new Random(seed);
        _checker = checker;
    }

    public long Frames { get; private set; }

    /// <summary>Plays <paramref name="level"/> for exactly <paramref name="frames"/> frames.</summary>
    public void Play(int level, int frames)
    {
        _level = level;
        _budget = frames;
        _offLevel = 0;
        GameManager.instance!.Play(level);
        while (_budget > 0)
            NextGesture();
        // The next level starts with nothing held down.
        _game.Engine.Pointer.Report(Vector2.Zero, false);
    }

    void NextGesture()
    {
        int roll = _random.Next(100);
        if (roll < 35)
            DragRopeTarget();
        else if (roll < 60)
            Hold();
        else if (roll < 75)
            Tap();
        else if (roll < 85)
            Scribble();
        else
            Idle(_random.Next(1, 180));
    }

    void DragRopeTarget()
    {
        var level = GameManager.instance!.levelScript;
        var target = level?.SceneObject.Find("RopeTarget");
        if (target == null)
        {
            Tap();
            return;
        }

        var from = target.Transform.Position;
        var to = _random.Next(2) == 0 ? Jitter(LevelCensus.LandingPoint(level!), 0.5f) : RandomWorldPoint();
        int steps = _random.Next(5, 40);
        if (!Frame(from, true))
            return;
        for (int i = 1; i <= steps; i++)
        {
            if (!Frame(Jitter(Vector3.Lerp(from, to, i / (float)steps), 0.05f), true))
                return;
        }

        for (int i = _random.Next(10); i > 0; i--)
        {
            if (!Frame(to, true))
                return;
        }

        Frame(to, false);
    }

    void Hold()
    {
        var at = _random.Next(2) == 0 ? new Vector3(0f, 4.3f, 0f) : RandomWorldPoint();
        for (int i = _random.Next(1, 480); i > 0; i--)
        {
            if (!Frame(at, true))
                return;
        }

        Frame(at, false);
    }

    void Tap()
    {
        var at = RandomScreenPoint();
        for (int i = _random.Next(1, 4); i > 0; i--)
        {
            if (!FrameAtScreen(at, true))
                return;
        }

        FrameAtScreen(at, false);
    }

    void Scribble()
    {
        var at = RandomScreenPoint();
        for (int i = _random.Next(5, 60); i > 0; i--)
        {
            at += new Vector2(_random.Next(-40, 41), _random.Next(-40, 41));
            if (!FrameAtScreen(at, true))
                return;
        }

        FrameAtScreen(at, false);
    }

    void Idle(int frames)
    {
        var rest = _game.Engine.Pointer.ScreenPosition;
        for (int i = 0; i < frames; i++)
        {
            if (!FrameAtScreen(rest, false))
                return;
        }
    }

    bool Frame(Vector3 world, bool down) => FrameAtScreen(_game.Game.ScreenPoint(world), down);

    /// <summary>One frame with the finger where given; false once this level's frames are spent.</summary>
    bool FrameAtScreen(Vector2 screen, bool down)
    {
        if (_budget <= 0)
            return false;
        _game.Engine.Pointer.Report(screen, down);
        _game.Tick();
        _budget--;
        Frames++;
        _checker.Check();

        if (IsPlayingTheLevel())
        {
            _offLevel = 0;
        }
        else if (++_offLevel >= FramesOffLevelBeforeRestart)
        {
            _offLevel = 0;
            GameManager.instance!.Play(_level);
        }

        return _budget > 0;
    }

    bool IsPlayingTheLevel() =>
        GameManager.gameState == GameState.Play
        && _game.LoadedLevel == "Level" + _level.ToString("00")
        && _game.Main.SceneObject.ActiveSelf
        && !_game.GameOver.IsShow();

    Vector2 RandomScreenPoint()
    {
        var camera = EngineCamera.MainOf(_game.Engine)!;
        return new Vector2(_random.Next(camera.pixelWidth), _random.Next(camera.pixelHeight));
    }

    Vector3 RandomWorldPoint()
    {
        var camera = EngineCamera.MainOf(_game.Engine)!;
        var s = RandomScreenPoint();
        var w = camera.ScreenToWorldPoint(new Vector3(s, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    Vector3 Jitter(Vector3 at, float by) =>
        at + new Vector3((float)(_random.NextDouble() * 2 - 1) * by, (float)(_random.NextDouble() * 2 - 1) * by, 0f);
}

using System.Numerics;
using Ropeway.Game;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Benchmarks;

/// <summary>
/// The shipped scene and levels booted headless on a portrait phone screen, with a data folder
/// of its own and an analytics service that drops everything. A finger is driven at world points.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly string _data = Path.Combine(Path.GetTempPath(), "ropeway-bench-game-" + Guid.NewGuid().ToString("N"));

    public ShippedGame()
    {
        GameManager.gameState = GameState.Play;
        UIScreen.screenActive = null;
        Engine = new Engine(new EngineOptions { DataDirectory = _data });
        Engine.Services.Set<IAnalyticsSdk>(new SilentAnalytics());
        Engine.Ui.SetScreenSize(1080, 1920);
        GameBoot.Start(Engine);
        Engine.Tick(Dt);
    }

    public Engine Engine { get; }

    public LevelScript Level => GameManager.instance!.levelScript ?? throw new InvalidOperationException("no level is loaded");

    /// <summary>The levels the shipped scene can start, in order.</summary>
    public IReadOnlyList<int> LevelNumbers()
    {
        var numbers = new List<int>();
        for (int n = 1; n <= DataManager.instance!.gameConfig.totalLevel; n++)
        {
            if (Engine.Content.Exists(LevelFile.PathOf(n)))
                numbers.Add(n);
        }

        return numbers;
    }

    /// <summary>Starts the level as the game does and runs its first frame, where its people line up.</summary>
    public LevelScript Play(int level)
    {
        GameManager.instance!.Play(level);
        Engine.Tick(Dt);
        if (GameManager.instance.levelScript == null)
            throw new InvalidOperationException($"level {level} did not start");
        return GameManager.instance.levelScript;
    }

    /// <summary>
    /// The level with the most hazards (objects that kill, and cannons), then the most people;
    /// a tie goes to the later level.
    /// </summary>
    public int BusiestLevel()
    {
        int best = 0;
        (int Hazards, int People) most = (-1, -1);
        foreach (int n in LevelNumbers())
        {
            var count = Census(Play(n));
            if (count.Hazards > most.Hazards || (count.Hazards == most.Hazards && count.People >= most.People))
                (best, most) = (n, count);
        }

        return best;
    }

    public static (int Hazards, int People) Census(LevelScript level)
    {
        var colliders = new List<Collider2D>();
        level.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        int hazards = 0;
        foreach (var c in colliders)
        {
            if (c.CompareTag(Tag.Danger))
                hazards++;
        }

        var cannons = new List<Ropeway.Game.Hazards.CannonScript>();
        level.SceneObject.GetComponentsInChildren(cannons, includeInactive: true);
        var people = new List<PersonScript>();
        level.SceneObject.GetComponentsInChildren(people, includeInactive: true);
        return (hazards + cannons.Count, people.Count);
    }

    public Vector3 RopeTarget => Level.SceneObject.Find("RopeTarget")!.Transform.Position;

    public Vector3 LandingPoint
    {
        get
        {
            var colliders = new List<Collider2D>();
            Level.SceneObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (c.CompareTag(Tag.PointEnd))
                    return c.Transform.Position;
            }

            throw new InvalidOperationException("the level has no landing point");
        }
    }

    /// <summary>Reports the finger at a world point, up or down, and runs one frame.</summary>
    public void Finger(Vector3 world, bool down)
    {
        var screen = EngineCamera.MainOf(Engine)!.WorldToScreenPoint(world);
        Engine.Pointer.Report(new Vector2(screen.X, screen.Y), down);
        Engine.Tick(Dt);
    }

    public void Tick(int frames)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(Dt);
    }

    public void Dispose()
    {
        foreach (var root in Engine.Scene.Roots.ToArray())
            Engine.Scene.Destroy(root);
        Engine.Tick(Dt);
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    sealed class SilentAnalytics : IAnalyticsSdk
    {
        public void LogEvent(string name) { }

        public void LogEvent(string name, string parameterName, long value) { }

        public void LogEvent(string name, string parameterName, double value) { }

        public void LogEvent(string name, AnalyticsParameter[] parameters) { }

        public void SetCurrentScreen(string screenName, string screenClass) { }

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
    }
}

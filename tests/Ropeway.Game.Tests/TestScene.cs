using Ropeway.Platform;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests;

/// <summary>
/// Tests that read the whole process's log (lines from the ads service's thread, a warm-up's
/// worker, an analytics check's continuation, any line logged while they play) or log to the
/// console from threads running no game (which write to the console made last in the process)
/// run one at a time, after every other test: another test's lines would land in theirs. The
/// game's own class-level state is per thread and needs no such care.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process log";
}

/// <summary>
/// Searches given a budget of wall-clock time run one at a time, after every other test: what
/// they find within it depends on the machine's time they get, which the tests beside them take.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedSearchCollection
{
    public const string Name = "Timed search";
}

/// <summary>
/// A fresh engine with its own empty data folder and the headless game's outside services
/// (unless told otherwise), over the game's class-level state as a fresh process has it.
/// Disposing destroys every object it holds, so no singleton registered here outlives the test.
/// </summary>
public sealed class TestScene : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly string _root = Path.Combine(Path.GetTempPath(), "ropeway-tests-" + Guid.NewGuid().ToString("N"));

    /// <param name="services">Register the headless defaults; a test of what happens without a service says no.</param>
    public TestScene(string? contentRoot = null, bool services = true)
    {
        HeadlessGame.ResetClassState();
        Directory.CreateDirectory(DataDirectory);
        Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, ContentRoot = contentRoot });
        if (services)
            HeadlessGame.RegisterDefaultServices(Engine);
    }

    public Engine Engine { get; }

    public string DataDirectory => Path.Combine(_root, "data");

    public Scene Scene => Engine.Scene;

    public SceneObject Create(string name) => Scene.CreateObject(name);

    /// <summary>Runs frames; each carries out the destroys asked for so far.</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(Dt);
    }

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
            Scene.Destroy(root);
        Tick();
        HeadlessGame.ResetClassState();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }
}

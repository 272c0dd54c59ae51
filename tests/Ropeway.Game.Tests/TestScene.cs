using Ropeway.Platform;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests;

/// <summary>
/// Tests that touch process-wide state (the singletons' registrations, the current engine that
/// <c>Camera.Main</c> reads) run one at a time, apart from every other test.
/// </summary>
[CollectionDefinition("Singletons", DisableParallelization = true)]
public sealed class SingletonsCollection;

/// <summary>
/// A fresh engine with its own empty data folder. Disposing destroys every object it holds, so
/// no singleton registered here outlives the test.
/// </summary>
public sealed class TestScene : IDisposable
{
    readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-tests-" + Guid.NewGuid().ToString("N"));

    public TestScene() => Engine = new Engine(new EngineOptions { DataDirectory = _dataDirectory });

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public SceneObject Create(string name) => Scene.CreateObject(name);

    /// <summary>Runs one frame, which carries out the destroys asked for so far.</summary>
    public void Tick() => Engine.Tick(1f / 60f);

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
            Scene.Destroy(root);
        Tick();
        if (Directory.Exists(_dataDirectory))
            Directory.Delete(_dataDirectory, recursive: true);
    }
}

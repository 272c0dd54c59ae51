/*
 * Setup fills the scene with the chosen number of objects, each carrying one empty component, and
 * Tick then measures a single engine tick at a fixed step of 1/60 s. The engine gets a fresh temp
 * directory for its data, which Cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Ropeway.Platform;
using Ropeway.Platform.Scene;

namespace Ropeway.Benchmarks;

/// <summary>The bare cost of the frame loop: objects whose Update does nothing.</summary>
[MemoryDiagnoser]
public class EngineTickBenchmarks
{
    Engine _engine = null!;
    string _dir = "";

    [Params(100, 1_000, 10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ropeway-bench", Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { DataDirectory = _dir });
        for (int i = 0; i < Objects; i++)
            _engine.Scene.CreateObject("o").AddComponent<EmptyUpdate>();
        for (int i = 0; i < 10; i++)
            _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Directory.Delete throws on a missing path, so the check lets Cleanup pass when nothing
        // was written there.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Tick() => _engine.Tick(1f / 60f);

    sealed class EmptyUpdate : Component
    {
        protected override void Update() { }
    }
}

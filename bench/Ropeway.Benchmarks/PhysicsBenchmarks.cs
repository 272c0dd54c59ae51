using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Platform;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Benchmarks;

/// <summary>
/// One fixed physics step over a sparse level whose every collider moves: the area grows with
/// the count, so each collider has about the same few neighbours at every size.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Engine _engine = null!;
    PhysicsWorld _world = null!;
    Transform[] _movers = [];
    Vector3[] _homes = [];
    string _dir = "";
    int _frame;

    [Params(100, 1_000, 10_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ropeway-bench", Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { DataDirectory = _dir });
        _world = _engine.Physics;
        var random = new Random(7);
        // About one collider per 4 square units: people, hazards and walls with room between them.
        float side = MathF.Sqrt(Colliders * 4f);
        _movers = new Transform[Colliders];
        _homes = new Vector3[Colliders];
        for (int i = 0; i < Colliders; i++)
        {
            var obj = _engine.Scene.CreateObject("c" + i);
            _homes[i] = new Vector3((float)random.NextDouble() * side, (float)random.NextDouble() * side, 0f);
            obj.Transform.LocalPosition = _homes[i];
            switch (i % 4)
            {
                case 0: obj.AddComponent<CircleCollider2D>().radius = 0.3f; break;
                case 1: obj.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.5f); break;
                case 2: obj.AddComponent<CapsuleCollider2D>(); break;
                default: obj.AddComponent<PolygonCollider2D>().points = [new(0, 0), new(1, 0), new(1, 1), new(0.5f, 0.4f), new(0, 1)]; break;
            }

            _movers[i] = obj.Transform;
        }

        for (int i = 0; i < 120; i++)
            Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Moves and turns every collider a little, then runs the step.</summary>
    [Benchmark]
    public void Step()
    {
        _frame++;
        for (int i = 0; i < _movers.Length; i++)
        {
            float phase = (_frame + i * 7) % 120 / 120f * MathF.Tau;
            _movers[i].LocalPosition = _homes[i] + new Vector3(MathF.Sin(phase), MathF.Cos(phase), 0f);
            _movers[i].LocalEulerAngles = new Vector3(0f, 0f, phase * 57.3f);
        }

        _world.Run(1f / 60f);
    }
}

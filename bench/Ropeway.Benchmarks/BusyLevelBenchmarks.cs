using Ropeway.Game.Playfield;
using Ropeway.Game;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Ropeway.Benchmarks;

/// <summary>
/// One steady frame of the shipped level with the most hazards and people, on the in-game
/// screen: left alone, or with a finger circling the rope target so the rope re-routes every frame.
/// </summary>
[MemoryDiagnoser]
public class BusyLevelBenchmarks
{
    const int FramesPerCircle = 120;
    const float CircleRadius = 0.6f;

    HeadlessGame _game = null!;
    Vector3 _centre;
    int _frame;

    [Params(false, true)]
    public bool Dragging;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        int level = _game.BusiestLevel();
        _game.PlayLevel(level);
        Console.WriteLine($"// busiest level: {level} {LevelCensus.Count(_game.Level)}");
        _centre = LevelCensus.RopeTarget(_game.Level);
        if (Dragging)
            _game.Finger(_centre, down: true);
        // Past the first bullets' whole run and a few circles, so pools and buffers are full.
        for (int i = 0; i < 4 * FramesPerCircle; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (!Dragging)
        {
            _game.Step(1);
            return;
        }

        _frame++;
        float angle = _frame % FramesPerCircle * (MathF.Tau / FramesPerCircle);
        // The circle passes through where the target started, where the finger first pressed it.
        _game.Finger(_centre + new Vector3(MathF.Cos(angle) - 1f, MathF.Sin(angle), 0f) * CircleRadius, down: true);
    }
}

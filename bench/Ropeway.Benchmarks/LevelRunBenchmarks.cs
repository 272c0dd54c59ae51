using Ropeway.Game.Playfield;
using Ropeway.Game;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Game.Flow;

namespace Ropeway.Benchmarks;

/// <summary>
/// The first level played through headless as a player wins it: drag the rope target onto the
/// landing point, hold a finger on an empty spot until everyone has left, wait for the popup.
/// </summary>
[MemoryDiagnoser]
public class LevelRunBenchmarks
{
    const int DragFrames = 30;
    const int MaxFrames = 60 * 60;

    /// <summary>High above the gap, where no level puts anything.</summary>
    static readonly Vector3 EmptySpot = new(0f, 4.3f, 0f);

    HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        int frames = FirstLevel();
        Console.WriteLine($"// a run of the first level lasts {frames} frames, {frames / 60f:0.00} s of game time");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Returns the frames the run took.</summary>
    [Benchmark]
    public int FirstLevel()
    {
        var level = _game.PlayLevel(1);
        int frames = 1;
        var from = LevelCensus.RopeTarget(_game.Level);
        var to = LevelCensus.LandingPoint(_game.Level);
        for (int i = 0; i <= DragFrames; i++, frames++)
            _game.Finger(Vector3.Lerp(from, to, i / (float)DragFrames), down: true);
        _game.Finger(to, down: false);
        _game.Step(5);
        frames += 6;

        var waiting = level.startLandScript!.GetPeople();
        while (waiting.Count > 0 && frames < MaxFrames)
        {
            _game.Finger(EmptySpot, down: true);
            frames++;
        }

        _game.Finger(EmptySpot, down: false);
        frames++;
        while (!GameManager.instance!.IsShowPopupGameOver() && frames < MaxFrames)
        {
            _game.Step(1);
            frames++;
        }

        if (level.totalPersonTranfered != level.totalPerson)
            throw new InvalidOperationException($"the run ended after {frames} frames with {level.totalPersonTranfered} of {level.totalPerson} home");
        return frames;
    }
}

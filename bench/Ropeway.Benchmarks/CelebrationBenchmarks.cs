using BenchmarkDotNet.Attributes;
using Ropeway.Game;
using Ropeway.Game.Feedback;
using Ropeway.Game.Flow;
using Ropeway.Platform.Rendering;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Benchmarks;

/// <summary>
/// One frame of level 1 with its won card up: with the confetti kept raining (a fresh wave every
/// second, so about three waves are in the air), or after the celebration is over.
/// </summary>
[MemoryDiagnoser]
public class CelebrationBenchmarks
{
    const int FramesPerWave = 60;

    HeadlessGame _game = null!;
    ParticleLayer _confetti = null!;
    EngineCamera _camera = null!;
    int _frame;

    [Params(false, true)]
    public bool Raining;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.PlayLevel(1);
        GameManager.instance!.ShowPopupGameOver(true);
        _camera = EngineCamera.MainOf(_game.Engine)!;
        foreach (var root in _game.Engine.Scene.Roots)
        {
            if (root.Name == "Feel")
                _confetti = root.Find("Confetti")!.GetComponent<ParticleLayer>()!;
        }

        // Past the card's motion and a few waves, so the pools are as full as they get.
        for (int i = 0; i < 5 * FramesPerWave; i++)
            Frame();
        Console.WriteLine($"// confetti in the air: {_confetti.LiveCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Raining && ++_frame % FramesPerWave == 0)
            Celebration.Pop(_confetti, _camera);
        _game.Step(1);
    }
}

/*
 * Times one step of the tween system while a chosen number of tweens that loop forever are
 * running. Setup creates one scene object per tween, links the tween to it and takes a first step
 * outside the measurement. Each measured call then advances the engine's clock and runs the tweens
 * by the same fixed time, so the load stays level from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Platform;
using Ropeway.Platform.Tweens;

namespace Ropeway.Benchmarks;

/// <summary>The cost of one tweens-phase step with a level's worth of endless hazard tweens running.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const float Dt = 1f / 60f;

    Engine _engine = null!;
    TweenSystem _tweens = null!;
    float _swing;

    [Params(100, 1000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-bench") });
        _tweens = _engine.Tweens;
        // One delegate serves all the value tweens; each overwrites the same field, which Step
        // returns so that the work has a visible result.
        Action<float> swing = v => _swing = v;
        // The mix the hazards make: gears spinning, gears travelling, pendulums swinging.
        for (int i = 0; i < Tweens; i++)
        {
            var obj = _engine.Scene.CreateObject("Hazard" + i);
            // With 100 tweens this gives 34 turning, 33 moving and 33 swinging.
            switch (i % 3)
            {
                case 0:
                    _tweens.RotateLocal(obj.Transform, new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360)
                        .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetLink(obj);
                    break;
                case 1:
                    _tweens.Move(obj.Transform, new Vector3(i, 3f, 0f), 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(obj);
                    break;
                default:
                    _tweens.Value(-30f, 30f, 2f, swing).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(obj);
                    break;
            }
        }

        Step();
    }

    [Benchmark]
    public float Step()
    {
        _engine.Clock.Advance(Dt);
        _tweens.Run(Dt);
        return _swing;
    }
}

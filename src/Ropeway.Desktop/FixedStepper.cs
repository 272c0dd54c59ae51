namespace Ropeway.Desktop;

/// <summary>
/// Turns real frame times into a whole number of fixed engine ticks. The game always advances in
/// steps of the same size as headless runs, so what the window shows is what a scripted replay
/// computes, whatever the monitor's refresh rate.
/// </summary>
public sealed class FixedStepper
{
    /// <summary>
    /// A frame this close to a whole number of steps counts as that number: vsync frame times
    /// jitter around 1/60 s, and without slack the game would tick 0, 2, 1, 0, 2 times and stutter.
    /// The difference stays in the accumulator, so no time is gained or lost over a run.
    /// </summary>
    const double Slack = 0.25;

    double _accumulator;

    public FixedStepper(float step, int maxStepsPerFrame)
    {
        if (!(step > 0f) || !float.IsFinite(step))
            throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be a positive number of seconds.");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public float Step { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>Adds one frame's real time and returns how many ticks to run now.</summary>
    public int Advance(float realDeltaTime)
    {
        if (float.IsFinite(realDeltaTime) && realDeltaTime > 0f)
            _accumulator += realDeltaTime;

        int steps = (int)Math.Floor(_accumulator / Step + Slack);
        if (steps <= 0)
            return 0;
        if (steps > MaxStepsPerFrame)
        {
            // After a stall (a dragged window, a breakpoint) the game slows down instead of jumping ahead.
            _accumulator = 0;
            return MaxStepsPerFrame;
        }

        _accumulator -= steps * (double)Step;
        return steps;
    }
}

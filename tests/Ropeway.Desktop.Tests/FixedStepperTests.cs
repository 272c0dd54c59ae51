/*
 * Feeds frame times to FixedStepper.Advance and checks how many fixed ticks it returns. One test
 * compares short hand-written patterns frame by frame, the other sums the ticks of ten simulated
 * minutes. Each case builds its own stepper, because time left over from one frame counts towards
 * the next.
 */
namespace Ropeway.Desktop.Tests;

public class FixedStepperTests
{
    const float Step = 1f / 60f;

    public static TheoryData<string, float[], int[]> Patterns => new()
    {
        // Vsync at 60 Hz jitters around the step; every frame must still tick exactly once.
        { "60 Hz with jitter", [Step * 1.1f, Step * 0.9f, Step * 1.2f, Step * 0.8f, Step, Step * 1.05f], [1, 1, 1, 1, 1, 1] },
        { "120 Hz", [Step / 2, Step / 2, Step / 2, Step / 2], [0, 1, 0, 1] },
        { "30 Hz", [Step * 2, Step * 2], [2, 2] },
        { "a stall drops its backlog", [Step * 30, Step, Step], [4, 1, 1] },
        { "nonsense frame times count for nothing", [float.NaN, -1f, float.PositiveInfinity, Step], [0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void TicksPerFrame(string pattern, float[] frameTimes, int[] expected)
    {
        var stepper = new FixedStepper(Step, maxStepsPerFrame: 4);
        // Order matters here: at 120 Hz the first half step yields 0 and only the second completes
        // a tick. ToArray runs the lazy query once, so the stepper isn't advanced again when the
        // results are read.
        var ticks = frameTimes.Select(stepper.Advance).ToArray();
        Assert.True(expected.SequenceEqual(ticks), $"{pattern}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", ticks)}]");
    }

    [Theory]
    [InlineData(144)]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(59.94)]
    public void KeepsPaceWithRealTimeOverALongRun(double refreshRate)
    {
        var stepper = new FixedStepper(Step, maxStepsPerFrame: 4);
        // Ten minutes of frames, for example 144 * 600 = 86400, or 45000 at 75 Hz.
        int frames = (int)(refreshRate * 600);
        long ticks = 0;
        for (int i = 0; i < frames; i++)
            ticks += stepper.Advance((float)(1.0 / refreshRate));

        // Ten minutes of game time, give or take the one step still in the accumulator.
        Assert.InRange(ticks, 36000 - 1, 36000 + 1);
    }
}

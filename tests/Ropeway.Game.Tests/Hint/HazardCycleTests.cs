using Ropeway.Game.Hint;

namespace Ropeway.Game.Tests.Hint;

/// <summary>When every moving hazard of a level stands where it stood again, counted in frames.</summary>
public sealed class HazardCycleTests
{
    const float Dt = 1f / 60f;

    [Theory]
    // An orbit of 3.6 s and a post's 2.8 s there and back meet after 25.2 s.
    [InlineData(new[] { 3.6f, 2.8f }, 1512L)]
    [InlineData(new[] { 3.6f, 3.6f, 1.2f }, 216L)]
    // A period that is not a whole number of frames counts as the nearest whole number.
    [InlineData(new[] { 4.12f }, 247L)]
    // Shorter than a frame: every frame.
    [InlineData(new[] { 0.001f }, 1L)]
    // Periods that are not there change nothing.
    [InlineData(new[] { 0f, -2f, float.NaN, 3f }, 180L)]
    // Longer than anybody waits, alone or together: too long, and it stays too long.
    [InlineData(new[] { 1e30f }, -1L)]
    [InlineData(new[] { float.PositiveInfinity, 3f }, -1L)]
    [InlineData(new[] { 599.9f, 599.8f }, -1L)]
    public void Periods_meet_at_their_least_common_multiple_in_frames(float[] periods, long frames)
    {
        long cycle = 0;
        foreach (float p in periods)
            cycle = HazardCycle.Join(cycle, p, Dt);

        Assert.Equal(frames, cycle);
    }
}

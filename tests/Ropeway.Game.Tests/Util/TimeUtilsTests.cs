/*
 * Checks the clock readings: seconds since 1970 and since 2018, hours, and whole milliseconds. The
 * constructor puts a manual clock in place of the UTC source and Dispose restores the one before
 * it, so each test starts at the beginning of 2018 and moves time by hand.
 */
using Ropeway.Game.Util;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Tests.Util;

/// <summary>
/// The tests that pin the UTC clock, kept together. The clock is each thread's and each test puts
/// it back, so they run beside every other test without lending it their pinned moment.
/// </summary>
[CollectionDefinition(Name)]
public sealed class UtcClockCollection
{
    public const string Name = "UtcClock";
}

[Collection(UtcClockCollection.Name)]
public sealed class TimeUtilsTests : IDisposable
{
    /// <summary>
    /// 48 years with 12 leap days make 17,532 days of 86,400 seconds.
    /// </summary>
    const double SecondsFrom1970To2018 = 1_514_764_800;

    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body replaces the source;
    /// read any later, it would hold the manual clock.
    /// </summary>
    readonly IUtcClock _previousSource = UtcClock.Source;
    readonly ManualUtcClock _clock = new(new DateTime(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    public TimeUtilsTests() => UtcClock.Source = _clock;

    public void Dispose() => UtcClock.Source = _previousSource;

    /// <summary>
    /// Includes moments before each reference instant, where readings must go negative: an hour
    /// before 2018 is -3600 from 2018 but still positive from 1970.
    /// </summary>
    public static TheoryData<DateTime, double> Moments => new()
    {
        { new DateTime(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc), SecondsFrom1970To2018 },
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0 },
        { new DateTime(2024, 2, 29, 12, 30, 15, 250, DateTimeKind.Utc), 1_709_209_815.25 },
        { new DateTime(2017, 12, 31, 23, 0, 0, DateTimeKind.Utc), SecondsFrom1970To2018 - 3600 },
        { new DateTime(1969, 12, 31, 22, 0, 0, DateTimeKind.Utc), -7200 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Readings_CountFromTheirReferenceInstants(DateTime now, double secondsSince1970)
    {
        _clock.UtcNow = now;

        Assert.Equal(secondsSince1970, TimeUtils.getCurrentSecondsTime(), 1e-6);
        Assert.Equal(secondsSince1970 - SecondsFrom1970To2018, TimeUtils.getCurrentSecondsTimeFrom2018(), 1e-6);
        Assert.Equal(secondsSince1970 / 3600, TimeUtils.Hours(), 1e-9);
        Assert.Equal((long)(secondsSince1970 * 1000), TimeUtils.Millis);
    }

    [Fact]
    public void From2018_IsExactlyZeroAtTheStartOf2018()
    {
        // Compared without a tolerance, unlike the other readings in seconds.
        Assert.Equal(0.0, TimeUtils.getCurrentSecondsTimeFrom2018());
    }

    /// <summary>
    /// A millisecond has 10,000 ticks. -19,000 ticks are -1.9 ms and must give -1, where rounding
    /// down would give -2; a single tick before 1970 still reads 0.
    /// </summary>
    [Theory]
    [InlineData(19_000L, 1L)]
    [InlineData(-19_000L, -1L)]
    [InlineData(10_000L, 1L)]
    [InlineData(-10_000L, -1L)]
    [InlineData(9_999L, 0L)]
    [InlineData(-1L, 0L)]
    [InlineData(123_456_789L, 12_345L)]
    public void Millis_TruncatesTowardZero(long ticksFrom1970, long expectedMillis)
    {
        _clock.UtcNow = TimeUtils.Jan1St1970.AddTicks(ticksFrom1970);

        Assert.Equal(expectedMillis, TimeUtils.Millis);
    }

    [Fact]
    public void Readings_FollowTheClockOnEveryCall()
    {
        double seconds = TimeUtils.getCurrentSecondsTime();
        long millis = TimeUtils.Millis;

        // Moves the clock between two readings, so a value cached from the first call would show
        // no difference.
        _clock.Advance(TimeSpan.FromMilliseconds(1500));

        Assert.Equal(1.5, TimeUtils.getCurrentSecondsTime() - seconds, 1e-6);
        Assert.Equal(1500, TimeUtils.Millis - millis);
    }
}

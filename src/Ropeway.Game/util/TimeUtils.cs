using Ropeway.Platform.Time;

namespace Ropeway.Game.Util;

/// <summary>
/// The current moment as a plain number counted from a fixed instant, for time stamps and for
/// elapsed-time checks that must survive a restart. Always UTC, so the device's time zone never
/// shifts a result; a user who changes the device date does.
/// </summary>
public class TimeUtils
{
    public static readonly DateTime Jan1St1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime time2018 = new(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    const double MillisPerTick = 1e-4;
    const double SecondsPerTick = 1e-7;
    const double TicksPerHour = 3.6e10;

    /// <summary>Whole milliseconds since 1970; a part-millisecond is dropped toward zero, before 1970 too.</summary>
    public static long Millis => (long)(TicksSince(Jan1St1970) * MillisPerTick);

    public static double Hours() => TicksSince(Jan1St1970) / TicksPerHour;

    public static double getCurrentSecondsTime() => TicksSince(Jan1St1970) * SecondsPerTick;

    public static double getCurrentSecondsTimeFrom2018() => TicksSince(time2018) * SecondsPerTick;

    // One clock reading per call.
    static double TicksSince(DateTime reference) => (UtcClock.Now - reference).Ticks;
}

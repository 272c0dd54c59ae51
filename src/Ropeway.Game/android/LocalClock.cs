using Ropeway.Platform.Time;

namespace Ropeway.Game.Android;

/// <summary>
/// The device's wall-clock time, for notifications that are due at a local hour. It reads the
/// game's UTC source, so tests and replays fix it with that clock and a zone of their own.
/// </summary>
public static class LocalClock
{
    // Per thread, as the UTC source is.
    [ThreadStatic]
    static TimeZoneInfo? t_zone;

    public static TimeZoneInfo Zone
    {
        get => t_zone ?? TimeZoneInfo.Local;
        set => t_zone = value;
    }

    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcClock.Now, Zone);
}

using Ropeway.Platform.Time;

namespace Ropeway.Game.Android;

/// <summary>
/// The device's wall-clock time, for notifications that are due at a local hour. It reads the
/// game's UTC source, so tests and replays fix it with that clock and a zone of their own.
/// </summary>
public static class LocalClock
{
    static TimeZoneInfo s_zone = TimeZoneInfo.Local;

    public static TimeZoneInfo Zone
    {
        get => s_zone;
        set => s_zone = value ?? TimeZoneInfo.Local;
    }

    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcClock.Now, s_zone);
}

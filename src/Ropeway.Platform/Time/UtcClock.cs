namespace Ropeway.Platform.Time;

/// <summary>Where "now" comes from. Tests and replays swap in a fixed or stepped clock.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemUtcClock : IUtcClock
{
    public static readonly SystemUtcClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualUtcClock(DateTime start) : IUtcClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>
/// The UTC source that clock readings in the game go through. Per thread, so that a test or a
/// replay fixing the clock of its game leaves the game on another thread on the real one.
/// </summary>
public static class UtcClock
{
    [ThreadStatic]
    static IUtcClock? t_source;

    public static IUtcClock Source
    {
        get => t_source ?? SystemUtcClock.Instance;
        set => t_source = value;
    }

    public static DateTime Now => Source.UtcNow;
}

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

/// <summary>The process-wide UTC source that clock readings in the game go through.</summary>
public static class UtcClock
{
    static IUtcClock s_source = SystemUtcClock.Instance;

    public static IUtcClock Source
    {
        get => s_source;
        set => s_source = value ?? SystemUtcClock.Instance;
    }

    public static DateTime Now => s_source.UtcNow;
}

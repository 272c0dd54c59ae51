namespace Ropeway.Platform.Tasks;

public enum WaitKind
{
    /// <summary>Resume on the next frame's task step.</summary>
    NextFrame,
    Frames,
    /// <summary>Game seconds: scaled time.</summary>
    Seconds,
    /// <summary>Unscaled seconds: the time scale has no effect.</summary>
    RealSeconds,
    /// <summary>Resume after this frame has been drawn and its destroys are done.</summary>
    EndOfFrame,
    Until,
}

/// <summary>
/// What a stepwise task waits for between two steps. A value type, so that a running task
/// allocates nothing per step.
/// </summary>
public readonly struct Wait
{
    Wait(WaitKind kind, double amount, Func<bool>? condition)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public double Amount { get; }

    public Func<bool>? Condition { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    public static Wait Frames(int count) => new(WaitKind.Frames, Math.Max(1, count), null);

    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Checked once per frame from the next frame on; resumes on the first frame it is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}

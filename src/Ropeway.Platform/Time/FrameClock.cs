namespace Ropeway.Platform.Time;

/// <summary>
/// Game time as the frame loop sees it. Everything is advanced by <see cref="Engine.Tick"/>,
/// never read from the wall clock, so a scripted run repeats exactly.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Longest step a single frame may take; a stall beyond it is not replayed as game time.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Scales game time; the game never changes it, but tools may.</summary>
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, kept in double so long runs do not lose precision.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start: the clock that waits "in real time" use.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
            dt = 0f;
        dt = MathF.Min(dt, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        RealTime += dt;
        FrameCount++;
    }
}

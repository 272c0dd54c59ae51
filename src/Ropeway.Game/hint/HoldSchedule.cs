namespace Ropeway.Game.Hint;

/// <summary>What the hold mark says at one moment.</summary>
public enum HoldCueKind
{
    /// <summary>Nothing to show: the rope is not ready yet, or every press is over.</summary>
    None,

    /// <summary>Not yet: the rope is ready early, or between two presses.</summary>
    Wait,

    /// <summary>A press is coming; <see cref="HoldCue.Progress"/> runs from 0 to 1 over the lead-in.</summary>
    Coming,

    /// <summary>Hold now; <see cref="HoldCue.Progress"/> runs from 0 to 1 over the press.</summary>
    Hold,
}

public readonly record struct HoldCue(HoldCueKind Kind, float Progress, int Press);

/// <summary>
/// When the player should press, on this attempt's clock. The stored play's presses are timed
/// from the level's start, and so are the hazards, which restart with every start: a player
/// whose rope is ready in time presses when the stored play did. A player who is late meets the
/// same moments a whole hazard cycle (or several) later, where the hazards stand as they stood;
/// on a level where nothing repeats (falling rocks wait for people) the presses only have to
/// keep their spacing, so they move on by just the delay.
/// </summary>
public sealed class HoldSchedule
{
    /// <summary>Seconds the mark warns before a press.</summary>
    public const float LeadSeconds = 1f;

    /// <summary>
    /// Shortest time the mark says hold: a quarter-second press is too quick to see, and a press
    /// of less than a second sends one person however long it lasts within that second.
    /// </summary>
    public const float MinHoldSeconds = 0.5f;

    HintHold[] _holds = [];
    float _cycle;

    /// <summary>Added to every stored moment for this attempt.</summary>
    public float Shift { get; private set; }

    /// <summary>Whether the moments have been set for this attempt (the rope was ready).</summary>
    public bool IsPlaced { get; private set; }

    public bool HasPresses => _holds.Length > 0;

    public void Reset(LevelHint? hint)
    {
        _holds = hint?.holds ?? [];
        _cycle = hint?.cycle ?? 0f;
        Shift = 0f;
        IsPlaced = false;
    }

    /// <summary>Sets the moments for a rope that became ready at <paramref name="readyAt"/> seconds into the level.</summary>
    public void Place(float readyAt)
    {
        IsPlaced = true;
        Shift = 0f;
        if (_holds.Length == 0)
            return;
        float late = readyAt + LeadSeconds - _holds[0].at;
        if (!(late > 0f))
            return;
        Shift = _cycle > 0f ? MathF.Ceiling(late / _cycle) * _cycle : late;
    }

    /// <summary>The mark at <paramref name="now"/> seconds into the level.</summary>
    public HoldCue Cue(float now)
    {
        if (!IsPlaced)
            return default;
        for (int i = 0; i < _holds.Length; i++)
        {
            var h = _holds[i];
            float start = h.at + Shift;
            float length = MathF.Max(h.hold, MinHoldSeconds);
            // A lengthened press must not run into the next one.
            if (i + 1 < _holds.Length)
                length = MathF.Min(length, MathF.Max(h.hold, _holds[i + 1].at - h.at - LeadSeconds));
            float end = start + length;
            if (now >= end)
                continue;
            if (now < start - LeadSeconds)
                return new HoldCue(HoldCueKind.Wait, 0f, i);
            if (now < start)
                return new HoldCue(HoldCueKind.Coming, 1f - (start - now) / LeadSeconds, i);
            return new HoldCue(HoldCueKind.Hold, (now - start) / length, i);
        }

        return default;
    }
}

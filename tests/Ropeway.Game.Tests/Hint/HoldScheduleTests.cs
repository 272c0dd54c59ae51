using Ropeway.Game.Hint;

namespace Ropeway.Game.Tests.Hint;

/// <summary>Where the presses of a stored play fall on an attempt whose rope was ready early, late, or much later.</summary>
public sealed class HoldScheduleTests
{
    // Presses at 2 s and 3.5 s of a level whose hazards repeat every 3 s (or never).
    static LevelHint Hint(float cycle) => new()
    {
        level = 1,
        route = [new(0f, 0f), new(1f, 0f)],
        holds = [new HintHold { at = 2f, hold = 0.1f }, new HintHold { at = 3.5f, hold = 2.2f }],
        cycle = cycle,
    };

    [Theory]
    // In time (a full lead-in before the first press): the stored moments as they are.
    [InlineData(3f, 0.5f, 0f)]
    [InlineData(3f, 1f, 0f)]
    // Late: on by whole cycles, so the hazards stand where they stood.
    [InlineData(3f, 1.01f, 3f)]
    [InlineData(3f, 4f, 3f)]
    [InlineData(3f, 4.01f, 6f)]
    // Far later still: as many cycles as it takes.
    [InlineData(3f, 100f, 99f)]
    // Nothing repeats: on by the delay alone, the presses keep their spacing.
    [InlineData(0f, 4f, 3f)]
    public void A_late_rope_moves_the_presses_on_as_the_hazards_allow(float cycle, float readyAt, float shift)
    {
        var schedule = new HoldSchedule();
        schedule.Reset(Hint(cycle));

        schedule.Place(readyAt);

        Assert.Equal(shift, schedule.Shift, 4);
        Assert.Equal(HoldCueKind.Wait, schedule.Cue(2f + shift - 1.01f).Kind);
        Assert.Equal(HoldCueKind.Coming, schedule.Cue(2f + shift - 0.5f).Kind);
        Assert.Equal(new HoldCue(HoldCueKind.Hold, 0f, 0), schedule.Cue(2f + shift));
    }

    [Fact]
    public void The_mark_says_hold_long_enough_to_see_yet_leaves_room_for_the_next_lead_in()
    {
        var schedule = new HoldSchedule();
        schedule.Reset(Hint(3f));
        schedule.Place(0f);

        // Ready early: not yet, until the lead-in a second before the press.
        Assert.Equal(new HoldCue(HoldCueKind.Wait, 0f, 0), schedule.Cue(0.99f));
        // The 0.1 s press is shown for half a second: the next press's lead-in starts at 2.5 s.
        Assert.Equal(HoldCueKind.Hold, schedule.Cue(2.45f).Kind);
        Assert.Equal(new HoldCue(HoldCueKind.Coming, 0f, 1), schedule.Cue(2.5f));
        // A press of more than a second sends more than one person: it is shown for its length.
        Assert.Equal(HoldCueKind.Hold, schedule.Cue(5.6f).Kind);
        Assert.Equal(HoldCueKind.None, schedule.Cue(5.71f).Kind);
        Assert.Equal(HoldCueKind.None, schedule.Cue(1000f).Kind);
    }

    [Fact]
    public void Nothing_shows_before_the_rope_is_ready_or_without_presses()
    {
        var schedule = new HoldSchedule();
        schedule.Reset(Hint(3f));
        Assert.Equal(HoldCueKind.None, schedule.Cue(2f).Kind);

        schedule.Reset(new LevelHint { level = 1, route = [new(0f, 0f), new(1f, 0f)] });
        schedule.Place(0f);
        Assert.False(schedule.HasPresses);
        Assert.Equal(HoldCueKind.None, schedule.Cue(2f).Kind);
    }
}

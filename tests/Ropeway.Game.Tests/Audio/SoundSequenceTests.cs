/*
 * Plays a won and a lost level through HeardRun and compares the recorded requests to the audio
 * service, as text and in order, with what is expected. Folded first joins neighbouring wraps, so
 * the lists do not depend on how many corners the rope passes.
 */
using Ropeway.LevelTool;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Audio;

/// <summary>What the game asks the audio service for, in order, through a whole scripted play.</summary>
public sealed class SoundSequenceTests
{
    // Runs of wraps fold into one: how many corners a sweep passes is the router's business.
    static List<string> Folded(IReadOnlyList<string> heard)
    {
        var folded = new List<string>();
        foreach (var h in heard)
        {
            // Only neighbours are joined: wrap, wrap, snap, wrap becomes wrap, snap, wrap.
            if (h == "sound wrap" && folded.Count > 0 && folded[^1] == "sound wrap")
                continue;
            folded.Add(h);
        }

        return folded;
    }

    [Fact]
    public void A_won_level_is_heard_from_the_menu_music_through_climbing_arrivals_to_the_jingle_under_the_ducked_music()
    {
        using var run = new HeardRun(1, InputScript.Load(HeardRun.Shipped.SolutionPath(1)));

        Assert.Equal(RunOutcome.Won, run.Result.Outcome);
        // The whole list is compared, so an extra sound, even a single wrap, fails the test.
        Assert.Equal(
            [
                "music menu", "music play",
                "sound grab", "sound snap",
                "sound depart", "sound depart", "sound depart",
                "sound arrive.1", "sound arrive.2", "sound arrive.3",
                "sound win", "duck on",
            ],
            Folded(run.Heard.Heard));
    }

    [Fact]
    public void A_lost_level_is_heard_from_the_grab_to_the_sting()
    {
        using var run = new HeardRun(6, HeardRun.BladeDeath());

        Assert.Equal(RunOutcome.Lost, run.Result.Outcome);
        var folded = Folded(run.Heard.Heard);
        // Only the first three and last four requests are fixed; what the sweep and the sending
        // add between them is left open, apart from the wrap that must occur.
        Assert.Equal(["music menu", "music play", "sound grab"], folded[..3]);
        Assert.Equal(["sound depart", "sound death.blade", "sound lose", "duck on"], folded[^4..]);
        Assert.Contains("sound wrap", folded);
    }
}

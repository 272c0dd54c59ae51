using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Flow;

/// <summary>The moments that sound and motion answer, heard as a player's play raises them.</summary>
public sealed class GameEventsTests
{
    // The plain first levels: a straight road to win on, and spikes under a rock to die on.
    static readonly LevelFiles Plain = new(FirstLevels.ContentRoot);

    sealed class Recorder
    {
        public readonly List<string> Heard = [];

        public Recorder(GameEvents events)
        {
            events.RopeGrabbed += _ => Heard.Add("grab");
            events.RopeReleased += _ => Heard.Add("release");
            events.RopeSnapped += _ => Heard.Add("snap");
            events.RopeWrapped += _ => Heard.Add("wrap");
            events.PersonDeparted += _ => Heard.Add("depart");
            events.PersonPickedUp += _ => Heard.Add("pickup");
            events.PersonArrived += (_, n, total) => Heard.Add($"arrive {n}/{total}");
            events.PersonDied += (_, kind) => Heard.Add("die " + kind);
            events.LevelStarted += level => Heard.Add("start " + level);
            events.LevelEnded += won => Heard.Add(won ? "won" : "lost");
            events.ScreenShown += screen => Heard.Add("screen " + screen);
            events.PopupChanged += (popup, shown) => Heard.Add($"popup {popup} {(shown ? "open" : "closed")}");
        }

        /// <summary>What was heard, with runs of wraps folded into one: how many corners is the router's business.</summary>
        public List<string> Folded()
        {
            var folded = new List<string>();
            foreach (var h in Heard)
            {
                if (h == "wrap" && folded.Count > 0 && folded[^1] == "wrap")
                    continue;
                folded.Add(h);
            }

            return folded;
        }
    }

    [Fact]
    public void A_won_level_is_heard_from_the_grab_to_the_popup_in_order()
    {
        using var run = new LevelRun(1, Plain.ContentRoot);
        var heard = new Recorder(GameEvents.For(run.Engine));

        var result = run.Play(InputScript.Load(Plain.SolutionPath(1)));

        Assert.Equal(RunOutcome.Won, result.Outcome);
        int total = result.HeadCount;
        // Everybody leaves one a second on the one press; the first arrives only after the last has left
        // or in between, so only the counts and the ends of the sequence are fixed.
        var departures = heard.Heard.Count(h => h == "depart");
        var arrivals = heard.Heard.Where(h => h.StartsWith("arrive", StringComparison.Ordinal)).ToList();
        Assert.Equal(total, departures);
        Assert.Equal(Enumerable.Range(1, total).Select(n => $"arrive {n}/{total}"), arrivals);
        Assert.Equal(["grab", "snap"], heard.Heard.Where(h => h is "grab" or "snap").ToList());
        Assert.True(heard.Heard.IndexOf("snap") < heard.Heard.IndexOf("depart"), string.Join(", ", heard.Heard));
        Assert.Equal(["won", "popup GameOver open"], heard.Heard[^2..]);
    }

    [Fact]
    public void A_death_names_its_hazard_and_ends_with_the_lost_popup()
    {
        // Level 6's rope under the rock hangs the people through the spikes, a fixed blade.
        var under = new Vector2[] { new(-1.5f, -3.4f), new(1.5f, -3.4f), new(5.7f, -1.1f) };
        ScriptBuilder builder;
        using (var probe = new LevelRun(6, Plain.ContentRoot))
        {
            probe.Step(null);
            builder = new ScriptBuilder(LevelGeometry.Read(probe));
        }

        using var run = new LevelRun(6, Plain.ContentRoot);
        var heard = new Recorder(GameEvents.For(run.Engine));
        var result = run.Play(InputScript.Parse(builder.Build(under, new SendPlan(0, 5, 0))));
        // The run stops at the death; the fall and the popup come a little later.
        for (int i = 0; i < 120; i++)
            run.Step(null);

        Assert.Equal(RunOutcome.Lost, result.Outcome);
        var folded = heard.Folded();
        Assert.Contains("wrap", folded);
        Assert.Single(folded, h => h.StartsWith("die", StringComparison.Ordinal));
        Assert.Contains("die " + HazardKind.Blade, folded);
        Assert.Equal(["lost", "popup GameOver open"], folded[^2..]);
        Assert.True(folded.IndexOf("depart") < folded.IndexOf("die " + HazardKind.Blade));
    }

    [Fact]
    public void Starting_again_is_heard_as_a_level_start_on_the_play_screen_and_the_popup_closing()
    {
        using var run = new LevelRun(1, Plain.ContentRoot);
        run.Play(InputScript.Load(Plain.SolutionPath(1)));
        var heard = new Recorder(GameEvents.For(run.Engine));

        GameManager.instance!.Play(2);

        Assert.Equal(["popup GameOver closed", "screen Play", "start 2"], heard.Heard);
    }
}

using System.Numerics;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Levels;

[Collection(TimedSearchCollection.Name)]
public sealed class SolverTests
{
    // The search is deterministic, so what it finds does not depend on the clock; the budget only
    // keeps a broken search from running for ever. A loaded machine must not turn a level the
    // search solves into a failure, so it is far above the few seconds these take alone.
    static readonly TimeSpan Budget = TimeSpan.FromMinutes(2);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_first_level_is_solved_from_scratch_and_the_script_found_wins_on_replay(int level)
    {
        var report = new Solver(PlayHarness.ShippedContent).Solve(level, Budget);

        Assert.True(report.Found, report.Reason);
        var replay = LevelRun.Replay(level, InputScript.Parse(report.Script!), PlayHarness.ShippedContent);
        Assert.Equal(RunOutcome.Won, replay.Outcome);
        Assert.Equal(replay.HeadCount, replay.Arrivals);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_first_level_is_not_won_by_the_shortest_drag_and_a_held_finger(int level)
    {
        // Each of the first levels asks one decision: which way round, or when to stop sending.
        LevelGeometry geometry;
        using (var probe = new LevelRun(level, PlayHarness.ShippedContent))
        {
            probe.Step(null);
            geometry = LevelGeometry.Read(probe);
        }

        var shortest = RoutePlanner.Plan(geometry, 1)[0];
        var script = new ScriptBuilder(geometry).Build(shortest, new SendPlan(0, geometry.StartPeople, 0));

        var result = LevelRun.Replay(level, InputScript.Parse(script), PlayHarness.ShippedContent);

        Assert.NotEqual(RunOutcome.Won, result.Outcome);
    }

    [Fact]
    public void A_swinging_blade_across_the_rope_is_passed_by_timing_the_departures()
    {
        using var swinging = new LevelFixture(b => b.Add("""
            { "name": "Pendulum1", "template": "Prefabs/Hazards/Pendulum", "position": [0, 1.6],
              "set": { "": { "BobScript": { "maxAngle": 45, "time": 1.5 } } } }
            """));
        LevelGeometry geometry;
        using (var probe = new LevelRun(1, swinging.ContentRoot))
        {
            probe.Step(null);
            geometry = LevelGeometry.Read(probe);
        }

        var everybodyAtOnce = new ScriptBuilder(geometry).Build([geometry.LandingPoint], new SendPlan(0, 99, 0));
        var simplest = LevelRun.Replay(1, InputScript.Parse(everybodyAtOnce), swinging.ContentRoot);
        var report = new Solver(swinging.ContentRoot).Solve(1, Budget);

        Assert.Equal(RunOutcome.Lost, simplest.Outcome);
        Assert.Equal([3f], geometry.HazardPeriods);
        Assert.True(report.Found, report.Reason);
        Assert.Equal(RunOutcome.Won, LevelRun.Replay(1, InputScript.Parse(report.Script!), swinging.ContentRoot).Outcome);
    }

    [Fact]
    public void A_level_whose_landing_point_is_walled_in_is_reported_with_the_reason()
    {
        using var broken = new LevelFixture(b =>
            b.Add("""{ "name": "Block", "template": "Prefabs/Wall", "position": [5.7, -1.1], "scale": [1.6, 1.6] }"""));

        var report = new Solver(broken.ContentRoot).Solve(1, Budget);

        Assert.False(report.Found);
        Assert.Null(report.Script);
        Assert.Contains("made the rope ready", report.Reason, StringComparison.Ordinal);
        Assert.True(report.RoutesTried > 0);
        Assert.Equal(0, report.RopeShapes);
    }

    [Fact]
    public void A_press_never_comes_back_before_the_last_press_would_send_again()
    {
        // A second press inside the first one's wait would let the first sending go on as well,
        // and two people would leave where the plan meant one.
        LevelGeometry geometry;
        using (var probe = new LevelRun(4, PlayHarness.ShippedContent))
        {
            probe.Step(null);
            geometry = LevelGeometry.Read(probe);
        }

        var builder = new ScriptBuilder(geometry);
        var script = InputScript.Parse(builder.Build([geometry.LandingPoint], new SendPlan(0, 1, GroupFrames: 1)));
        var presses = script.Commands.Where(c => c.Action == InputScriptAction.Down).Skip(1).Select(c => c.Frame).ToArray();

        Assert.Equal(geometry.StartPeople, presses.Length);
        for (int i = 1; i < presses.Length; i++)
            Assert.True(presses[i] - presses[i - 1] > builder.SendFrames, $"press {i} comes {presses[i] - presses[i - 1]} frames after the one before");
    }
}

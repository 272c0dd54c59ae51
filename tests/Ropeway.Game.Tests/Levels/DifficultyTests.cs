/*
 * Checks the level tool's solver, timing windows and difficulty report against real replays on
 * throwaway fixture levels. A pendulum hung in the fixture's level makes presses that can come too
 * early or too late; without it the level is open. The tests solve such a level, measure how far a
 * press may move, and replay shifted scripts through Wins to see whether the measured edges hold.
 * The chart test plays nothing and reads the picture's size straight out of its PNG bytes.
 */
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these searches, each given twenty
/// seconds, do not share the processor with others of the collection.
/// </summary>
[Collection(TimedSearchCollection.Name)]
public sealed class DifficultyTests
{
    // Hung high enough that, with a person hit over its whole drawn height, each swing still
    // leaves gaps of half a second for the steady solve to aim into.
    const string Swing = """
        { "name": "Pendulum1", "template": "Prefabs/Hazards/Pendulum", "position": [0, 1.9],
          "set": { "": { "BobScript": { "maxAngle": 45, "time": 1.5 } } } }
        """;

    [Fact]
    public void A_swinging_blade_leaves_each_press_a_window_whose_edges_win_and_one_step_past_them_loses()
    {
        using var swinging = new LevelFixture(b => b.Add(Swing));
        var solved = new Solver(swinging.ContentRoot).Solve(1, TimeSpan.FromSeconds(20));
        Assert.True(solved.Found, solved.Reason);
        var script = InputScript.Parse(solved.Script!);

        var windows = TimingWindows.Measure(1, script, swinging.ContentRoot);

        Assert.NotEmpty(windows);
        var tight = windows.MinBy(w => w.Width);
        Assert.False(tight.Open);
        Assert.InRange(tight.Width, 0.05f, 2.9f);
        // Window edges are in seconds while a replay shifts whole steps. Rounding matters here: a
        // quotient of 11.9999 cut down to 11 would test a frame inside the edge.
        int earlier = (int)MathF.Round(tight.Earlier / LevelRun.Dt);
        int later = (int)MathF.Round(tight.Later / LevelRun.Dt);
        Assert.True(Wins(swinging, script, tight.Press, -earlier));
        Assert.True(Wins(swinging, script, tight.Press, later));
        // At least one side is closed by a loss one frame further on.
        Assert.True(!Wins(swinging, script, tight.Press, -earlier - 1) || !Wins(swinging, script, tight.Press, later + 1));
    }

    [Fact]
    public void A_steady_solve_sends_each_person_inside_a_gap_where_the_first_win_sends_them_on_its_edge()
    {
        using var swinging = new LevelFixture(b => b.Add(Swing));
        var solver = new Solver(swinging.ContentRoot);

        var first = solver.Solve(1, TimeSpan.FromSeconds(20), steady: false);
        var steady = solver.Solve(1, TimeSpan.FromSeconds(20));

        Assert.True(first.Found && steady.Found, first.Reason + " / " + steady.Reason);
        // The tightest press's distance to its nearer edge: a window of 0.1 s earlier and 0.4 s
        // later counts as 0.1. Open windows have no closing edge to measure and are skipped; Min
        // throws if none is left.
        float Slack(SolveReport r) => TimingWindows.Measure(1, InputScript.Parse(r.Script!), swinging.ContentRoot)
            .Where(w => !w.Open).Min(w => MathF.Min(w.Earlier, w.Later));
        float edge = Slack(first);
        float inside = Slack(steady);
        Assert.True(edge <= Solver.FineStepFrames * LevelRun.Dt + 1e-4f, $"the first win's tightest press has {edge} s to spare");
        Assert.True(inside >= 0.2f, $"the steady play's tightest press has only {inside} s to spare");
        // The effort counted is the search's: the steady play costs more runs to find.
        Assert.True(steady.Runs > first.Runs);
    }

    [Fact]
    public void A_level_without_hazards_is_open_and_won_on_its_first_rope_shape()
    {
        using var calm = new LevelFixture(_ => { });

        var report = Difficulty.Measure(1, calm.ContentRoot, TimeSpan.FromSeconds(20));

        Assert.Null(report.Problem);
        Assert.True(report.Solved);
        Assert.True(report.Open);
        Assert.Equal(DifficultyReport.OpenWindow, report.Tightest);
        Assert.True(report.WinningShapes >= 1 && report.WinningShapes <= report.RopeShapes);
    }

    [Fact]
    public void A_stored_solution_that_no_longer_wins_is_reported_not_measured()
    {
        using var blocked = new LevelFixture(b => b.Add(Swing));
        var stored = InputScript.Load(Path.Combine(blocked.ContentRoot, "solutions", "Level01.script"));
        // Shows that the pendulum really beats the stored script, so the problem reported below
        // has its cause in this level.
        Assert.False(LevelRun.Replay(1, stored, blocked.ContentRoot).Won);

        var report = Difficulty.Measure(1, blocked.ContentRoot, TimeSpan.FromSeconds(20));

        Assert.Equal("the stored solution does not win", report.Problem);
        Assert.Empty(report.Windows);
    }

    [Fact]
    public void The_chart_is_a_png_as_wide_as_the_levels_it_plots()
    {
        // Only the first and third values change with the level, so the two charts differ mainly
        // in how many levels they plot.
        DifficultyReport Level(int n) => new(n, true, n * 10, 1, 2, 1, 3, 0.5, false, [0.5, 1, 1], null);

        var few = DifficultyChart.Draw([Level(1), Level(2)]);
        var many = DifficultyChart.Draw([.. Enumerable.Range(1, 60).Select(Level)]);

        Assert.Equal(Ropeway.Platform.Services.Share.PngEncoder.Signature.ToArray(), few[..8]);
        // The second chart has 60 - 2 = 58 more levels, and each must add more than ten pixels on
        // average.
        Assert.True(Width(many) > Width(few) + 58 * 10, $"{Width(few)} and {Width(many)} pixels wide");
        Assert.Equal(Height(few), Height(many));
    }

    /// <summary>
    /// A PNG's width is a big-endian integer at byte 16, after the 8-byte signature and the header
    /// chunk's length and type. Bytes 0, 0, 2, 88 give 2 * 256 + 88 = 600.
    /// </summary>
    static int Width(byte[] png) => (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];

    static int Height(byte[] png) => (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];

    /// <summary>
    /// Replays the script with one press moved by a number of frames, negative for earlier. A shift
    /// that yields no script counts as not winning.
    /// </summary>
    static bool Wins(LevelFixture level, InputScript script, int press, int shift)
    {
        var text = TimingWindows.Shifted(script, press, shift);
        return text != null && LevelRun.Replay(1, InputScript.Parse(text), level.ContentRoot).Won;
    }
}

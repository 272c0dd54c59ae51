/*
 * Plays levels from input scripts, through LevelRun directly and through the level tool's command
 * line, and checks outcomes, printed lines and exit codes. Program.Run is called with string
 * writers, so output and errors can be read back: 0 means every level was won, 1 that a replay
 * failed or could not start, 2 that the arguments were wrong. A thread may hold only one live
 * LevelRun, so a run has to be disposed before the next one starts on the same thread; BuilderFor
 * does that with its probe before a built script is replayed.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Input;
using Ropeway.Platform.Logging;

namespace Ropeway.Game.Tests.Levels;

public sealed class LevelReplayTests
{
    /// <summary>
    /// Static because the member data below is read without an instance of the test class.
    /// </summary>
    static readonly LevelFiles Shipped = new(PlayHarness.ShippedContent);

    public static TheoryData<int> ShippedLevels => [.. Shipped.Levels()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_won_by_its_stored_solution(int level)
    {
        var path = Shipped.SolutionPath(level);
        // Checked before loading, so a level without a solution fails with its number and path.
        Assert.True(File.Exists(path), $"level {level} has no solution at {path}");

        // Opened before the replay so that errors logged while the level loads count too; a level
        // can be won and still log some.
        using var log = new LogCapture();

        var result = LevelRun.Replay(level, InputScript.Load(path), Shipped.ContentRoot);

        Assert.Equal(RunOutcome.Won, result.Outcome);
        // Without this, a level with nobody in it would pass the next check as 0 == 0.
        Assert.True(result.HeadCount > 0);
        Assert.Equal(result.HeadCount, result.Arrivals);
        Assert.Equal(0, result.Deaths);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void There_are_as_many_level_files_as_the_scene_counts()
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(Shipped.ContentRoot, "scene.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // A missing setting fails with its own message instead of as a wrong count.
        int totalLevel = FindTotalLevel(scene.RootElement) ?? throw new Xunit.Sdk.XunitException("scene.json sets no gameConfig.totalLevel");

        var levels = Shipped.Levels();

        Assert.Equal(totalLevel, levels.Count);
        // The count alone would accept a gap: levels 1, 2 and 4 are three files, but not the range
        // 1 to 3.
        Assert.Equal(Enumerable.Range(1, totalLevel), levels);
    }

    [Fact]
    public void Replay_all_prints_a_line_per_level_and_a_summary_with_no_failures()
    {
        var output = new StringWriter();

        int code = Program.Run(["replay-all", "--content", Shipped.ContentRoot], output, new StringWriter());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int count = Shipped.Levels().Count;
        Assert.Equal(0, code);
        // One line per level plus the summary, which is the last line and is left out of the check
        // for wins.
        Assert.Equal(count + 1, lines.Length);
        Assert.All(lines[..^1], l => Assert.Contains("\"result\":\"won\"", l, StringComparison.Ordinal));
        Assert.Equal($"{{\"levels\":{count},\"won\":{count},\"failed\":0}}", lines[^1]);
    }

    [Fact]
    public void Replaying_side_by_side_plays_every_level_frame_for_frame_as_one_at_a_time()
    {
        // Returns the printed text without its timings, so that runs spread in different ways can
        // be compared as whole strings, line order included.
        string Replay(string spread, string count)
        {
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(["replay-all", spread, count, "--content", Shipped.ContentRoot], output, new StringWriter()));
            // Only the timings may differ.
            return Regex.Replace(output.ToString(), ",\"setupMs\":[^,]*,\"fps\":[0-9]*", "");
        }

        // One job is the yardstick that the two spread runs are held against.
        var alone = Replay("--jobs", "1");
        var together = Replay("--jobs", "4");
        var onThreads = Replay("--threads", "4");

        // Makes sure the frame counts are still in the compared text; otherwise equal strings
        // would say nothing about the play.
        Assert.Contains("\"frames\":", together, StringComparison.Ordinal);
        Assert.Equal(alone, together);
        Assert.Equal(alone, onThreads);
    }

    [Theory]
    [InlineData("--jobs", "1")]
    [InlineData("--jobs", "4")]
    [InlineData("--threads", "4")]
    public void Replay_all_stops_where_the_game_cannot_start_and_says_why(string spread, string jobs)
    {
        using var content = new LevelFixture(_ => { });
        // JSON cut off after a key, so the scene cannot be parsed and no level can start.
        File.WriteAllText(Path.Combine(content.ContentRoot, "scene.json"), "{ \"name\": ");
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Program.Run(["replay-all", spread, jobs, "--content", content.ContentRoot], output, errors);

        Assert.Equal(1, code);
        // Nothing is printed, not even a summary; the reason goes to the error stream alone.
        Assert.Equal("", output.ToString());
        Assert.Contains("scene.json", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Replay_all_fails_for_a_level_without_a_solution()
    {
        using var content = new LevelFixture(_ => { });
        File.Delete(Path.Combine(content.ContentRoot, "solutions", "Level01.script"));
        var output = new StringWriter();

        int code = Program.Run(["replay-all", "--content", content.ContentRoot], output, new StringWriter());

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("{\"level\":1,\"result\":\"missing\"", text, StringComparison.Ordinal);
        // A count of 1 also shows that the other levels were still played and won. The final line
        // break is trimmed because it would defeat EndsWith.
        Assert.EndsWith(",\"failed\":1}", text.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_ends_at_the_first_death_as_lost_and_plays_the_same_every_time()
    {
        // The plain sixth level's rope under the rock hangs the people through the spikes.
        var under = new Vector2[] { new(-1.5f, -3.4f), new(1.5f, -3.4f), new(5.7f, -1.1f) };
        // The script is built from level 6's own geometry, with the rope led through the points
        // above.
        var script = InputScript.Parse(BuilderFor(6, FirstLevels.ContentRoot).Build(under, new SendPlan(0, 5, 0)));

        var first = LevelRun.Replay(6, script, FirstLevels.ContentRoot);
        var second = LevelRun.Replay(6, script, FirstLevels.ContentRoot);

        Assert.Equal(RunOutcome.Lost, first.Outcome);
        // Exactly one, though more people may be on the rope, because the run stops at the first
        // death.
        Assert.Equal(1, first.Deaths);
        Assert.Equal(0, first.Arrivals);
        // A run that nothing ends goes on for SettleFrames after the script, so fewer frames prove
        // that the death cut it short.
        Assert.True(first.Frames < script.LastFrame + LevelRun.SettleFrames, "the run should stop at the death");
        // Compares the whole result, frame count included, not just the outcome.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_run_where_nobody_is_sent_times_out_after_the_settle_frames()
    {
        var result = LevelRun.Replay(1, InputScript.Parse(""), Shipped.ContentRoot);

        Assert.Equal(RunOutcome.Timeout, result.Outcome);
        // With an empty script there is no input to wait for, so the settle frames are the whole
        // run.
        Assert.Equal(LevelRun.SettleFrames, result.Frames);
        Assert.Equal(0, result.Arrivals);
    }

    [Fact]
    public void Only_one_run_may_be_alive_at_a_time()
    {
        using var run = new LevelRun(1, Shipped.ContentRoot);

        // Another level number is used to show that the limit is on live runs, not on one level
        // being opened twice.
        Assert.Throws<InvalidOperationException>(() => new LevelRun(2, Shipped.ContentRoot));
    }

    [Fact]
    public void A_run_on_another_thread_plays_while_one_is_alive_here()
    {
        // Stays alive and is never stepped while the other thread plays the same level.
        using var here = new LevelRun(1, Shipped.ContentRoot);
        RunResult? there = null;
        Exception? fault = null;

        var other = new Thread(() =>
        {
            try
            {
                there = LevelRun.Replay(1, InputScript.Load(Shipped.SolutionPath(1)), Shipped.ContentRoot);
            }
            catch (Exception ex)
            {
                // An exception that leaves a thread unhandled ends the whole process, so it is
                // kept and asserted on the test's own thread.
                fault = ex;
            }
        });
        other.Start();
        // Both results are written by the other thread and may be read only after this.
        other.Join();

        // Checked first, so a failed replay shows its exception and not merely a missing outcome.
        Assert.Null(fault);
        Assert.Equal(RunOutcome.Won, there?.Outcome);
        // The other run's frames must not have moved this one.
        Assert.Equal(0, here.Frame);
    }

    [Theory]
    [InlineData(new string[0], "missing command")]
    [InlineData(new[] { "fly" }, "unknown command 'fly'")]
    [InlineData(new[] { "solve" }, "solve: missing the level number")]
    [InlineData(new[] { "replay", "x" }, "found 'x'")]
    [InlineData(new[] { "replay", "1", "--budget-seconds", "3" }, "unknown option '--budget-seconds'")]
    [InlineData(new[] { "solve", "1", "--budget-seconds", "-3" }, "--budget-seconds must be a number above 0, found '-3'")]
    [InlineData(new[] { "solve-all", "--jobs" }, "--jobs needs a value")]
    [InlineData(new[] { "replay-all", "--threads", "0" }, "--threads must be a whole number above 0, found '0'")]
    [InlineData(new[] { "replay-all", "--threads", "2", "--jobs", "2" }, "replay-all: --threads and --jobs cannot both be given")]
    [InlineData(new[] { "solve", "1", "--threads", "2" }, "unknown option '--threads'")]
    [InlineData(new[] { "difficulty", "--threads", "2", "--jobs", "2" }, "difficulty: --threads and --jobs cannot both be given")]
    [InlineData(new[] { "lint", "1", "2" }, "unexpected argument '2'")]
    [InlineData(new[] { "lint", "99" }, "level 99: no level file")]
    [InlineData(new[] { "replay-all", "--audio-out", "all.wav" }, "unknown option '--audio-out'")]
    [InlineData(new[] { "replay", "1", "--audio-out", "one.mp3" }, "--audio-out: 'one.mp3' is not a path ending in .wav")]
    [InlineData(new[] { "difficulty", "1", "--chart" }, "--chart needs a value")]
    [InlineData(new[] { "replay", "1", "--chart", "x.png" }, "unknown option '--chart'")]
    [InlineData(new[] { "difficulty", "1", "2" }, "unexpected argument '2'")]
    public void A_bad_command_line_names_the_argument_and_exits_2(string[] args, string message)
    {
        var errors = new StringWriter();

        // The content option goes right after the command, so { "replay", "x" } becomes replay
        // --content <root> x and the argument under test keeps its place among the rest. An empty
        // line stays empty, since it has no command to put the option behind.
        string[] line = args.Length == 0 ? args : [args[0], "--content", Shipped.ContentRoot, .. args[1..]];

        int code = Program.Run(line, new StringWriter(), errors);

        Assert.Equal(2, code);
        Assert.Contains(message, errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a builder that knows where things stand in the level, for plays that have no stored
    /// solution.
    /// </summary>
    static ScriptBuilder BuilderFor(int level, string contentRoot)
    {
        // Disposed on return; a probe left alive would make the caller's next run on this thread
        // throw.
        using var probe = new LevelRun(level, contentRoot);
        // The geometry is read after one frame without input, not straight after the level is
        // made.
        probe.Step(null);
        return new ScriptBuilder(LevelGeometry.Read(probe));
    }

    /// <summary>
    /// Searches depth first and returns the first total in document order, so the test does not
    /// depend on where in the scene the setting sits. Null means it is nowhere.
    /// </summary>
    static int? FindTotalLevel(JsonElement node)
    {
        switch (node.ValueKind)
        {
            case JsonValueKind.Object:
                // Both names must be present; a gameConfig without a total does not end the
                // search, which goes on through the object's properties.
                if (node.TryGetProperty("gameConfig", out var config) && config.TryGetProperty("totalLevel", out var total))
                    return total.GetInt32();
                foreach (var p in node.EnumerateObject())
                {
                    if (FindTotalLevel(p.Value) is { } found)
                        return found;
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in node.EnumerateArray())
                {
                    if (FindTotalLevel(item) is { } found)
                        return found;
                }

                break;
        }

        // Strings, numbers and other plain values end up here as well, since they have nothing to
        // search.
        return null;
    }
}

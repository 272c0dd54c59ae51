using System.Text.RegularExpressions;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// solve-all and difficulty over every level, on threads of one process and in a process per
/// level, against the same searches run one level at a time: the searches are deterministic, so
/// everything but the timings must match line for line, and so must what they write.
/// </summary>
[Collection(TimedSearchCollection.Name)]
public sealed partial class SearchSpreadTests
{
    // Three levels on two threads: one thread searches two levels in a row, the other runs
    // beside it. Level 6's spikes make its search take other turns than the first levels'.
    static readonly int[] Levels = [1, 2, 6];

    // Far above what these take alone, so a loaded machine cannot cut a search short.
    const string Budget = "120";

    [Fact]
    public void Solve_all_on_threads_or_processes_finds_and_writes_what_each_level_alone_does()
    {
        using var alone = new FewLevels(Levels);
        using var threads = new FewLevels(Levels);
        using var processes = new FewLevels(Levels);
        var expected = new List<string>();
        foreach (int level in Levels)
        {
            var (code, text, _) = Tool(alone, "solve", level.ToString(), "--write", "--budget-seconds", Budget);
            Assert.Equal(0, code);
            expected.Add(Untimed(text, alone).Trim());
        }

        expected.Add($"{{\"levels\":{Levels.Length},\"solved\":{Levels.Length},\"failed\":0}}");

        foreach (var (content, spread) in new[] { (threads, "--threads"), (processes, "--jobs") })
        {
            var (code, text, _) = Tool(content, "solve-all", "--write", spread, "2", "--budget-seconds", Budget);

            Assert.Equal(0, code);
            Assert.Equal(expected, Lines(Untimed(text, content)));
            foreach (int level in Levels)
                Assert.Equal(File.ReadAllText(alone.Files.SolutionPath(level)), File.ReadAllText(content.Files.SolutionPath(level)));
        }

        Assert.All(expected[..^1], l => Assert.Contains("\"written\":\"<content>", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Difficulty_on_threads_or_processes_measures_and_charts_what_each_level_alone_does()
    {
        using var content = new FewLevels(Levels);
        var expected = new List<string>();
        foreach (int level in Levels)
        {
            var (code, text, _) = Tool(content, "difficulty", level.ToString(), "--budget-seconds", Budget);
            Assert.Equal(0, code);
            expected.Add(Untimed(text, content).Trim());
        }

        var charts = new List<byte[]>();
        foreach (var spread in new[] { "--threads", "--jobs" })
        {
            var chart = Path.Combine(content.Root, spread.TrimStart('-') + ".png");
            var (code, text, _) = Tool(content, "difficulty", spread, "2", "--chart", chart, "--budget-seconds", Budget);

            Assert.Equal(0, code);
            Assert.Equal(expected, Lines(Untimed(text, content)));
            charts.Add(File.ReadAllBytes(chart));
        }

        Assert.Equal(charts[0], charts[1]);
        Assert.All(expected, l => Assert.Contains("\"solved\":true", l, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("solve-all")]
    [InlineData("difficulty")]
    public void A_search_over_levels_whose_game_cannot_start_gives_each_level_the_reason_on_threads_as_in_processes(string command)
    {
        using var content = new FewLevels(Levels);
        File.WriteAllText(Path.Combine(content.Files.ContentRoot, "scene.json"), "{ \"name\": ");

        var onThreads = Tool(content, command, "--threads", "2");
        var inProcesses = Tool(content, command, "--jobs", "2");

        Assert.Equal(1, onThreads.Code);
        Assert.Equal(1, inProcesses.Code);
        Assert.Equal(Lines(Untimed(inProcesses.Output, content)), Lines(Untimed(onThreads.Output, content)));
        var lines = Lines(onThreads.Output);
        var perLevel = command == "solve-all" ? lines[..^1] : lines;
        Assert.Equal(Levels.Length, perLevel.Count);
        for (int i = 0; i < Levels.Length; i++)
        {
            Assert.StartsWith($"{{\"level\":{Levels[i]},", perLevel[i], StringComparison.Ordinal);
            Assert.Contains("scene.json", perLevel[i], StringComparison.Ordinal);
        }

        // Every level's reason on the error stream as well, once each, whichever way they ran.
        foreach (var errors in new[] { onThreads.Errors, inProcesses.Errors })
            Assert.Equal(Levels.Length, Regex.Matches(errors, "scene\\.json").Count);
    }

    [Fact]
    public void A_level_whose_search_fails_on_a_fault_of_no_level_gets_its_line_on_threads_as_in_processes_and_the_rest_are_searched()
    {
        // A directory where level 1's play is written before it is moved into place: the search
        // finds the play, and storing it throws what no level's content explains.
        using var alone = new FewLevels(Levels);
        using var threads = new FewLevels(Levels);
        using var processes = new FewLevels(Levels);
        foreach (var content in new[] { alone, threads, processes })
            Directory.CreateDirectory(content.Files.SolutionPath(1) + ".tmp");

        var one = Tool(alone, "solve", "1", "--write", "--budget-seconds", Budget);
        Assert.Equal(1, one.Code);
        var faulted = Untimed(one.Output, alone).Trim();
        Assert.StartsWith("{\"level\":1,\"found\":false,\"error\":\"the search failed on System.", faulted, StringComparison.Ordinal);
        Assert.Contains("<content>/solutions/Level01.script.tmp", faulted, StringComparison.Ordinal);

        foreach (var (content, spread) in new[] { (threads, "--threads"), (processes, "--jobs") })
        {
            var (code, text, errors) = Tool(content, "solve-all", "--write", spread, "2", "--budget-seconds", Budget);

            Assert.Equal(1, code);
            var lines = Lines(Untimed(text, content));
            Assert.Equal(Levels.Length + 1, lines.Count);
            Assert.Equal(faulted, lines[0]);
            Assert.All(lines[1..^1], l => Assert.Contains("\"found\":true", l, StringComparison.Ordinal));
            Assert.Equal($"{{\"levels\":{Levels.Length},\"solved\":{Levels.Length - 1},\"failed\":1}}", lines[^1]);
            foreach (int level in Levels[1..])
                Assert.True(File.Exists(content.Files.SolutionPath(level)), $"level {level}'s play is written");

            // The level and the whole fault on the error stream, once, where it was thrown too.
            Assert.Single(Regex.Matches(errors, "level 1: the search failed on System\\."));
            Assert.Contains(nameof(Program.WriteAtomically), errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_level_whose_measure_throws_on_a_thread_gets_a_report_naming_the_fault_and_the_others_are_measured()
    {
        using var content = new FewLevels(Levels);
        var measured = new DifficultyReport(0, true, 12, 0.5, 4, 3, 2, 0.4, false, [0.4, 0.9], null);
        var errors = new StringWriter();

        var reports = Difficulty.MeasureAll(content.Files, Levels, 60, new Spread(2, 0), errors,
            level => level == 2 ? Broken() : measured with { Level = level });

        Assert.Equal(Levels, reports.Select(r => r.Level));
        Assert.Equal([measured with { Level = 1 }, measured with { Level = 6 }], [reports[0], reports[2]]);
        Assert.False(reports[1].Solved);
        Assert.Equal("the measure failed on System.Collections.Generic.KeyNotFoundException: no stand for gear 3", reports[1].Problem);
        Assert.Single(Regex.Matches(errors.ToString(), "level 2: the measure failed on System.Collections.Generic.KeyNotFoundException: no stand for gear 3"));
        Assert.Contains(nameof(Broken), errors.ToString(), StringComparison.Ordinal);

        static DifficultyReport Broken() => throw new KeyNotFoundException("no stand for gear 3");
    }

    static (int Code, string Output, string Errors) Tool(FewLevels content, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run([args[0], "--content", content.Files.ContentRoot, .. args[1..]], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    static List<string> Lines(string text) => [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    // Only the timings may differ, and where each copy of the content lies.
    static string Untimed(string text, FewLevels content) =>
        Timings().Replace(text, "").Replace(content.Files.ContentRoot, "<content>", StringComparison.Ordinal);

    [GeneratedRegex("\"(seconds|fps|solveSeconds)\":[0-9.E+-]*,")]
    private static partial Regex Timings();

    /// <summary>A copy of the first levels' content holding only some of its levels and their plays.</summary>
    sealed class FewLevels : IDisposable
    {
        public FewLevels(int[] keep)
        {
            var content = Path.Combine(Root, "content");
            FirstLevels.Copy(FirstLevels.ContentRoot, content);
            Files = new LevelFiles(content);
            foreach (int level in Files.Levels())
            {
                if (Array.IndexOf(keep, level) >= 0)
                    continue;
                File.Delete(Files.LevelPath(level));
                File.Delete(Files.SolutionPath(level));
            }
        }

        public string Root { get; } = Path.Combine(Path.GetTempPath(), "ropeway-spread-" + Guid.NewGuid().ToString("N"));

        public LevelFiles Files { get; }

        public void Dispose()
        {
            if (Directory.Exists(Root))
                Directory.Delete(Root, recursive: true);
        }
    }
}

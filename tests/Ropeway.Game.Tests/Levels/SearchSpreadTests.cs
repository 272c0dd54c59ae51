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

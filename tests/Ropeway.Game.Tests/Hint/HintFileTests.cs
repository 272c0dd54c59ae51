using Ropeway.Game.Hint;
using Ropeway.LevelTool;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Hint;

/// <summary>The hint files: faulty ones refused with the file, the pointer and the value; the shipped ones what a replay of each stored solution gives.</summary>
public sealed class HintFileTests
{
    const string Good = """
        { "level": 7, "route": [[-5.6, 0], [0, 2], [5.7, -0.3]],
          "holds": [{ "at": 1.5, "hold": 0.1 }, { "at": 2.9, "hold": 1.2 }], "cycle": 3.6 }
        """;

    public static TheoryData<string, string, string> Faults() => new()
    {
        // Text, the pointer the message must name, and a word of the problem.
        { Good.Replace("\"level\": 7", "\"level\": 8"), "/level", "level 7" },
        { Good.Replace("[[-5.6, 0], [0, 2], [5.7, -0.3]]", "[[-5.6, 0]]"), "/route", "two ends" },
        { Good.Replace("[0, 2]", "[0, 2e8]"), "/route/1", "farther" },
        { Good.Replace("\"cycle\": 3.6", "\"cycle\": 3.6, \"mark\": [0, -3e7]"), "/mark", "farther" },
        { Good.Replace("\"cycle\": 3.6", "\"cycle\": -1"), "/cycle", "cycle" },
        { Good.Replace("\"cycle\": 3.6", "\"cycle\": 1e9"), "/cycle", "cycle" },
        { Good.Replace("\"at\": 1.5", "\"at\": -0.5"), "/holds/0/at", "after the level starts" },
        // A press that starts before the one before it has ended.
        { Good.Replace("\"at\": 2.9", "\"at\": 1.55"), "/holds/1/at", "has ended" },
        { Good.Replace("\"hold\": 1.2", "\"hold\": 0"), "/holds/1/hold", "lasts" },
        { Good.Replace("\"cycle\"", "\"cylce\""), "/cylce", "" },
        { Good.Replace("\"at\": 1.5", "\"at\": \"soon\""), "/holds/0/at", "" },
        { Good.Replace("[0, 2]", "[0]"), "/route/1", "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_hint_file_is_refused_naming_file_pointer_and_value(string text, string pointer, string problem)
    {
        using var folder = new HintFolder(text);

        var ex = Assert.Throws<ContentException>(() => HintFiles.Load(folder.Store, 7));

        Assert.Equal("content/hints/Level07.json", ex.File);
        Assert.Equal(pointer, ex.Pointer);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("content/hints/Level07.json: " + pointer + ": ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_hint_file_loads_as_written()
    {
        using var folder = new HintFolder(Good);

        var hint = HintFiles.Load(folder.Store, 7);

        Assert.Equal(3, hint.route.Length);
        Assert.Equal(2, hint.holds.Length);
        Assert.Equal(2.9f, hint.holds[1].at);
        Assert.Equal(3.6f, hint.cycle);
    }

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (int level in new LevelFiles(HintGame.ShippedContent).Levels())
            data.Add(level);
        return data;
    }

    /// <summary>
    /// Each shipped hint is exactly what the level tool makes from a replay of the level's
    /// stored solution, so a level solved again, or a hazard retimed, cannot leave its hint
    /// showing the old road: run <c>hints --write</c> and commit what it writes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_hint_is_what_the_replay_of_its_stored_solution_gives(int level)
    {
        var files = new LevelFiles(HintGame.ShippedContent);
        var made = HintMaker.Write(HintMaker.Make(files, level));

        Assert.True(File.Exists(files.HintPath(level)), $"level {level} has no hint: run the level tool's hints --write");
        Assert.Equal(made, File.ReadAllText(files.HintPath(level)));
        HintFiles.Load(new ContentStore(HintGame.ShippedContent), level);
    }

    /// <summary>
    /// A late player's hold mark comes round once the hazards stand as they stood at the stored
    /// presses; on a level whose hazards line up only every minute or two, that player would be
    /// left watching a dark mark. Periods in simple ratios keep the wait to a few beats.
    /// </summary>
    [Fact]
    public void Every_shipped_levels_hazards_come_round_again_within_twenty_seconds()
    {
        const float LongestWait = 20f;
        var store = new ContentStore(HintGame.ShippedContent);
        var slow = new List<string>();
        foreach (int level in new LevelFiles(HintGame.ShippedContent).Levels())
        {
            float cycle = HintFiles.Load(store, level).cycle;
            if (cycle > LongestWait)
                slow.Add($"level {level}: {cycle} s");
        }

        Assert.True(slow.Count == 0, "hazards that line up again only after a long wait: " + string.Join(", ", slow));
    }

    [Fact]
    public void The_level_tool_says_which_hints_are_stale_and_writes_them_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "ropeway-hint-tool-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(HintGame.ShippedContent, root);
            var files = new LevelFiles(root);
            File.Delete(files.HintPath(5));
            File.WriteAllText(files.HintPath(26), File.ReadAllText(files.HintPath(26)).Replace("4.683", "4.7", StringComparison.Ordinal));

            var checking = new StringWriter();
            Assert.Equal(1, Program.Run(["hints", "5", "--content", root], checking, new StringWriter()));
            Assert.Contains("\"result\":\"stale\"", checking.ToString(), StringComparison.Ordinal);
            Assert.Equal(1, Program.Run(["hints", "26", "--content", root], new StringWriter(), new StringWriter()));
            Assert.Equal(0, Program.Run(["hints", "13", "--content", root], new StringWriter(), new StringWriter()));

            var writing = new StringWriter();
            Assert.Equal(0, Program.Run(["hints", "26", "--write", "--content", root], writing, new StringWriter()));
            Assert.Contains("\"result\":\"written\"", writing.ToString(), StringComparison.Ordinal);
            Assert.Equal(0, Program.Run(["hints", "5", "--write", "--content", root], new StringWriter(), new StringWriter()));

            var shipped = new LevelFiles(HintGame.ShippedContent);
            Assert.Equal(File.ReadAllText(shipped.HintPath(5)), File.ReadAllText(files.HintPath(5)));
            Assert.Equal(File.ReadAllText(shipped.HintPath(26)), File.ReadAllText(files.HintPath(26)));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    sealed class HintFolder : IDisposable
    {
        readonly string _root = Path.Combine(Path.GetTempPath(), "ropeway-hints-" + Guid.NewGuid().ToString("N"));

        public HintFolder(string text)
        {
            Directory.CreateDirectory(Path.Combine(_root, "hints"));
            File.WriteAllText(Path.Combine(_root, "hints", "Level07.json"), text);
            Store = new ContentStore(_root);
        }

        public ContentStore Store { get; }

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}

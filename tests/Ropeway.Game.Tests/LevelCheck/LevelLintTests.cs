/*
 * Checks the level lint from four sides: shipped levels must come out clean, planted faults must
 * be reported at the right pointer, the lint must agree with the level check, and the command line
 * must print the same findings. Most tests build a LevelFixture, change its Level01 in a callback
 * and pass its content root to LevelLint.Check. The lint can also be given text that is not on
 * disk, which stands in for the level's file. LayoutLint is tested apart, since it compares levels
 * with each other and does not judge one alone.
 */
using System.Globalization;
using Ropeway.Game.LevelCheck;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;
using Ropeway.Game.Tests.Levels;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.LevelCheck;

public sealed class LevelLintTests
{
    /// <summary>
    /// Lists the levels from the content folder when the theory is built, so a new level is tested
    /// with no edit here.
    /// </summary>
    public static TheoryData<int> ShippedLevels => [.. new LevelFiles(PlayHarness.ShippedContent).Levels()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_has_no_findings(int level) =>
        Assert.Empty(LevelLint.Check(PlayHarness.ShippedContent, level));

    /// <summary>A change to Level01 that a play would trip over, the pointer it must be reported at, and words of the reason.</summary>
    public static TheoryData<string, Func<LevelFixture, string>, string[]> Faults => new()
    {
        {
            "landing point walled in",
            b =>
            {
                // The wall is what gets added, but the fault belongs to the landing point it
                // covers, so the pointer returned is that of PointEnd.
                b.Add("""{ "name": "Block", "template": "Prefabs/Wall", "position": [5.7, -1.1], "scale": [1.6, 1.6] }""");
                return b.Find("EndLand/PointEnd").Pointer;
            },
            ["cannot end there", "cannot be dragged"]
        },
        {
            "landing point above the screen",
            b =>
            {
                // Find gives the live JSON node along with its pointer, so setting the position
                // here edits the level itself.
                var (node, pointer) = b.Find("EndLand/PointEnd");
                node["position"] = new System.Text.Json.Nodes.JsonArray(-1.3, 8);
                return pointer;
            },
            ["outside the box"]
        },
        {
            "waiting person inside a rock",
            b =>
            {
                b.Add("""{ "name": "Rock", "template": "Prefabs/Wall", "position": [0, 2], "scale": [2, 2] }""");
                // Level01 holds 3 people and the waiting one makes 4. Without raising the count,
                // the lint would add a finding about arrivals to the one wanted here.
                b.SetLevelScript("totalPerson", 4);
                return b.Add("""{ "name": "Waiting1", "template": "Prefabs/WaitingPerson", "position": [0, 2.2] }""");
            },
            ["can never be picked up"]
        },
        {
            "head count beyond the people held",
            b =>
            {
                // 9 arrivals are asked for and 3 people are there, so the count itself is at fault
                // and the pointer names that field, not an object.
                b.SetLevelScript("totalPerson", 9);
                return "/components/0/totalPerson";
            },
            ["needs 9 arrivals but holds 3", "never be completed"]
        },
        {
            "spikes on the start land",
            b => b.Add("""{ "name": "Spikes1", "template": "Prefabs/Spikes", "position": [-6.5, -1.7] }"""),
            ["from the start", "a person waiting there"]
        },
        {
            "gear that travels onto the start land",
            b => b.Add("""
                {
                  "name": "Gear1", "template": "Prefabs/Hazards/Gear", "position": [-3, 2],
                  "set": {
                    "": { "GearScript": { "type": "Move", "timeMove": 1 } },
                    "Track/A": { "position": [0, 0] },
                    "Track/B": { "position": [-3.1, -3.6] }
                  }
                }
                """),
            ["s after the start", "touches"]
        },
        {
            "gate that opens too briefly to pass",
            b => b.Add("""
                { "name": "Gate1", "template": "Prefabs/Hazards/Gate", "position": [0, 1],
                  "set": { "": { "GateScript": { "timeOpen": 0.05, "timeSlide": 0.2 } } } }
                """),
            ["stays open 0.05 s", "nobody gets through"]
        },
        {
            "rock whose strip lies inside a wall",
            b =>
            {
                // The strip hangs 2 below the rock, at 4.5 - 2 = 2.5, which is the centre of this
                // wall. Nobody can reach it to set the rock off.
                b.Add("""{ "name": "Block", "template": "Prefabs/Wall", "position": [0, 2.5], "scale": [3, 3] }""");
                return b.Add("""
                    { "name": "Rock1", "template": "Prefabs/Hazards/Rockfall", "position": [0, 4.5],
                      "set": { "": { "BoxCollider2D": { "size": [0.6, 1.5], "offset": [0, -2] } } } }
                    """);
            },
            ["never drops"]
        },
        {
            "rock over a waiting person",
            b =>
            {
                b.Add("""{ "name": "Waiting1", "template": "Prefabs/WaitingPerson", "position": [0.5, -0.2] }""");
                // Again 3 people plus the one added, so that only the rock is at fault.
                b.SetLevelScript("totalPerson", 4);
                // The rock hangs 3.7 above the waiting person and only 0.1 to the side, so its
                // fall ends on them.
                return b.Add("""{ "name": "Rock1", "template": "Prefabs/Hazards/Rockfall", "position": [0.6, 3.5] }""");
            },
            ["falls on the waiting person"]
        },
    };

    /// <summary>
    /// Every reason must be found at the expected pointer. One finding may satisfy several reasons:
    /// the head count of 9 gives a single finding that holds both of its phrases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_at_the_object_with_its_reason(string fault, Func<LevelFixture, string> change, string[] reasons)
    {
        // Filled in by the callback while the fixture is built, so it must be read only after the
        // constructor has returned.
        string pointer = "";
        using var level = new LevelFixture(b => pointer = change(b));

        var findings = LevelLint.Check(level.ContentRoot, 1);

        // This passes on an empty list too; the loop over the reasons is what demands a finding.
        Assert.All(findings, f => Assert.Equal("content/levels/Level01.json", f.File));
        foreach (var reason in reasons)
            Assert.Contains(findings, f => f.Pointer == pointer && f.Problem.Contains(reason, StringComparison.Ordinal));
        // An upper bound and not an exact count, because reasons may share a finding. It still
        // fails when the planted fault sets off further reports.
        Assert.True(findings.Count <= reasons.Length, fault + ": unexpected findings: " + string.Join("; ", findings));
    }
}

/// <summary>Lint reports what the level check finds, as the check names it, and checks nothing the check does.</summary>
public sealed class LevelCheckFindingTests
{
    /// <summary>A change to Level01 the level check refuses.</summary>
    public static TheoryData<string, Action<LevelFixture>> Refused => new()
    {
        {
            "a gear that never turns",
            b => b.Add("""
                { "name": "Gear1", "template": "Prefabs/Hazards/Gear", "position": [0, 3],
                  "set": { "": { "GearScript": { "timeLocalRotate": 0 } } } }
                """)
        },
        {
            "a negative margin",
            b =>
            {
                // Looks the component up by its type, so the test does not depend on its place in
                // the list.
                foreach (var c in b.Json["components"]!.AsArray())
                {
                    if ((string?)c!["type"] == "NavigationMap")
                        c["margin"] = -1;
                }
            }
        },
        { "a reference to a missing child", b => b.SetLevelScript("startLandScript", System.Text.Json.Nodes.JsonNode.Parse("""{ "ref": "Nowhere" }""")!) },
        { "an unknown key", b => b.Json["colour"] = "red" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_the_check_refuses_is_one_finding_with_the_checks_file_pointer_and_value(string fault, Action<LevelFixture> change)
    {
        using var level = new LevelFixture(change);
        // Loads the level the way the check does and keeps the exception as the yardstick, so the
        // expected finding follows the check's wording with no copy of it here.
        var refusal = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(level.ContentRoot), LevelFile.PathOf(1)));

        var finding = Assert.Single(LevelLint.Check(level.ContentRoot, 1));

        Assert.Equal(LintFinding.Of(refusal), finding);
        // Equality alone would also hold if both sides lacked a pointer or a value, so both are
        // required here.
        Assert.True(finding.Pointer.Length > 0 && finding.Value != null, fault + ": the finding should point at the value");
    }

    /// <summary>
    /// Level01 holds 3 people: 9 can never arrive, and with 2 the level ends while one is still to
    /// come. Both counts load with a warning and are not refused.
    /// </summary>
    [Theory]
    [InlineData(9, "never be completed")]
    [InlineData(2, "the last one is left behind")]
    public void A_head_count_the_check_warns_about_is_reported_once(int totalPerson, string reason)
    {
        using var level = new LevelFixture(b => b.SetLevelScript("totalPerson", totalPerson));
        // The load has to succeed here; the warning it hands out is what the lint's finding is
        // compared with.
        LevelFile.Load(new ContentStore(level.ContentRoot), LevelFile.PathOf(1), out var warnings);
        var warning = Assert.Single(warnings);

        var findings = LevelLint.Check(level.ContentRoot, 1);

        var finding = Assert.Single(findings, f => f.Problem.Contains("arrivals", StringComparison.Ordinal));
        Assert.Equal(LintFinding.Of(warning), finding);
        Assert.Equal(("/components/0/totalPerson", totalPerson.ToString(CultureInfo.InvariantCulture)), (finding.Pointer, finding.Value));
        Assert.Contains(reason, finding.Problem, StringComparison.Ordinal);
        // With the search above, this shows that the lint has no second rule of its own repeating
        // the warning.
        Assert.Single(findings);
    }

    [Fact]
    public void A_level_past_the_scenes_level_count_is_a_finding_at_the_count()
    {
        using var level = new LevelFixture(_ => { });
        var text = File.ReadAllText(level.LevelPath);

        // Level 1's text is passed in as level 61, so no such file is needed. The text itself is
        // sound; what stops the level is the scene's count of 60, hence a finding in scene.json.
        var finding = Assert.Single(LevelLint.Check(level.ContentRoot, 61, text));

        Assert.Equal("content/scene.json", finding.File);
        Assert.EndsWith("/gameConfig/totalLevel", finding.Pointer, StringComparison.Ordinal);
        Assert.Equal("60", finding.Value);
        Assert.Contains("level 61 cannot start", finding.Problem, StringComparison.Ordinal);
    }
}

/// <summary>The level tool's lint prints what the game's lint finds, a line each, and goes on past a refused level.</summary>
public sealed class LintCommandTests
{
    [Fact]
    public void A_refused_level_is_one_line_with_its_value_and_the_other_levels_are_still_linted()
    {
        // Two different kinds of fault are planted: the still gear makes the check refuse level 1,
        // while level 2 loads and only the lint objects to its gate. Reaching the second shows
        // that a refusal does not end the run.
        string gear = "";
        using var level = new LevelFixture(b => gear = b.Add("""
            { "name": "Gear1", "template": "Prefabs/Hazards/Gear", "position": [0, 3],
              "set": { "": { "GearScript": { "timeLocalRotate": 0 } } } }
            """));
        var gate = new LevelFiles(level.ContentRoot).LevelPath(2);
        // Level files may hold comments and trailing commas, which the parser rejects by default.
        // The rewritten file no longer has the comments, which does not matter to the lint.
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(gate), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        json["children"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""
            { "name": "Gate1", "template": "Prefabs/Hazards/Gate", "position": [0, 1],
              "set": { "": { "GateScript": { "timeOpen": 0.05, "timeSlide": 0.2 } } } }
            """));
        File.WriteAllText(gate, json.ToJsonString());
        var output = new StringWriter();
        var errors = new StringWriter();

        // Findings go to the output and give exit code 1; the error writer has to stay empty, as a
        // faulty level is a result and not a failure of the tool.
        int code = Program.Run(["lint", "--content", level.ContentRoot], output, errors);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        Assert.Equal("", errors.ToString());
        // One line for each of the two findings and a closing line with the totals.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith($$"""{"file":"content/levels/Level01.json","pointer":"{{gear}}/set//GearScript/timeLocalRotate","problem":"the gear's spin lasts""", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(""","value":"0"}""", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("""{"file":"content/levels/Level02.json","pointer":"/children/""", lines[1], StringComparison.Ordinal);
        // The line ends right after the problem: a finding without a value leaves the field out
        // instead of writing null.
        Assert.EndsWith("""nobody gets through"}""", lines[1], StringComparison.Ordinal);
        // The refused level is counted among the levels too.
        Assert.Equal($$"""{"levels":{{new LevelFiles(level.ContentRoot).Levels().Count}},"findings":2}""", lines[2]);
    }
}

/// <summary>Text not yet saved is checked as the level it would be saved as, and the file stays as it is.</summary>
public sealed class UnsavedLevelTests
{
    [Fact]
    public void Faulty_unsaved_text_gives_its_findings_and_the_file_on_disk_is_untouched()
    {
        using var level = new LevelFixture(_ => { });
        // Kept as bytes, so even a rewrite that changes only the formatting or encoding would
        // show.
        var onDisk = File.ReadAllBytes(level.LevelPath);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level.LevelPath))!.AsObject();
        json["children"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""
            { "name": "Gate1", "template": "Prefabs/Hazards/Gate", "position": [0, 1],
              "set": { "": { "GateScript": { "timeOpen": 0.05, "timeSlide": 0.2 } } } }
            """));
        // The gate was appended, so its index is the new count less one; taken before the append,
        // this would point elsewhere.
        var pointer = "/children/" + (json["children"]!.AsArray().Count - 1);

        var findings = LevelLint.Check(level.ContentRoot, 1, json.ToJsonString());

        var finding = Assert.Single(findings);
        Assert.Equal(("content/levels/Level01.json", pointer), (finding.File, finding.Pointer));
        Assert.Contains("nobody gets through", finding.Problem, StringComparison.Ordinal);
        Assert.Equal(onDisk, File.ReadAllBytes(level.LevelPath));
        // Linting without text reads the file again and finds nothing, so the unsaved gate left no
        // trace in a later check either.
        Assert.Empty(LevelLint.Check(level.ContentRoot, 1));
    }

    /// <summary>Unsaved text, the pointer its finding starts with, the value it names (null: not compared), and words of the reason.</summary>
    public static TheoryData<string, string, string?, string> RefusedTexts => new()
    {
        { """{ "name": "Level01", """, "", null, "" },
        { """{ "name": "Level01", "components": [ { "type": "LevelScript", "totalPerson": "three" } ] }""", "/components/0/totalPerson", "\"three\"", "" },
        { """{ "name": "Level01", "components": [] }""", "/components", "[]", "needs a LevelScript" },
    };

    [Theory]
    [MemberData(nameof(RefusedTexts))]
    public void Unsaved_text_the_check_refuses_is_its_one_finding(string text, string pointerStart, string? value, string reason)
    {
        using var level = new LevelFixture(_ => { });

        var finding = Assert.Single(LevelLint.Check(level.ContentRoot, 1, text));

        Assert.Equal("content/levels/Level01.json", finding.File);
        Assert.StartsWith(pointerStart, finding.Pointer, StringComparison.Ordinal);
        // Values are compared as JSON text, so the string keeps its quotes: "three" in the level
        // is expected with them, and an empty list as [].
        if (value != null)
            Assert.Equal(value, finding.Value);
        Assert.Contains(reason, finding.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_check_beside_a_running_game_is_refused_and_leaves_that_game_alone()
    {
        // The game is only started and no level is played, so its manager has no level script yet.
        using var running = new HeadlessGame(new HeadlessGameOptions { ContentRoot = PlayHarness.ShippedContent });
        var manager = running.Manager;

        Assert.Throws<InvalidOperationException>(() => LevelLint.Check(PlayHarness.ShippedContent, 1));

        Assert.Same(manager, running.Manager);
        // Still null: the refused check did not load its level into the running game.
        Assert.Null(manager.levelScript);
    }

    [Fact]
    public void Unsaved_text_holding_a_lone_surrogate_is_refused_rather_than_checked_as_other_text()
    {
        using var level = new LevelFixture(_ => { });
        // Saved as UTF-8 the text would change. (Not theory data: that is passed on as UTF-8 too.)
        var text = File.ReadAllText(level.LevelPath).Replace("\"Level01\"", "\"Level01\ud800\"", StringComparison.Ordinal);

        var finding = Assert.Single(LevelLint.Check(level.ContentRoot, 1, text));

        Assert.Equal(("content/levels/Level01.json", ""), (finding.File, finding.Pointer));
        Assert.Contains("lone surrogate", finding.Problem, StringComparison.Ordinal);
    }
}

/// <summary>
/// Pins down LayoutLint's measure on small hand-made layouts, then its verdict on whole level
/// files.
/// </summary>
public sealed class LayoutLintTests
{
    static LayoutItem Rock(float x, float y, float w = 2, float h = 2) => new("rock", new(x, y), new(w, h));

    /// <summary>
    /// The expected values are twice the matched items over the items of both layouts. One rock of
    /// two moved away gives 2·1/(2+2) = 0.5, one item more gives 2·2/(2+3) = 0.8, and two rocks
    /// against one give 2·1/(2+1) = 2/3. Two empty layouts have nothing to divide by and count as
    /// equal, 1. An item matches only with the same kind and size and a near enough place: a shift
    /// of (0.5, 0.2) still does, a shift of 1 does not.
    /// </summary>
    public static TheoryData<string, LayoutItem[], LayoutItem[], float> Pairs => new()
    {
        { "the same layout", [Rock(0, 0), new("gear stand", new(0, 2), default)], [Rock(0, 0), new("gear stand", new(0, 2), default)], 1f },
        { "one rock nudged within reach", [Rock(0, 0), Rock(3, 1)], [Rock(0.5f, 0.2f), Rock(3, 1)], 1f },
        { "one rock moved away", [Rock(0, 0), Rock(3, 1)], [Rock(0, 0), Rock(3, 2)], 0.5f },
        { "the same place, another kind", [Rock(0, 0)], [new("gate", new(0, 0), new(2, 2))], 0f },
        { "the same place, another size", [Rock(0, 0)], [Rock(0, 0, 3, 2)], 0f },
        { "one item more", [Rock(0, 0), Rock(3, 1)], [Rock(0, 0), Rock(3, 1), new("pendulum", new(1, 3), default)], 0.8f },
        { "both empty", [], [], 1f },
        { "far from the origin", [Rock(1e4f, -1e4f)], [Rock(1e4f + 0.3f, -1e4f)], 1f },
        // Two items of one level cannot both match the same item of the other.
        { "two rocks against one", [Rock(0, 0), Rock(0.2f, 0)], [Rock(0.1f, 0)], 2f / 3f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Layouts_are_as_alike_as_the_items_they_share(string pair, LayoutItem[] a, LayoutItem[] b, float expected)
    {
        Assert.True(Math.Abs(expected - LayoutLint.Similarity(a, b)) < 1e-4f, pair);
        // Swapped, the result must be the same, so the pairing may not depend on which layout
        // comes first.
        Assert.True(Math.Abs(expected - LayoutLint.Similarity(b, a)) < 1e-4f, pair + " (the other way)");
    }

    [Fact]
    public void A_level_that_copies_another_with_a_new_timing_is_flagged_and_the_shipped_levels_are_not()
    {
        using var content = new LevelFixture(_ => { });
        var files = new LevelFiles(content.ContentRoot);
        // Level 7 (a standing gear on a peak) again as level 9, the gear spinning faster.
        var copy = File.ReadAllText(files.LevelPath(7)).Replace("\"timeLocalRotate\": 1.0", "\"timeLocalRotate\": 0.5", StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches; this makes sure the timing
        // really differs, so the test is not run on an exact copy.
        Assert.Contains("\"timeLocalRotate\": 0.5", copy, StringComparison.Ordinal);
        // Overwrites the fixture's own level 9, and the name is changed to suit the file.
        File.WriteAllText(files.LevelPath(9), copy.Replace("\"Level07\"", "\"Level09\"", StringComparison.Ordinal));

        var findings = LayoutLint.Check(files.ContentRoot, files.Levels());

        // A pair gives one finding, placed on the later level and naming the earlier one, not one
        // for each side.
        var finding = Assert.Single(findings);
        Assert.Equal("content/levels/Level09.json", finding.File);
        Assert.Contains("near-copy of level 7", finding.Problem, StringComparison.Ordinal);
        // The other half of the rule: the measure must not be so loose that levels which merely
        // resemble each other are flagged.
        Assert.Empty(LayoutLint.Check(PlayHarness.ShippedContent, new LevelFiles(PlayHarness.ShippedContent).Levels()));
    }
}

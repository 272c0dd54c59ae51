/*
 * Checks the level tool's two lints against content with known answers. For LevelLint, each case
 * breaks a copy of Level01 in one way and expects findings at a given JSON pointer with given
 * words, while the shipped levels must give none. For LayoutLint, hand-made layouts with scores
 * worked out beforehand are compared, then a retimed copy of a level is put on disk and must be
 * flagged. The changes run inside LevelFixture's constructor, before the JSON is saved, so the
 * lint reads the broken level from files like any other.
 */
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.Levels;

public sealed class LevelLintTests
{
    /// <summary>
    /// Listed from the content folder, so a level file added there becomes a case without an edit
    /// here.
    /// </summary>
    public static TheoryData<int> ShippedLevels => [.. new LevelFiles(PlayHarness.ShippedContent).Levels()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_has_no_findings(int level) =>
        Assert.Empty(LevelLint.Check(level, PlayHarness.ShippedContent));

    /// <summary>A change to Level01 that a play would trip over, the pointer it must be reported at, and words of the reason.</summary>
    public static TheoryData<string, Func<LevelFixture, string>, string[]> Faults => new()
    {
        {
            "landing point walled in",
            b =>
            {
                // Add appends to the children, so the indices in the pointer found next are not
                // shifted by the wall.
                b.Add("""{ "name": "Block", "template": "Prefabs/Wall", "position": [5.7, -1.1], "scale": [1.6, 1.6] }""");
                // The finding belongs to the landing point that suffers, not to the wall that
                // blocks it.
                return b.Find("EndLand/PointEnd").Pointer;
            },
            ["cannot end there", "cannot be dragged"]
        },
        {
            "landing point above the screen",
            b =>
            {
                var (node, pointer) = b.Find("EndLand/PointEnd");
                // Find hands out the live node of the fixture's tree, so this assignment is what
                // gets saved.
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
                // The person stands 0.2 above the rock's centre. Its own pointer is expected, so
                // it must be the one returned, not the rock's.
                return b.Add("""{ "name": "Waiting1", "template": "Prefabs/WaitingPerson", "position": [0, 2.2] }""");
            },
            ["can never be picked up"]
        },
        {
            "head count beyond the people held",
            b =>
            {
                b.SetLevelScript("totalPerson", 9);
                // SetLevelScript returns no pointer, so this one is written by hand and holds only
                // while LevelScript is the first component of Level01.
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
                b.Add("""{ "name": "Block", "template": "Prefabs/Wall", "position": [0, 2.5], "scale": [3, 3] }""");
                // The strip's offset is taken from the rock: 4.5 - 2 = 2.5, which puts its centre
                // on the centre of the block above.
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
                // Level01 holds 3 people, as the head count case shows. The waiting one makes 4,
                // so the total is raised to match and the rock stays the only fault.
                b.SetLevelScript("totalPerson", 4);
                return b.Add("""{ "name": "Rock1", "template": "Prefabs/Hazards/Rockfall", "position": [0.6, 3.5] }""");
            },
            ["falls on the waiting person"]
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_at_the_object_with_its_reason(string fault, Func<LevelFixture, string> change, string[] reasons)
    {
        string pointer = "";
        // The constructor calls the change at once, so pointer is set before the lint runs.
        using var level = new LevelFixture(b => pointer = change(b));

        var findings = LevelLint.Check(1, level.ContentRoot);

        // The reported path starts at content/ even though the copy lies in a temp folder with
        // another name.
        Assert.All(findings, f => Assert.Equal("content/levels/Level01.json", f.File));
        // Each phrase needs a finding at the expected pointer, but one finding may satisfy several
        // phrases.
        foreach (var reason in reasons)
            Assert.Contains(findings, f => f.Pointer == pointer && f.Problem.Contains(reason, StringComparison.Ordinal));
        // An upper bound, not an exact count: a case with two phrases passes with one finding that
        // holds both or with two findings. A case with one phrase allows exactly one, so a side
        // effect of the change shows up here.
        Assert.True(findings.Count <= reasons.Length, fault + ": unexpected findings: " + string.Join("; ", findings));
    }
}

public sealed class LayoutLintTests
{
    /// <summary>
    /// A 2 by 2 rock unless a case needs another size; the pair after the kind is the position,
    /// then the size.
    /// </summary>
    static LayoutItem Rock(float x, float y, float w = 2, float h = 2) => new("rock", new(x, y), new(w, h));

    /// <summary>
    /// The expected scores equal twice the matched items over the items of both layouts. One more
    /// item gives 2 * 2 / (2 + 3) = 0.8, and one rock of two moved away gives 2 * 1 / 4 = 0.5. Two
    /// empty layouts count as 1, where that division would be 0 / 0. A nudge of (0.5, 0.2), about
    /// 0.54 long, still matches, while a move of 1 does not.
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
        // The score must not depend on which layout is given first, which matters most where the
        // lengths differ.
        Assert.True(Math.Abs(expected - LayoutLint.Similarity(b, a)) < 1e-4f, pair + " (the other way)");
    }

    [Fact]
    public void A_level_that_copies_another_with_a_new_timing_is_flagged_and_the_shipped_levels_are_not()
    {
        // No change is wanted here, only a copy of the content that can be written to and is
        // deleted afterwards.
        using var content = new LevelFixture(_ => { });
        var files = new LevelFiles(content.ContentRoot);
        // Level 7 (a standing gear on a peak) again as level 9, the gear spinning faster.
        var copy = File.ReadAllText(files.LevelPath(7)).Replace("\"timeLocalRotate\": 1.0", "\"timeLocalRotate\": 0.5", StringComparison.Ordinal);
        // Replace returns the text as it was when nothing matches, so this stops the test if level
        // 7 no longer has the old timing.
        Assert.Contains("\"timeLocalRotate\": 0.5", copy, StringComparison.Ordinal);
        File.WriteAllText(files.LevelPath(9), copy.Replace("\"Level07\"", "\"Level09\"", StringComparison.Ordinal));

        var findings = LayoutLint.Check(files, files.Levels());

        // One finding for the pair, placed on the higher number and naming the lower one, not one
        // for each of the two levels.
        var finding = Assert.Single(findings);
        Assert.Equal("content/levels/Level09.json", finding.File);
        Assert.Contains("near-copy of level 7", finding.Problem, StringComparison.Ordinal);
        Assert.Empty(LayoutLint.Check(new LevelFiles(PlayHarness.ShippedContent), new LevelFiles(PlayHarness.ShippedContent).Levels()));
    }
}

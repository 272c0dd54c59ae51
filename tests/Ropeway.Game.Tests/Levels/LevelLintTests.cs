using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.Levels;

[Collection("Singletons")]
public sealed class LevelLintTests
{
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
                b.Add("""{ "name": "Block", "template": "Prefabs/Wall", "position": [5.7, -1.1], "scale": [1.6, 1.6] }""");
                return b.Find("EndLand/PointEnd").Pointer;
            },
            ["cannot end there", "cannot be dragged"]
        },
        {
            "landing point above the screen",
            b =>
            {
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
                return b.Add("""{ "name": "Waiting1", "template": "Prefabs/WaitingPerson", "position": [0, 2.2] }""");
            },
            ["can never be picked up"]
        },
        {
            "head count beyond the people held",
            b =>
            {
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
        using var level = new LevelFixture(b => pointer = change(b));

        var findings = LevelLint.Check(1, level.ContentRoot);

        Assert.All(findings, f => Assert.Equal("content/levels/Level01.json", f.File));
        foreach (var reason in reasons)
            Assert.Contains(findings, f => f.Pointer == pointer && f.Problem.Contains(reason, StringComparison.Ordinal));
        Assert.True(findings.Count <= reasons.Length, fault + ": unexpected findings: " + string.Join("; ", findings));
    }
}

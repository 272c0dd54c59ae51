/*
 * Checks what LevelFile.Load accepts, refuses and warns about. Broken levels are made by swapping
 * text in a sound level's JSON, writing it through FixtureContent and opening it with a new
 * ContentStore. A refusal is a ContentException carrying the file, a pointer into the JSON and the
 * offending value, while a wrong head count only logs a warning, which LogCapture collects. Other
 * tests read the shipped content itself. The expected pointers hold list indexes, so reordering
 * components or children in the fixture's JSON breaks them.
 */
using Ropeway.Game.Playfield;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Playfield;

public sealed class LevelFileTests : IDisposable
{
    readonly FixtureContent _content = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Numbers are padded to two digits but not cut to two, so 1 gives Level01 and 100 gives
    /// Level100.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/Level01")]
    [InlineData(9, "Levels/Level09")]
    [InlineData(10, "Levels/Level10")]
    [InlineData(100, "Levels/Level100")]
    public void Level_numbers_name_their_files(int level, string path) => Assert.Equal(path, LevelFile.PathOf(level));

    [Fact]
    public void Every_shipped_level_loads_clean()
    {
        var store = new ContentStore(PlayHarness.ShippedContent);
        var levels = new Ropeway.LevelTool.LevelFiles(PlayHarness.ShippedContent).Levels();
        // With no levels found the loop would check nothing and the test would still pass.
        Assert.NotEmpty(levels);
        foreach (int level in levels)
            Assert.Equal(LevelFile.FileName(level), LevelFile.Load(store, LevelFile.PathOf(level)).RootName);
        // Read after the loop, so a warning from any of the levels loaded above fails the test.
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row holds the text to find, its replacement, the expected pointer and the expected
    /// value. The value is raw JSON, so a string keeps its quotes. In the last row component 0
    /// changes type but keeps its fields, so totalPerson, with its value 3, is the first one
    /// reported as unknown.
    /// </summary>
    public static TheoryData<string, string, string, string?> BadLevels => new()
    {
        // A field of the wrong kind, caught by the template reader.
        { "\"totalPerson\": 3", "\"totalPerson\": \"five\"", "/components/0/totalPerson", "\"five\"" },
        // An obstacle whose points lie on one line.
        { "\"margin\": 0.35", "\"margin\": 0.35, \"obstacles\": [[[0, 0], [1, 1], [2, 2]]]", "/components/2/obstacles/0", "[[0, 0], [1, 1], [2, 2]]" },
        // An outline with too few points.
        { "\"margin\": 0.35", "\"margin\": 0.35, \"outer\": [[0, 0], [1, 0]]", "/components/2/outer", "[[0, 0], [1, 0]]" },
        { "\"margin\": 0.35", "\"margin\": -1", "/components/2/margin", "-1" },
        // A reference to a child that is not there.
        { "{ \"ref\": \"StartLand/Anchor\" }", "{ \"ref\": \"StartLand/Ancor\" }", "/children/3/components/0/tfFrom/ref", "\"StartLand/Ancor\"" },
        // A field the component does not have.
        { "\"type\": \"LevelScript\",", "\"type\": \"TransferController\",", "/components/0/totalPerson", "3" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_field_fails_with_file_pointer_and_value(string good, string bad, string pointer, string? value)
    {
        var json = FixtureContent.Level();
        // Replace returns the text unchanged when nothing matches. This shows a row that no longer
        // fits the fixture, instead of leaving a puzzling "no exception" failure further down.
        Assert.Contains(good, json);
        var path = _content.Write("Broken", json.Replace(good, bad, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));

        // The error names the file with the content folder and extension, though Load was given
        // only "Levels/Broken".
        Assert.Equal("content/Levels/Broken.json", error.File);
        Assert.Equal(pointer, error.Pointer);
        Assert.Equal(value, error.Value);
        Assert.Contains(error.File, error.Message);
        Assert.Contains(pointer, error.Message);
    }

    [Fact]
    public void A_root_without_a_level_session_is_refused()
    {
        // The text must match the fixture's LevelScript line character for character; otherwise
        // nothing is removed and the level loads. The other two components stay, so the list is
        // present but lacks its session.
        var json = FixtureContent.Level().Replace("{ \"type\": \"LevelScript\", \"totalPerson\": 3, \"startLandScript\": { \"ref\": \"StartLand\" }, \"endLandScript\": { \"ref\": \"EndLand\" }, \"transferController\": { \"ref\": \"\" } },", "", StringComparison.Ordinal);
        var path = _content.Write("NoSession", json);

        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));

        // No single entry is at fault, so the pointer names the whole list.
        Assert.Equal("/components", error.Pointer);
        Assert.Contains("LevelScript", error.Problem);
    }

    [Fact]
    public void A_level_may_name_its_components_with_component_instead_of_type()
    {
        var json = FixtureContent.Level().Replace("\"type\": \"", "\"component\": \"", StringComparison.Ordinal);
        // Proves that the swap took place, since an unchanged level would load as well and the
        // test would show nothing.
        Assert.DoesNotContain("\"type\": \"LevelScript\"", json);
        var path = _content.Write("Named", json);

        Assert.NotNull(LevelFile.Load(new ContentStore(_content.Root), path));
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 2, true)]
    public void A_head_count_that_differs_from_the_people_placed_is_warned_about(int people, int totalPerson, bool warned)
    {
        // One of the people waits out on the level, so the start land gets one fewer. For people =
        // 3 that is 2 on the land plus 1 waiting, which agrees with a totalPerson of 3 but not
        // with 4 or 2.
        var waiting = """{ "name": "Waiting1", "template": "Prefabs/WaitingPerson", "position": [0, -1] },""";
        var path = _content.Write("Count", FixtureContent.Level(people: people - 1, totalPerson: totalPerson, extraChildren: waiting));

        LevelFile.Load(new ContentStore(_content.Root), path);

        var warnings = _log.Messages(LogLevel.Warning).Where(m => m.Contains("/components/0/totalPerson", StringComparison.Ordinal)).ToList();
        Assert.Equal(warned, warnings.Count == 1);
        if (warned)
            Assert.Contains("content/Levels/Count.json", warnings[0]);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, true)]
    public void The_head_count_check_counts_the_people_a_level_sets_on_the_shared_start_land(int people, int totalPerson, bool warned)
    {
        // The start land comes from the shared template and the level overrides its totalPeople.
        // The check must count that overriding number: with 4 people against a totalPerson of 3,
        // the warning has to say that the level holds 4.
        var path = _content.Write("Shared", $$"""
        {
          "name": "Shared",
          "components": [
            { "type": "LevelScript", "totalPerson": {{totalPerson}}, "startLandScript": { "ref": "StartLand" }, "endLandScript": { "ref": "EndLand" }, "transferController": { "ref": "" } },
            { "type": "TransferController", "ropeScript": { "ref": "Rope" }, "startLandScript": { "ref": "StartLand" } },
            { "type": "NavigationMap", "margin": 0.35 },
          ],
          "children": [
            { "name": "StartLand", "template": "Prefabs/StartLand", "position": [-7, -2], "set": { "": { "StartLandScript": { "totalPeople": {{people}} } } } },
            { "name": "EndLand", "template": "Prefabs/EndLand", "position": [7, -2] },
            { "name": "RopeTarget", "template": "Prefabs/RopeTarget", "position": [-4.4, -1] },
            { "name": "Rope", "template": "Prefabs/Rope" },
          ],
        }
        """);

        LevelFile.Load(new ContentStore(_content.Root), path);

        var warnings = _log.Messages(LogLevel.Warning);
        Assert.Equal(warned, warnings.Any(m => m.Contains("content/Levels/Shared.json: /components/0/totalPerson", StringComparison.Ordinal)
            && m.Contains($"holds {people} people ({people} on the start land", StringComparison.Ordinal)));
        // The matching case allows no warnings at all, not just none about the head count.
        if (!warned)
            Assert.Empty(warnings);
    }

    /// <summary>
    /// Marks where the fixture's own rope begins. It must stay in step with the text in
    /// FixtureContent.Level, and including "components" keeps it from matching a rope nested from a
    /// template.
    /// </summary>
    const string PlainRope = """{ "name": "Rope", "components": [""";

    /// <summary>The shipped rope nested in a level that lacks what it names from the level's root.</summary>
    public static TheoryData<string, string, string> RopeWithoutItsEnds => new()
    {
        { "{ \"name\": \"RopeTarget\"", "{ \"name\": \"Target\"", "\"/RopeTarget\"" },
        { "{ \"name\": \"Anchor\"", "{ \"name\": \"Post\"", "\"/StartLand/Anchor\"" },
    };

    [Theory]
    [MemberData(nameof(RopeWithoutItsEnds))]
    public void The_shipped_rope_in_a_level_without_what_it_names_is_refused_at_the_nesting(string good, string bad, string reference)
    {
        var json = FixtureContent.Level();
        // The cut runs from here to the first "] }," after it, which closes the rope's component
        // list and object. The 4 added to that position skips those four characters, so the
        // replacement brings its own comma.
        int rope = json.IndexOf(PlainRope, StringComparison.Ordinal);
        // The fixture's own rope gives way to the shipped one; its references then name the level's objects from its root.
        json = json[..rope] + """{ "name": "Rope", "template": "Prefabs/Rope" },""" + json[(json.IndexOf("] },", rope, StringComparison.Ordinal) + 4)..];
        var path = _content.Write("Nested", json);
        // Loading the unbroken level first shows that the nesting itself is sound, so the failure
        // below comes from the renamed object alone.
        Assert.NotNull(LevelFile.Load(new ContentStore(_content.Root), path));

        path = _content.Write("Broken", json.Replace(good, bad, StringComparison.Ordinal));
        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));

        // The rope is still child 3 after the swap. The error points there, where the level nests
        // the template, and the message also names the template's file.
        Assert.Equal(("content/Levels/Broken.json", "/children/3", reference), (error.File, error.Pointer, error.Value));
        Assert.Contains("content/Prefabs/Rope.json", error.Message);
    }

    /// <summary>
    /// The path must lead to an object with a SpriteRenderer.
    /// </summary>
    static Color ColourOf(LayoutObject layout, string path) =>
        layout.Find(path)!.GetComponent<SpriteRenderer>()!.Value<Color>(nameof(SpriteRenderer.color));

    [Fact]
    public void Every_shipped_cliff_wears_its_lands_colours()
    {
        var store = new ContentStore(PlayHarness.ShippedContent);
        foreach (int level in new Ropeway.LevelTool.LevelFiles(PlayHarness.ShippedContent).Levels())
        {
            var layout = LevelFile.Load(store, LevelFile.PathOf(level)).Layout();
            foreach (var side in new[] { "Start", "End" })
            {
                var ground = ColourOf(layout, side + "Land/Ground");
                var grass = ColourOf(layout, side + "Land/Grass");
                // Rock and Face both take the land's ground colour and Turf takes its grass. The
                // level number is in both tuples only so that a failure shows which level is
                // wrong.
                Assert.Equal((level, ground, ground, grass),
                    (level, ColourOf(layout, side + "Cliff/Rock"), ColourOf(layout, side + "Cliff/Face"), ColourOf(layout, side + "Cliff/Turf")));
            }
        }
    }

    /// <summary>The shipped lands and cliffs, the start land coloured by the level and the end land left as the template has it.</summary>
    static string Coloured(string ground) => $$"""
        {
          "name": "Coloured",
          "components": [
            { "type": "LevelScript", "totalPerson": 5, "startLandScript": { "ref": "StartLand" }, "endLandScript": { "ref": "EndLand" }, "transferController": { "ref": "" } },
            { "type": "TransferController", "ropeScript": { "ref": "Rope" }, "startLandScript": { "ref": "StartLand" } },
            { "type": "NavigationMap", "margin": 0.35 },
          ],
          "children": [
            { "name": "StartCliff", "template": "Prefabs/StartCliff", "position": [-7, -2] },
            { "name": "EndCliff", "template": "Prefabs/EndCliff", "position": [7, -2] },
            { "name": "StartLand", "template": "Prefabs/StartLand", "position": [-7, -2], "set": { "Ground": { "SpriteRenderer": { "color": {{ground}} } } } },
            { "name": "EndLand", "template": "Prefabs/EndLand", "position": [7, -2] },
            { "name": "RopeTarget", "template": "Prefabs/RopeTarget", "position": [-4.4, -1] },
            { "name": "Rope", "template": "Prefabs/Rope" },
          ],
        }
        """;

    [Fact]
    public void A_cliff_takes_the_colours_its_level_gives_the_land_and_a_bad_one_is_named_where_the_level_writes_it()
    {
        var layout = LevelFile.Load(new ContentStore(_content.Root), _content.Write("Coloured", Coloured("\"#123456\""))).Layout();
        Color.TryParseHex("#123456", out var given);
        Assert.Equal((given, given), (ColourOf(layout, "StartCliff/Rock"), ColourOf(layout, "StartCliff/Face")));
        // The level sets only the ground colour, so the turf must follow the grass the template
        // gives the land. The end land sets nothing, and its cliff must match the template's
        // colours.
        Assert.Equal(ColourOf(layout, "StartLand/Grass"), ColourOf(layout, "StartCliff/Turf"));
        Assert.Equal((ColourOf(layout, "EndLand/Ground"), ColourOf(layout, "EndLand/Grass")), (ColourOf(layout, "EndCliff/Rock"), ColourOf(layout, "EndCliff/Turf")));

        // Five hex digits, a word, and a list whose last number is 2. Each is pasted in as raw
        // JSON, so it can be compared directly with the error's value.
        foreach (var bad in new[] { "\"#12345\"", "\"sand\"", "[1, 0.5, 2]" })
        {
            var path = _content.Write("BadColour", Coloured(bad));
            var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));
            // The start land is child 2 because the two cliffs come before it. The start cliff
            // borrows this colour and stands earlier in the list, yet the error must name the
            // place where the level wrote it.
            Assert.Equal(("content/Levels/BadColour.json", "/children/2/set/Ground/SpriteRenderer/color", bad), (error.File, error.Pointer, error.Value));
            Assert.Contains("content/Levels/BadColour.json: /children/2/set/Ground/SpriteRenderer/color", error.Message);
        }
    }

    [Fact]
    public void A_cliff_in_a_level_whose_land_has_no_colours_to_give_is_refused_at_the_nesting()
    {
        // The fixture's lands are bare: no Ground, no Grass.
        var json = FixtureContent.Level(extraChildren: """{ "name": "StartCliff", "template": "Prefabs/StartCliff", "position": [-7, -2] },""");
        var path = _content.Write("Bare", json);

        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));

        // The extra child follows the two lands, so the cliff is child 2. The pointer names the
        // nesting in the level, while the message adds the template's own reference and the child
        // that could not be found.
        Assert.Equal(("content/Levels/Bare.json", "/children/2", "\"/StartLand/Ground\""), (error.File, error.Pointer, error.Value));
        Assert.Contains("no child 'Ground' under 'StartLand'", error.Message);
        Assert.Contains("content/Prefabs/StartCliff.json: /children/0/components/0/color/ref", error.Message);
    }
}

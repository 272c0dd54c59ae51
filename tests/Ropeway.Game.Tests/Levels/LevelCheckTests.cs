/*
 * Writes small broken or borderline levels into a temporary content folder, loads them through
 * LevelFile.Load, and checks that a refusal names the right file, pointer and value. The fixture
 * supplies a playable level; each case swaps a piece of its text or slips extra children in
 * between its lands and its rope. Refused carries the failing cases, while the loading cases call
 * LevelFile.Load themselves. xUnit builds a new instance for each case, so content folder and log
 * start fresh every time.
 */
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Playfield;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// Layouts the template reader takes but the game cannot play: references left empty, hazards
/// whose tweens or shots cannot run, and levels too big for a frame. Each is refused when the
/// level loads, at the faulty value.
/// </summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// The file name must match the "Broken" that Refused writes, since refusals report the file by
    /// this path.
    /// </summary>
    const string Level = "content/Levels/Broken.json";
    readonly FixtureContent _content = new();
    readonly LogCapture _log = new();

    public LevelCheckTests()
    {
        // The fixture brings the top-level templates; the hazards live one folder down.
        var hazards = Path.Combine(_content.Root, "Prefabs", "Hazards");
        // File.Copy does not create folders, so this one has to exist before the loop. Without the
        // copies, the Gear, Pendulum and Cannon nestings would have no template to load.
        Directory.CreateDirectory(hazards);
        foreach (var file in Directory.GetFiles(Path.Combine(PlayHarness.ShippedContent, "Prefabs", "Hazards")))
            File.Copy(file, Path.Combine(hazards, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Writes the level and returns the refusal for the caller to inspect. Each call opens its own
    /// store, so no layout from an earlier load can answer. Assert.Throws wants exactly
    /// ContentException: a level that loads, or any other exception type, fails the test.
    /// </summary>
    ContentException Refused(string json)
    {
        var path = _content.Write("Broken", json);
        return Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_content.Root), path));
    }

    /// <summary>
    /// One gear as a child of the level, with the given values set on its GearScript. The trailing
    /// comma is needed because the fixture puts further children after it. Replacing the @ spares
    /// the JSON's many braces from being escaped.
    /// </summary>
    static string Gear(string values) =>
        """{ "name": "G", "template": "Prefabs/Hazards/Gear", "position": [0, 2], "set": { "": { "GearScript": { @ } } } },""".Replace("@", values, StringComparison.Ordinal);

    static string Pendulum(string values) =>
        """{ "name": "P", "template": "Prefabs/Hazards/Pendulum", "position": [0, 3], "set": { "": { "BobScript": { @ } } } },""".Replace("@", values, StringComparison.Ordinal);

    /// <summary>
    /// Unlike the gear and the pendulum, this takes the whole content of "set", because some cases
    /// move the Muzzle child and others change the CannonScript.
    /// </summary>
    static string Cannon(string set) =>
        """{ "name": "C", "template": "Prefabs/Hazards/Cannon", "position": [0, 3], "set": { @ } },""".Replace("@", set, StringComparison.Ordinal);

    /// <summary>
    /// Each row holds the text to find, its replacement, then the expected pointer, value and part
    /// of the problem. A property left out has no value to report, so null is expected; one written
    /// as null is reported as the text "null". With no extras the Rope is the fourth child, hence
    /// /children/3 for its lineRenderer.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> MissingReferences => new()
    {
        // Left out, set to null, set to null by a nesting; the fixture's children are StartLand,
        // EndLand, any extras, RopeTarget and Rope.
        { "\"startLandScript\": { \"ref\": \"StartLand\" }, \"endLandScript\"", "\"endLandScript\"", "/components/0/startLandScript", null, "LevelScript.startLandScript" },
        { "\"ropeScript\": { \"ref\": \"Rope\" }", "\"ropeScript\": null", "/components/1/ropeScript", "null", "TransferController.ropeScript" },
        { "\"lineRenderer\": { \"ref\": \"Rope\" }, ", "", "/children/3/components/0/lineRenderer", null, "RopeScript.lineRenderer" },
        { "\"groupPeople\": { \"ref\": \"EndLand/People\" }, ", "", "/children/1/components/0/groupPeople", null, "EndLandScript.groupPeople" },
        { "\"prefPersonScript\": \"Prefabs/Person\", ", "", "/children/0/children/0/components/0/prefPersonScript", null, "start land's people" },
    };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_reference_the_level_needs_must_be_set(string good, string bad, string pointer, string? value, string problem)
    {
        var json = FixtureContent.Level();
        // Replace returns the text unchanged when it finds nothing. This check makes a change in
        // the fixture's wording fail here, at the missing text, and not later as a level that
        // loads.
        Assert.Contains(good, json);

        var error = Refused(json.Replace(good, bad, StringComparison.Ordinal));

        Assert.Equal((Level, pointer, value), (error.File, error.Pointer, error.Value));
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void A_nesting_that_clears_a_reference_its_template_needs_is_refused()
    {
        // The first extra child follows StartLand and EndLand, so it sits at /children/2. The
        // pointer must lead to the nesting's own null in the level file, where the author can
        // correct it, and not into the gear's template.
        var error = Refused(FixtureContent.Level(extraChildren: Gear("\"transformLocalRotate\": null")));

        Assert.Equal((Level, "/children/2/set//GearScript/transformLocalRotate", "null"), (error.File, error.Pointer, error.Value));
        Assert.Contains("GearScript.transformLocalRotate", error.Problem);
    }

    /// <summary>
    /// Expected values are written as the check reports them, not as typed: a Muzzle position of
    /// [0, 0] comes back as [0, 0, 0], with the third coordinate filled in. The hazard is the only
    /// extra child, so every pointer starts at /children/2.
    /// </summary>
    public static TheoryData<string, string, string?> BadHazards => new()
    {
        { Gear("\"timeLocalRotate\": 0"), "/children/2/set//GearScript/timeLocalRotate", "0" },
        { Gear("\"type\": \"Rotation\", \"timeRotate\": -1"), "/children/2/set//GearScript/timeRotate", "-1" },
        { Gear("\"type\": \"Move\", \"timeMove\": 0"), "/children/2/set//GearScript/timeMove", "0" },
        { Gear("\"type\": \"Move\", \"tfB\": null"), "/children/2/set//GearScript/tfB", "null" },
        { Pendulum("\"maxAngle\": 30, \"time\": 0"), "/children/2/set//BobScript/time", "0" },
        { Pendulum("\"maxAngle\": -10, \"time\": -2"), "/children/2/set//BobScript/time", "-2" },
        { Cannon("\"Muzzle\": { \"position\": [0, 0] }"), "/children/2/set/Muzzle/position", "[0, 0, 0]" },
        { Cannon("\"\": { \"CannonScript\": { \"tfPointFire\": { \"ref\": \"\" } } }"), "/children/2/set//CannonScript/tfPointFire/ref", "\"\"" },
        { Cannon("\"\": { \"CannonScript\": { \"speedFire\": 0 } }"), "/children/2/set//CannonScript/speedFire", "0" },
    };

    [Theory]
    [MemberData(nameof(BadHazards))]
    public void A_hazard_that_cannot_run_is_refused_at_its_value(string hazard, string pointer, string? value)
    {
        var error = Refused(FixtureContent.Level(extraChildren: hazard));

        Assert.Equal((Level, pointer, value), (error.File, error.Pointer, error.Value));
    }

    /// <summary>
    /// These rows sit just across the line from BadHazards. A pendulum time of 0 passes because
    /// maxAngle is 0 too, while 30 degrees with the same time is refused. A speedFire of -3 passes
    /// where 0 does not, and a Muzzle only 0.001 away from the cannon's origin is far enough.
    /// </summary>
    public static TheoryData<string> GoodHazards => new()
    {
        // Durations only count where the hazard uses them; a cannon may fire every frame.
        Gear("\"type\": \"Stand\", \"timeMove\": 0, \"timeRotate\": 0"),
        Gear("\"type\": \"Rotation\", \"timeMove\": -1, \"tfA\": null"),
        Pendulum("\"maxAngle\": 0, \"time\": 0"),
        Cannon("\"\": { \"CannonScript\": { \"timeFire\": 0, \"speedFire\": -3 } }, \"Muzzle\": { \"position\": [0, 1e-3] }"),
    };

    [Theory]
    [MemberData(nameof(GoodHazards))]
    public void A_hazard_that_can_run_loads(string hazard)
    {
        var path = _content.Write("Fine", FixtureContent.Level(extraChildren: hazard));
        // A refusal would throw out of Load and fail the test, so reaching the assertion is most
        // of the proof.
        Assert.NotNull(LevelFile.Load(new ContentStore(_content.Root), path));
    }

    /// <summary>
    /// Lays the children out in rows of twenty: number 45 is named X45 and stands at [5, 2]. Names
    /// start from X0 on every call, so two batches in one level need renaming to stay distinct.
    /// </summary>
    static string Many(int count, string template) =>
        string.Concat(Enumerable.Range(0, count).Select(i => $$"""{ "name": "X{{i}}", "template": "{{template}}", "position": [{{i % 20}}, {{i / 20}}] },"""));

    /// <summary>
    /// The second column is a count passed on to Many, unused for people and vertices. Extras start
    /// at index 2, so X97 is /children/99 and X100 is /children/102. For waiting people, 3 in the
    /// start land plus 98 extras make 101, one above the cap, and the last of them is named.
    /// </summary>
    public static TheoryData<string, int, string, string?> OverTheCaps => new()
    {
        { "people", 0, "/children/0/components/0/totalPeople", "101" },
        { "waiting", LevelFile.MaxPeople - 2, "/children/99", "\"X97\"" },
        { "walls", LevelFile.MaxWalls, "/children/102", "\"X100\"" },
        { "hazards", LevelFile.MaxHazards, "/children/102", "\"X100\"" },
        { "vertices", 0, "/components/2/obstacles/0", null },
    };

    [Theory]
    [MemberData(nameof(OverTheCaps))]
    public void A_level_too_big_for_a_frame_is_refused(string what, int under, string pointer, string? value)
    {
        // Each arm goes exactly one over a single cap. The last arm, reached by "vertices", draws
        // one outline that zigzags through [0, 0], [1, 1], [2, 0] and so on, with one point more
        // than allowed.
        var json = what switch
        {
            "people" => FixtureContent.Level(people: LevelFile.MaxPeople + 1, totalPerson: LevelFile.MaxPeople + 1),
            "waiting" => FixtureContent.Level(people: 3, extraChildren: Many(under, "Prefabs/WaitingPerson")),
            "walls" => FixtureContent.Level(extraChildren: Many(under + 1, "Prefabs/Wall")),
            "hazards" => FixtureContent.Level(extraChildren: Many(under + 1, "Prefabs/Spikes")),
            _ => FixtureContent.Level(mapFields: ", \"obstacles\": [[" + string.Join(", ", Enumerable.Range(0, LevelFile.MaxMapVertices + 1).Select(i => $"[{i}, {i % 2}]")) + "]]"),
        };

        var error = Refused(json);

        Assert.Equal((Level, pointer, value), (error.File, error.Pointer, error.Value));
        // Tells a refusal for size from any other refusal that might land on the same pointer.
        Assert.Contains("at most", error.Problem);
    }

    /// <summary>
    /// The expected text is the position as read: three coordinates, with -2e7 written out as
    /// -20000000. In the last case 10 * 3e38 is 3e39, past the largest float of about 3.4e38, and
    /// the refusal points at the child and not at the parent that carries the scale.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Far", "position": [1e38, 0] },""", "/children/2/position", "[1E+38, 0, 0]")]
    [InlineData("""{ "name": "Far", "position": [0, -2e7] },""", "/children/2/position", "[0, -20000000, 0]")]
    // Finite on its own, out of reach once the parent's scale is applied.
    [InlineData("""{ "name": "Big", "scale": 3e38, "children": [ { "name": "Far", "position": [10, 0] } ] },""", "/children/2/children/0/position", "[10, 0, 0]")]
    public void An_object_beyond_the_reach_of_a_level_is_refused(string child, string pointer, string value)
    {
        var error = Refused(FixtureContent.Level(extraChildren: child));

        Assert.Equal((Level, pointer, value), (error.File, error.Pointer, error.Value));
        Assert.Contains("world units a level may span", error.Problem);
    }

    [Fact]
    public void A_level_at_every_cap_loads()
    {
        // One person fewer in the start land leaves room for the waiting one, so the head count is
        // exactly MaxPeople and agrees with totalPerson. Walls and spikes are renamed to W and S
        // because every batch from Many begins at X0.
        var json = FixtureContent.Level(people: LevelFile.MaxPeople - 1, totalPerson: LevelFile.MaxPeople,
            extraChildren: Many(1, "Prefabs/WaitingPerson") + Many(LevelFile.MaxWalls, "Prefabs/Wall").Replace("\"X", "\"W", StringComparison.Ordinal)
                + Many(LevelFile.MaxHazards, "Prefabs/Spikes").Replace("\"X", "\"S", StringComparison.Ordinal));
        var path = _content.Write("Full", json);

        Assert.NotNull(LevelFile.Load(new ContentStore(_content.Root), path));
        // A totalPerson that disagrees with the people present would leave a warning here even
        // though the level loads.
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_second_start_of_a_level_reuses_the_checked_layout_without_reading_the_file()
    {
        // Two people against a totalPerson of 5 provokes the head count warning that is counted at
        // the end.
        var path = _content.Write("Twice", FixtureContent.Level(people: 2, totalPerson: 5));
        var store = new ContentStore(_content.Root);
        var first = LevelFile.Load(store, path);
        // Spoils the file between the two loads of the same store, so a second load that read it
        // again could not return a layout.
        File.WriteAllText(Path.Combine(_content.Root, "Levels", "Twice.json"), "{ not json");

        Assert.Same(first, LevelFile.Load(store, path));
        // The head count is warned about once, when the layout is checked.
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("totalPerson", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_level_is_refused_again_at_its_next_start()
    {
        var path = _content.Write("Broken", FixtureContent.Level(extraChildren: Gear("\"timeLocalRotate\": 0")));
        // Both loads use this one store: a failed check must not leave behind a layout that the
        // second load would hand out as good.
        var store = new ContentStore(_content.Root);

        var first = Assert.Throws<ContentException>(() => LevelFile.Load(store, path));
        var again = Assert.Throws<ContentException>(() => LevelFile.Load(store, path));

        Assert.Equal(first.Message, again.Message);
    }
}

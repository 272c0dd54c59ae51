/*
 * Exercises the path from JSON content to live scene objects: a test writes files through
 * TestEngine, LoadTemplate parses and checks them, and Instantiate builds a copy in the scene
 * whose objects and fields are then compared with the JSON. Sample is the probe component, its
 * field names serving as the JSON keys, and its Awake records what was already bound at that
 * moment. The test class constructor registers this assembly's component classes first, because
 * content names them by plain strings such as "Sample". Faulty content has to surface as a
 * ContentException carrying the file, a pointer into the JSON and the offending value.
 */
using System.Numerics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Resources;

/// <summary>
/// Content may give a member by name or by number, so the numbers matter: "moods": [0, "Scared"]
/// reads as Calm, Scared. A number without a member (7) is refused, and so is a number written as a
/// string ("1").
/// </summary>
public enum Mood
{
    Calm = 0,
    Scared = 1,
}

/// <summary>
/// Plain class with no Component base, read in two ways: as the nested "settings" object of a
/// Sample, and as a whole file through LoadRecord. The JSON keys are the field names.
/// </summary>
public sealed class Settings
{
    public int count;
    /// <summary>
    /// Each point is a two-number array, so [[0, 1], [2]] fails at index 1 and the pointer ends in
    /// /points/1.
    /// </summary>
    public List<Vector2> points = [];
}

/// <summary>A component with one field of every kind content can set.</summary>
public sealed class Sample : Component
{
    /// <summary>
    /// Takes whole numbers only: 1.5 is refused at load, not rounded.
    /// </summary>
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public Mood mood;
    public Vector2 offset;
    public Vector3 where;
    /// <summary>
    /// Written in content as a hex string with alpha last; a colour word such as "red" is refused.
    /// </summary>
    public Color tint;
    public int[] numbers = [];
    public List<Mood> moods = [];
    /// <summary>
    /// Stays null when content leaves the key out, so tests read it only from templates that set
    /// it.
    /// </summary>
    public Settings? settings;
    /// <summary>
    /// Bound from { "ref": path }, where the path walks child names from the root of the template
    /// copy, not from the object that holds this component. The field receives the Transform of the
    /// object found.
    /// </summary>
    public Transform? tfTarget;
    /// <summary>
    /// An empty path names the root of the copy itself, so { "ref": "" } on the root component
    /// yields its own object.
    /// </summary>
    public SceneObject? other;
    /// <summary>
    /// The path names an object, and the field gets the Sample on it. An object that exists but has
    /// no Sample is a load error ("has no Sample").
    /// </summary>
    public Sample? sibling;
    /// <summary>
    /// Given as a content path string, not as a ref. It holds the template itself, and no copy is
    /// made for it.
    /// </summary>
    public Template? prefab;
    /// <summary>
    /// Filled in by Awake, not by content, which makes it a snapshot of what was set when the
    /// component woke.
    /// </summary>
    public string woke = "";

    /// <summary>
    /// Joins the count and the target's name: count 3 with target Anchor gives "3:Anchor", and
    /// without a target the part after the colon is empty, as in "3:".
    /// </summary>
    protected override void Awake()
    {
        // Fields are set before Awake, and the whole copy exists by then.
        woke = $"{count}:{tfTarget?.SceneObject.Name}";
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so each one works with its own engine, content
/// and scene, and files written by one test do not reach the next.
/// </summary>
public class TemplateTests : IDisposable
{
    readonly TestEngine _t = new();

    /// <summary>
    /// Runs once per test case, so the same assembly is registered repeatedly within one test run.
    /// Without it "Sample" and "Typed" could not be resolved from content.
    /// </summary>
    public TemplateTests() => ComponentTypes.Register(typeof(Sample).Assembly);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Shared fixture for nesting and prefab fields. Its tag and count of 1 let a test tell values
    /// inherited from this file from values set by the file that nests it.
    /// </summary>
    const string Person = """{ "name": "Person", "tag": "People", "components": [ { "type": "Sample", "count": 1 } ] }""";

    /// <summary>
    /// One level uses each kind of field at once, along with nested children, a nested template and
    /// disabled or inactive parts, so a single copy shows that they work together.
    /// </summary>
    [Fact]
    public void A_template_copy_has_its_tree_transforms_fields_and_references()
    {
        _t.WriteContent("Prefabs/Person", Person);
        _t.WriteContent("Levels/Level01", """
        {
          // Comments and trailing commas are fine in content.
          "name": "Level01",
          "position": [1, 2],
          "components": [
            {
              "type": "Sample",
              "count": 3, "speed": 2.5, "flag": true, "label": "hi", "mood": "Scared",
              "offset": [1, -1], "where": [1, 2, 3], "tint": "#FF000080",
              "numbers": [4, 5], "moods": [0, "Scared"],
              "settings": { "count": 2, "points": [[0, 1], [2, 3]] },
              "tfTarget": { "ref": "Start/Anchor" }, "other": { "ref": "" },
              "sibling": { "ref": "Start" }, "prefab": "Prefabs/Person",
            },
          ],
          "children": [
            { "name": "Start", "rotation": 90, "scale": [2, 2],
              "components": [ { "type": "Sample", "enabled": false } ],
              "children": [ { "name": "Anchor", "position": [1, 0], "active": false } ] },
            { "template": "Prefabs/Person", "name": "Waiting", "position": [5, 0] },
          ],
        }
        """);

        // The file was written as "Levels/Level01", so this lower-case path also checks that
        // lookup ignores case.
        var level = _t.Engine.Content.LoadTemplate("levels/level01").Instantiate(_t.Scene);
        var s = level.GetComponent<Sample>()!;

        Assert.Equal((3, 2.5f, true, "hi", Mood.Scared), (s.count, s.speed, s.flag, s.label, s.mood));
        Assert.Equal((new Vector2(1, -1), new Vector3(1, 2, 3)), (s.offset, s.where));
        // "#FF000080" splits into FF, 00, 00 and 80: full red, no green or blue, and an alpha of
        // hex 80, which is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal([4, 5], s.numbers);
        Assert.Equal([Mood.Calm, Mood.Scared], s.moods);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], s.settings!.points);
        Assert.Same(level, s.other);
        Assert.Equal("3:Anchor", s.woke);
        // The reference binds although the Sample on Start is disabled, as the next assertion
        // shows.
        Assert.Same(level.Find("Start")!.GetComponent<Sample>(), s.sibling);
        Assert.False(s.sibling!.Enabled);
        Assert.Equal("Person", s.prefab!.RootName);

        // Anchor is inactive, yet the path still finds it. Its world position builds up from local
        // (1, 0): doubled to (2, 0), turned to (0, 2), then moved by the level's own (1, 2) to (1,
        // 4).
        var anchor = s.tfTarget!;
        Assert.False(anchor.SceneObject.ActiveSelf);
        // Start is turned 90° and doubled: its child one unit along x lands two units up.
        AssertNear(new Vector3(1, 4, 0), anchor.Position);

        // The nesting replaces the name and position, while the tag and the component come from
        // the Person file. Its (5, 0) is local to the level at (1, 2), giving (6, 2).
        var waiting = level.Find("Waiting")!;
        Assert.Equal("People", waiting.Tag);
        Assert.Equal(1, waiting.GetComponent<Sample>()!.count);
        AssertNear(new Vector3(6, 2, 0), waiting.Transform.Position);
    }

    /// <summary>
    /// First comes before Second in the file, so its references can be bound only once the whole
    /// tree exists. Binding while objects are being created would find no Second yet.
    /// </summary>
    [Fact]
    public void A_reference_may_point_to_a_later_sibling_of_its_object()
    {
        _t.WriteContent("A", """
        { "name": "A", "children": [
            { "name": "First", "components": [ { "type": "Sample", "sibling": { "ref": "Second" }, "tfTarget": { "ref": "Second/Deep" } } ] },
            { "name": "Second", "components": [ { "type": "Sample", "count": 2 } ], "children": [ { "name": "Deep" } ] } ] }
        """);
        var copy = _t.Engine.Content.LoadTemplate("A").Instantiate(_t.Scene);
        var first = copy.Find("First")!.GetComponent<Sample>()!;
        Assert.Equal(2, first.sibling!.count);
        Assert.Equal("Deep", first.tfTarget!.SceneObject.Name);
    }

    /// <summary>
    /// Arrays and records are reference types. If copies shared the parsed values, writing 9
    /// through the first copy would show up in the second.
    /// </summary>
    [Fact]
    public void Each_copy_gets_its_own_lists_and_records()
    {
        _t.WriteContent("A", """{ "name": "A", "components": [ { "type": "Sample", "numbers": [1], "settings": { "count": 1 } } ] }""");
        var template = _t.Engine.Content.LoadTemplate("A");
        var first = template.Instantiate<Sample>(_t.Scene);
        var second = template.Instantiate<Sample>(_t.Scene);

        first.numbers[0] = 9;
        first.settings!.count = 9;
        Assert.Equal(1, second.numbers[0]);
        Assert.Equal(1, second.settings!.count);
        // Loading again, here with different case, returns the same Template instance, so the
        // copies above are independent despite a shared template.
        Assert.Same(template, _t.Engine.Content.LoadTemplate("a"));
    }

    /// <summary>
    /// The file's position is local to the parent: (1, 0) under a holder at x = 10 ends at x = 11.
    /// Read as a world position it would end at 1.
    /// </summary>
    [Fact]
    public void A_copy_goes_under_the_given_parent_at_its_local_values()
    {
        _t.WriteContent("A", """{ "name": "A", "position": [1, 0] }""");
        var holder = _t.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);

        var copy = _t.Engine.Content.LoadTemplate("A").Instantiate(_t.Scene, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        AssertNear(new Vector3(11, 0, 0), copy.Transform.Position);
    }

    /// <summary>Bad content: the pointer and the value in the error lead straight to the fault.</summary>
    public static TheoryData<string, string, string?, string> BadContent => new()
    {
        { """{ "components": [] }""", "/name", null, "needs a name" },
        { """{ "name": "A", "colour": 1 }""", "/colour", "1", "unknown key" },
        { """{ "name": "A", "components": [ { "type": "Nope" } ] }""", "/components/0/type", "\"Nope\"", "no component class" },
        { """{ "name": "A", "components": [ { "type": "Sample", "cout": 1 } ] }""", "/components/0/cout", "1", "no settable field 'cout'" },
        { """{ "name": "A", "components": [ { "type": "Sample", "count": 1.5 } ] }""", "/components/0/count", "1.5", "whole number" },
        { """{ "name": "A", "components": [ { "type": "Sample", "speed": "fast" } ] }""", "/components/0/speed", "\"fast\"", "expected a number" },
        { """{ "name": "A", "components": [ { "type": "Sample", "mood": 7 } ] }""", "/components/0/mood", "7", "one of Mood: Calm, Scared" },
        { """{ "name": "A", "components": [ { "type": "Sample", "mood": "1" } ] }""", "/components/0/mood", "\"1\"", "one of Mood" },
        { """{ "name": "A", "components": [ { "type": "Sample", "offset": [1] } ] }""", "/components/0/offset", "[1]", "2 numbers" },
        { """{ "name": "A", "components": [ { "type": "Sample", "tint": "red" } ] }""", "/components/0/tint", "\"red\"", "colour" },
        { """{ "name": "A", "components": [ { "type": "Sample", "numbers": [1, "x"] } ] }""", "/components/0/numbers/1", "\"x\"", "whole number" },
        { """{ "name": "A", "components": [ { "type": "Sample", "settings": { "points": [[0, 1], [2]] } } ] }""", "/components/0/settings/points/1", "[2]", "2 numbers" },
        { """{ "name": "A", "components": [ { "type": "Sample", "tfTarget": { "ref": "Missing" } } ] }""", "/components/0/tfTarget/ref", "\"Missing\"", "no child 'Missing'" },
        { """{ "name": "A", "components": [ { "type": "Sample", "sibling": { "ref": "B" } } ], "children": [ { "name": "B" } ] }""", "/components/0/sibling/ref", "\"B\"", "has no Sample" },
        { """{ "name": "A", "components": [ { "type": "Sample", "prefab": "Prefabs/None" } ] }""", "/components/0/prefab", "\"Prefabs/None\"", "no template" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/None" } ] }""", "/children/0/template", "\"Prefabs/None\"", "no template" },
        { """{ "name": "A", "children": [ { "name": "B", "position": [0, "y"] } ] }""", "/children/0/position/1", "\"y\"", "expected a number" },
        { """{ "name": "A", "children": [ 3 ] }""", "/children/0", "3", "expected an object" },
        { """{ "name": "A", "children": [ { "name": "B" }, { "name": "C", "active": 1, } ] }""", "/children/1/active", "1", "true or false" },
        { """{ "name": "A", "children": [ { "name": "B", } { "name": "C" } ] }""", "/children/0", "{ \"name\": \"C\" } ] }", "not valid JSON at line 1" },
        { """{ "name": "A", "components": [ { "type": "Sample", "count": 1, """, "/components/0/count", "end of file", "not valid JSON" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "Hat": { "position": [0, 1] } } } ] }""", "/children/0/set/Hat", "{ \"position\": [0, 1] }", "no child 'Hat'" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "": { "Sampel": { "count": 2 } } } } ] }""", "/children/0/set//Sampel", "{ \"count\": 2 }", "no component class" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "": { "Sample": { "cout": 2 } } } } ] }""", "/children/0/set//Sample/cout", "2", "no settable field 'cout'" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "": { "Sample": { "mood": "Angry" } } } } ] }""", "/children/0/set//Sample/mood", "\"Angry\"", "one of Mood" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "": { "Sample": { "tfTarget": { "ref": "Start" } } } } } ], "components": [ { "type": "Sample" } ] }""", "/children/0/set//Sample/tfTarget/ref", "\"Start\"", "no child 'Start' under 'Person'" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "": { "position": "up" } } } ] }""", "/children/0/set//position", "\"up\"", "2 to 3 numbers" },
        { """{ "name": "A", "children": [ { "template": "Prefabs/Person", "set": { "": { "SpriteRenderer": {} } } } ] }""", "/children/0/set//SpriteRenderer", "{}", "'(root)' has no SpriteRenderer" },
        { """{ "name": "A", "children": [ { "name": "B", "set": {} } ] }""", "/children/0/set", "{}", "only a nested template" },
        { """{ "name": "A", "children": [ { "template": "Levels/Bad" } ] }""", "/children/0/template", "\"Levels/Bad\"", "cannot nest itself" },
    };

    /// <summary>
    /// Each row must fail in LoadTemplate alone, with no copy made. The pointer lists keys and
    /// indexes from the document root, and an empty key leaves an empty segment: "set": { "": {
    /// "Sampel": ... } } gives /children/0/set//Sampel. A null value means there is nothing to
    /// quote, as with a missing name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_fails_at_load_naming_the_file_the_pointer_and_the_value(string json, string pointer, string? value, string problem)
    {
        // Several rows nest Person, so it has to exist and be valid; otherwise they would fail for
        // a missing template and not for the fault they describe.
        _t.WriteContent("Prefabs/Person", Person);
        // The path is part of the data: the last row nests "Levels/Bad", which makes the file nest
        // itself.
        _t.WriteContent("Levels/Bad", json);
        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Bad"));

        Assert.Equal("content/Levels/Bad.json", ex.File);
        Assert.Equal(pointer, ex.Pointer);
        Assert.Equal(value, ex.Value);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith("content/Levels/Bad.json: " + pointer + ":", ex.Message);
    }

    /// <summary>
    /// Keys in "set" are object paths inside the nested copy, with "" for its root. The second,
    /// plain nesting of the same file is the control: if the values were written into the shared
    /// template, they would show there too.
    /// </summary>
    [Fact]
    public void A_nesting_sets_values_inside_its_copy_and_leaves_the_template_and_other_copies_alone()
    {
        _t.WriteContent("Prefabs/Hazard", """
        {
          "name": "Hazard",
          "components": [ { "type": "Sample", "count": 1, "mood": "Calm", "tfTarget": { "ref": "A" } } ],
          "children": [ { "name": "A", "position": [1, 0] }, { "name": "B", "components": [ { "type": "Sample", "label": "b" } ] } ],
        }
        """);
        _t.WriteContent("Levels/Level01", """
        {
          "name": "Level01",
          "children": [
            { "template": "Prefabs/Hazard", "name": "Moved", "position": [10, 0],
              "set": {
                "": { "Sample": { "count": 5, "mood": "Scared", "tfTarget": { "ref": "B" } } },
                "A": { "position": [-3, 2], "active": false },
                "B": { "tag": "Danger", "Sample": { "label": "changed" } },
              } },
            { "template": "Prefabs/Hazard", "name": "Plain" },
          ],
        }
        """);

        var level = _t.Engine.Content.LoadTemplate("Levels/Level01").Instantiate(_t.Scene);
        var moved = level.Find("Moved")!;
        var s = moved.GetComponent<Sample>()!;
        Assert.Equal((5, Mood.Scared), (s.count, s.mood));
        // Set before the copy wakes, so Awake already sees the level's values.
        Assert.Equal("5:B", s.woke);
        // A reference given in "set" still starts at the nested copy, so "B" is Moved's own B and
        // not a child of the level.
        Assert.Same(moved.Find("B")!.Transform, s.tfTarget);
        var a = moved.Find("A")!;
        // The set position replaces the template's (1, 0) and is not added to it: Moved at x = 10
        // with -3 gives 7, where adding would give 8.
        AssertNear(new Vector3(7, 2, 0), a.Transform.Position);
        Assert.False(a.ActiveSelf);
        Assert.Equal(("Danger", "changed"), (moved.Find("B")!.Tag, moved.Find("B")!.GetComponent<Sample>()!.label));

        var plain = level.Find("Plain")!;
        Assert.Equal("1:A", plain.GetComponent<Sample>()!.woke);
        Assert.Equal("b", plain.Find("B")!.GetComponent<Sample>()!.label);
        AssertNear(new Vector3(1, 0, 0), plain.Find("A")!.Transform.Position);
    }

    /// <summary>
    /// Values merge field by field, from the inside out. Count goes 1, 2, 3 through Hazard, Kit and
    /// Level01, while the label goes from "own" to "kit" and stays, because the level sets only the
    /// count.
    /// </summary>
    [Fact]
    public void The_outermost_nesting_has_the_last_word_on_a_value_set_at_every_depth()
    {
        _t.WriteContent("Prefabs/Hazard", """{ "name": "Hazard", "components": [ { "type": "Sample", "count": 1, "label": "own" } ] }""");
        _t.WriteContent("Prefabs/Kit", """{ "name": "Kit", "children": [ { "template": "Prefabs/Hazard", "set": { "": { "Sample": { "count": 2, "label": "kit" } } } } ] }""");
        _t.WriteContent("Levels/Level01", """{ "name": "Level01", "children": [ { "template": "Prefabs/Kit", "set": { "Hazard": { "Sample": { "count": 3 } } } } ] }""");

        var kit = _t.Engine.Content.LoadTemplate("Prefabs/Kit").Instantiate(_t.Scene).Find("Hazard")!.GetComponent<Sample>()!;
        var level = _t.Engine.Content.LoadTemplate("Levels/Level01").Instantiate(_t.Scene).Find("Kit/Hazard")!.GetComponent<Sample>()!;

        Assert.Equal((2, "kit"), (kit.count, kit.label));
        Assert.Equal((3, "kit"), (level.count, level.label));
        // The level's count was in place before Awake, two nestings down. Nothing follows the
        // colon because no target is set.
        Assert.Equal("3:", level.woke);
    }

    /// <summary>
    /// Its one field shares its name with the key that otherwise picks the component class, which
    /// creates the clash tested below.
    /// </summary>
    public sealed class Typed : Component
    {
        public Mood type;
    }

    /// <summary>
    /// When "component" names the class, "type" is read as an ordinary field. The second file
    /// proves it goes through the normal Mood check: 9 is refused at the field's own pointer.
    /// </summary>
    [Fact]
    public void A_component_named_by_component_may_have_a_field_called_type()
    {
        _t.WriteContent("A", """{ "name": "A", "components": [ { "component": "Typed", "type": "Scared" } ] }""");
        Assert.Equal(Mood.Scared, _t.Engine.Content.LoadTemplate("A").Instantiate<Typed>(_t.Scene).type);

        _t.WriteContent("B", """{ "name": "B", "components": [ { "component": "Typed", "type": 9 } ] }""");
        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("B"));
        Assert.Equal("/components/0/type", ex.Pointer);
    }

    /// <summary>
    /// Pins the whole message. With no place inside a file to point at, "(document)" stands where
    /// the pointer goes and "missing" where the value goes.
    /// </summary>
    [Fact]
    public void A_missing_file_names_the_path_it_looked_for()
    {
        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Level99"));
        Assert.Equal("content/Levels/Level99.json: (document): no such content file (value: missing)", ex.Message);
    }

    /// <summary>
    /// Both loads use the same path, so a remembered failure from the numeric name would make the
    /// second one throw as well.
    /// </summary>
    [Fact]
    public void A_failed_load_is_not_cached_so_a_fixed_file_loads()
    {
        _t.WriteContent("A", """{ "name": 1 }""");
        Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("A"));
        _t.WriteContent("A", """{ "name": "A" }""");
        Assert.Equal("A", _t.Engine.Content.LoadTemplate("A").RootName);
    }

    /// <summary>
    /// Nesting a template in itself is refused, since the copy would never end, but a field only
    /// holds the template. It must be the very instance being loaded, not a second load of the
    /// file.
    /// </summary>
    [Fact]
    public void A_template_may_name_itself_as_a_field()
    {
        _t.WriteContent("Prefabs/Bullet", """{ "name": "Bullet", "components": [ { "type": "Sample", "prefab": "Prefabs/Bullet" } ] }""");
        var template = _t.Engine.Content.LoadTemplate("Prefabs/Bullet");
        Assert.Same(template, template.Instantiate<Sample>(_t.Scene).prefab);
    }

    /// <summary>
    /// A record needs no name or components: the top-level keys are its fields, so the pointer is
    /// just "/count". The second load has to see the rewritten file and fail on it.
    /// </summary>
    [Fact]
    public void A_plain_record_loads_from_its_own_file()
    {
        _t.WriteContent("Config", """{ "count": 24, "points": [[1, 2]] }""");
        var settings = _t.Engine.Content.LoadRecord<Settings>("Config");
        Assert.Equal(24, settings.count);

        _t.WriteContent("Config", """{ "count": "many" }""");
        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadRecord<Settings>("Config"));
        Assert.Equal("/count", ex.Pointer);
    }

    /// <summary>
    /// Compares by distance because rotations and scales go through float arithmetic and rarely
    /// land on exact values. A NaN coordinate fails too, since NaN &lt; 1e-4 is false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Resources;

/// <summary>
/// A field that holds a value (a colour, a number) given a reference takes the value of the same
/// field of the same component on the object named: a cliff wears whatever colours its level
/// gives the land, so the level says them once.
/// </summary>
public class CopiedValueTests : IDisposable
{
    readonly TestEngine _t = new();

    public CopiedValueTests() => ComponentTypes.Register(typeof(Sample).Assembly);

    public void Dispose() => _t.Dispose();

    const string Land = """{ "name": "Land", "children": [ { "name": "Ground", "components": [ { "type": "Sample", "tint": "#111111", "count": 1, "mood": "Calm" } ] } ] }""";

    // Rock copies the level's land; Face copies Rock, so its value comes two steps away.
    const string Cliff = """
    {
      "name": "Cliff",
      "children": [
        { "name": "Rock", "components": [ { "type": "Sample", "tint": { "ref": "/Land/Ground" }, "count": { "ref": "/Land/Ground" }, "mood": { "ref": "/Land/Ground" } } ] },
        { "name": "Face", "components": [ { "type": "Sample", "tint": { "ref": "Rock" }, "speed": 2 } ] },
      ],
    }
    """;

    Template Level(string children)
    {
        _t.WriteContent("Prefabs/Land", Land);
        _t.WriteContent("Prefabs/Cliff", Cliff);
        _t.WriteContent("Levels/Level01", $$"""{ "name": "Level01", "children": [ {{children}} ] }""");
        return _t.Engine.Content.LoadTemplate("Levels/Level01");
    }

    [Fact]
    public void A_copy_takes_the_value_its_source_ends_with_forwards_through_chains_and_yields_to_a_later_set()
    {
        var template = Level("""
            { "template": "Prefabs/Cliff" },
            { "template": "Prefabs/Cliff", "name": "Painted", "set": { "Face": { "Sample": { "tint": "#00FF00" } }, "Rock": { "Sample": { "count": 9 } } } },
            { "template": "Prefabs/Land", "set": { "Ground": { "Sample": { "tint": "#FF0000", "mood": "Scared" } } } },
            { "template": "Prefabs/Cliff", "name": "Late", "set": { "Rock": { "Sample": { "tint": { "ref": "/Other" } } } } },
            { "name": "Other", "components": [ { "type": "Sample", "tint": "#0000FF" } ] }
            """);
        var level = template.Instantiate(_t.Scene);
        Color red = new(1f, 0f, 0f), green = new(0f, 1f, 0f), blue = new(0f, 0f, 1f);

        Sample At(string path) => level.Find(path)!.GetComponent<Sample>()!;
        // The land is nested after the cliff and coloured by the level's set: the copy sees the set's colour, not the template's.
        Assert.Equal((red, 1, Mood.Scared), (At("Cliff/Rock").tint, At("Cliff/Rock").count, At("Cliff/Rock").mood));
        Assert.Equal((red, 2f), (At("Cliff/Face").tint, At("Cliff/Face").speed));
        // A value the level sets itself wins over the template's copy; the rest still copies.
        Assert.Equal((green, red, 9, Mood.Scared), (At("Painted/Face").tint, At("Painted/Rock").tint, At("Painted/Rock").count, At("Painted/Rock").mood));
        // A set may copy too, and what copies the copy follows it.
        Assert.Equal((blue, blue), (At("Late/Rock").tint, At("Late/Face").tint));

        // The layout the checks read gives the same values, and a fault in a copied value is named where the value is written.
        var layout = template.Layout();
        Assert.Equal(red, layout.Find("Cliff/Face")!.GetComponent<Sample>()!.Value<Color>(nameof(Sample.tint)));
        Assert.Equal(green, layout.Find("Painted/Face")!.GetComponent<Sample>()!.Value<Color>(nameof(Sample.tint)));
        Assert.Equal(blue, layout.Find("Late/Face")!.GetComponent<Sample>()!.Value<Color>(nameof(Sample.tint)));
        Assert.Equal(Mood.Scared, layout.Find("Cliff/Rock")!.GetComponent<Sample>()!.Value<Mood>(nameof(Sample.mood)));
        var fault = layout.Find("Cliff/Face")!.GetComponent<Sample>()!.Fail(nameof(Sample.tint), "too red");
        Assert.Equal(("content/Levels/Level01.json", "/children/2/set/Ground/Sample/tint"), (fault.File, fault.Pointer));
    }

    /// <summary>Each level is wrong in one way; the error names the file, where it goes wrong and the value.</summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // The level has no land for the template's copy.
        { """{ "template": "Prefabs/Cliff" }""",
            "content/Levels/Level01.json", "/children/0", "\"/Land/Ground\"", "no child 'Land' under 'Level01'" },
        // There, but without the component whose field is copied.
        { """{ "template": "Prefabs/Cliff" }, { "name": "Land", "children": [ { "name": "Ground" } ] }""",
            "content/Levels/Level01.json", "/children/0", "\"/Land/Ground\"", "'Land/Ground' has no Sample" },
        // A set's copy names a child of the copy that is not there.
        { """{ "template": "Prefabs/Land" }, { "template": "Prefabs/Cliff", "set": { "Face": { "Sample": { "tint": { "ref": "Gone" } } } } }""",
            "content/Levels/Level01.json", "/children/1/set/Face/Sample/tint/ref", "\"Gone\"", "no child 'Gone' under 'Cliff'" },
        // Not a reference, nor a colour.
        { """{ "template": "Prefabs/Land" }, { "name": "Own", "components": [ { "type": "Sample", "tint": { "ref": 3 } } ] }""",
            "content/Levels/Level01.json", "/children/1/components/0/tint", "{ \"ref\": 3 }", "an object whose Sample gives its tint" },
        // A bad colour where the land's colour is given is still named there, whoever copies it.
        { """{ "template": "Prefabs/Cliff" }, { "template": "Prefabs/Land", "set": { "Ground": { "Sample": { "tint": "#12345" } } } }""",
            "content/Levels/Level01.json", "/children/1/set/Ground/Sample/tint", "\"#12345\"", "expected a colour" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_copy_of_nothing_fails_the_level_naming_the_file_the_pointer_and_the_value(string children, string file, string pointer, string value, string problem)
    {
        var ex = Assert.Throws<ContentException>(() =>
        {
            var template = Level(children);
            template.Layout();
            template.Instantiate(_t.Scene);
        });
        Assert.Equal((file, pointer, value), (ex.File, ex.Pointer, ex.Value));
        Assert.Contains(problem, ex.Message);
        Assert.Empty(_t.Scene.Roots);
    }

    [Fact]
    public void Values_copied_round_a_loop_fail_naming_a_copy_of_the_loop()
    {
        var template = Level("""
            { "name": "A", "components": [ { "type": "Sample", "tint": { "ref": "/B" } } ] },
            { "name": "B", "components": [ { "type": "Sample", "tint": { "ref": "/A" } } ] },
            { "name": "Self", "components": [ { "type": "Sample", "count": { "ref": "Self" } } ] }
            """);

        var copying = Assert.Throws<ContentException>(() => template.Instantiate(_t.Scene));
        // The half-set copy never wakes and is gone once the frame ends.
        Assert.All(_t.Scene.Roots, root => Assert.True(root.IsDestroying));
        _t.Engine.Tick(1f / 60f);
        Assert.Empty(_t.Scene.Roots);
        var reading = Assert.Throws<ContentException>(() => template.Layout().Find("B")!.GetComponent<Sample>()!.Value<Color>(nameof(Sample.tint)));
        foreach (var ex in new[] { copying, reading })
        {
            Assert.Equal("content/Levels/Level01.json", ex.File);
            Assert.Contains(ex.Pointer, new[] { "/children/0/components/0/tint/ref", "/children/1/components/0/tint/ref" });
            Assert.Contains("copied round a loop", ex.Message);
        }

        var self = Assert.Throws<ContentException>(() => template.Layout().Find("Self")!.GetComponent<Sample>()!.Value<int>(nameof(Sample.count)));
        Assert.Equal(("/children/2/components/0/count/ref", "\"Self\""), (self.Pointer, self.Value));
    }

    // Two parts copying each other from inside one template: a loop the level nesting it does not write.
    const string Knot = """{ "name": "Knot", "children": [ { "name": "A", "components": [ { "type": "Sample", "tint": { "ref": "B" } } ] }, { "name": "B", "components": [ { "type": "Sample", "tint": { "ref": "A" } } ] } ] }""";

    /// <summary>A loop that runs through a template is named where the level can break it: its own copy, or the nesting.</summary>
    public static TheoryData<string, string, string, string> LoopsThroughTemplates => new()
    {
        // The level's set copies the cliff's rock, which copies the land the set is on.
        { """{ "template": "Prefabs/Cliff" }, { "template": "Prefabs/Land", "set": { "Ground": { "Sample": { "tint": { "ref": "/Cliff/Rock" } } } } }""",
            "/children/1/set/Ground/Sample/tint/ref", "\"/Cliff/Rock\"", "(by way of content/Prefabs/Cliff.json: /children/0/components/0/tint/ref)" },
        // Three steps, two of them the template's: the face copies the rock, the rock the land, the land the face.
        { """{ "template": "Prefabs/Land", "set": { "Ground": { "Sample": { "tint": { "ref": "/Cliff/Face" } } } } }, { "template": "Prefabs/Cliff" }""",
            "/children/0/set/Ground/Sample/tint/ref", "\"/Cliff/Face\"",
            "(by way of content/Prefabs/Cliff.json: /children/1/components/0/tint/ref, then content/Prefabs/Cliff.json: /children/0/components/0/tint/ref)" },
        // Nothing of the loop is the level's: it is named at the nesting, with the template's copy that closes it.
        { """{ "name": "Spare" }, { "template": "Prefabs/Knot" }""",
            "/children/1", "\"A\"", "yet the template nested here copies it so (content/Prefabs/Knot.json: /children/1/components/0/tint/ref)" },
    };

    [Theory]
    [MemberData(nameof(LoopsThroughTemplates))]
    public void A_loop_closed_through_a_template_is_refused_at_the_level_s_pointer_by_the_layout_s_check_a_fault_and_a_copy(
        string children, string pointer, string value, string detail)
    {
        _t.WriteContent("Prefabs/Knot", Knot);
        var template = Level(children);
        var layout = template.Layout();
        var probe = layout.Find("Cliff/Rock") ?? layout.Find("Knot/A")!;

        var check = Assert.Throws<ContentException>(layout.CheckCopiedValues);
        // Refusing a copied value follows the copy to where it is written: round a loop that is nowhere, and it says so.
        var fault = Assert.Throws<ContentException>(() => probe.GetComponent<Sample>()!.Fail(nameof(Sample.tint), "too red"));
        var reading = Assert.Throws<ContentException>(() => probe.GetComponent<Sample>()!.Value<Color>(nameof(Sample.tint)));
        var copying = Assert.Throws<ContentException>(() => template.Instantiate(_t.Scene));
        foreach (var ex in new[] { check, fault, reading, copying })
        {
            Assert.Equal(("content/Levels/Level01.json", pointer, value), (ex.File, ex.Pointer, ex.Value));
            Assert.Contains("copied round a loop", ex.Message);
            Assert.Contains(detail, ex.Message);
        }

        // The copy that found it never wakes.
        _t.Engine.Tick(1f / 60f);
        Assert.Empty(_t.Scene.Roots);
    }

    [Fact]
    public void The_layout_s_check_passes_copies_that_end()
    {
        var template = Level("""{ "template": "Prefabs/Cliff" }, { "template": "Prefabs/Land", "set": { "Ground": { "Sample": { "tint": "#FF0000" } } } }""");
        var layout = template.Layout();

        layout.CheckCopiedValues();

        Assert.Equal(new Color(1f, 0f, 0f), layout.Find("Cliff/Face")!.GetComponent<Sample>()!.Value<Color>(nameof(Sample.tint)));
    }
}

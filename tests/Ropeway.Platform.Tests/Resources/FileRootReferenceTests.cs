using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Resources;

/// <summary>
/// References that start with "/" name objects from the root of the file being loaded, so a
/// shared template can point at the level that nests it.
/// </summary>
public class FileRootReferenceTests : IDisposable
{
    readonly TestEngine _t = new();

    public FileRootReferenceTests() => ComponentTypes.Register(typeof(Sample).Assembly);

    public void Dispose() => _t.Dispose();

    // A rope-like template: its own line is inside the copy, its ends and its map belong to the level.
    const string Rope = """
    {
      "name": "Rope",
      "components": [ { "type": "Sample", "tfTarget": { "ref": "/Target" }, "other": { "ref": "/" }, "sibling": { "ref": "Line" } } ],
      "children": [ { "name": "Line", "components": [ { "type": "Sample", "count": 7 } ] } ],
    }
    """;

    SceneObject Load(string level) => _t.Engine.Content.LoadTemplate(level).Instantiate(_t.Scene);

    [Fact]
    public void A_template_nested_in_a_level_reaches_the_level_even_through_another_template_and_forwards()
    {
        _t.WriteContent("Prefabs/Rope", Rope);
        _t.WriteContent("Prefabs/Kit", """{ "name": "Kit", "children": [ { "template": "Prefabs/Rope", "name": "Inner" } ] }""");
        _t.WriteContent("Levels/Level01", """
        {
          "name": "Level01",
          "children": [
            { "template": "Prefabs/Rope" },
            { "template": "Prefabs/Kit", "position": [3, 0] },
            { "template": "Prefabs/Rope", "name": "Set", "set": { "": { "Sample": { "tfTarget": { "ref": "/Start" } } } } },
            { "name": "Start" },
            { "name": "Target", "position": [5, 0] },
          ],
        }
        """);

        var level = Load("Levels/Level01");
        var target = level.Find("Target")!.Transform;
        foreach (var path in new[] { "Rope", "Kit/Inner" })
        {
            var rope = level.Find(path)!;
            var s = rope.GetComponent<Sample>()!;
            Assert.Same(target, s.tfTarget);
            Assert.Same(level, s.other);
            // A plain reference still starts at its own copy.
            Assert.Same(rope.Find("Line")!.GetComponent<Sample>(), s.sibling);
            // Bound before the copy wakes, like every other field.
            Assert.Equal("0:Target", s.woke);
        }

        Assert.Same(level.Find("Start")!.Transform, level.Find("Set")!.GetComponent<Sample>()!.tfTarget);

        var layout = _t.Engine.Content.LoadTemplate("Levels/Level01").Layout();
        var laidOut = layout.Find("Kit/Inner")!.GetComponent<Sample>()!;
        Assert.Same(layout.Find("Target"), laidOut.Referenced(nameof(Sample.tfTarget)));
        Assert.Equal("/Target", laidOut.Value<string>(nameof(Sample.tfTarget)));
    }

    /// <summary>Each level is wrong in one way; the error names the level, where it goes wrong and the reference.</summary>
    public static TheoryData<string, string, string, string[]> Missing => new()
    {
        // The template's reference: named at the nesting, with the template's own place in the message.
        { """{ "name": "Level01", "children": [ { "name": "Start" }, { "template": "Prefabs/Rope" } ] }""",
            "/children/1", "\"/Target\"", ["no child 'Target' under 'Level01'", "content/Prefabs/Rope.json: /components/0/tfTarget/ref"] },
        // Through a template that nests it: named where the level nests the outer one.
        { """{ "name": "Level01", "children": [ { "template": "Prefabs/Kit" } ] }""",
            "/children/0", "\"/Target\"", ["no child 'Target' under 'Level01'", "content/Prefabs/Rope.json"] },
        // There, but not what the field asks for.
        { """{ "name": "Level01", "children": [ { "template": "Prefabs/Rope" }, { "name": "Target" } ], "components": [ { "type": "Sample", "sibling": { "ref": "/Target" } } ] }""",
            "/components/0/sibling/ref", "\"/Target\"", ["'Target' has no Sample", "root of the file being loaded"] },
        // The level's own set.
        { """{ "name": "Level01", "children": [ { "name": "Target" }, { "template": "Prefabs/Rope", "set": { "": { "Sample": { "tfTarget": { "ref": "/Gone/Deep" } } } } } ] }""",
            "/children/1/set//Sample/tfTarget/ref", "\"/Gone/Deep\"", ["no child 'Gone' under 'Level01'"] },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_reference_from_the_root_to_nothing_fails_the_level_naming_the_file_the_pointer_and_the_value(string level, string pointer, string value, string[] problems)
    {
        _t.WriteContent("Prefabs/Rope", Rope);
        _t.WriteContent("Prefabs/Kit", """{ "name": "Kit", "children": [ { "template": "Prefabs/Rope", "name": "Inner" } ] }""");
        _t.WriteContent("Levels/Level01", level);
        var template = _t.Engine.Content.LoadTemplate("Levels/Level01");

        // Both ways into a whole level refuse it: copying it and checking its layout.
        foreach (var attempt in new Action[] { () => template.Instantiate(_t.Scene), () => template.Layout() })
        {
            var ex = Assert.Throws<ContentException>(attempt);
            Assert.Equal(("content/Levels/Level01.json", pointer, value), (ex.File, ex.Pointer, ex.Value));
            foreach (var problem in problems)
                Assert.Contains(problem, ex.Message);
        }
    }

    [Fact]
    public void A_template_copied_on_its_own_is_its_own_file_root()
    {
        _t.WriteContent("Prefabs/Rope", Rope);
        // Fine to read: whether "/Target" is there depends on the file that copies it.
        var rope = _t.Engine.Content.LoadTemplate("Prefabs/Rope");

        var ex = Assert.Throws<ContentException>(() => rope.Instantiate(_t.Scene));
        Assert.Equal(("content/Prefabs/Rope.json", "/components/0/tfTarget/ref", "\"/Target\""), (ex.File, ex.Pointer, ex.Value));
        Assert.Contains("no child 'Target' under 'Rope'", ex.Message);
        Assert.Empty(_t.Scene.Roots);

        _t.WriteContent("Prefabs/Alone", """{ "name": "Alone", "components": [ { "type": "Sample", "other": { "ref": "/" }, "tfTarget": { "ref": "/Child" } } ], "children": [ { "name": "Child" } ] }""");
        var alone = _t.Engine.Content.LoadTemplate("Prefabs/Alone").Instantiate(_t.Scene);
        var s = alone.GetComponent<Sample>()!;
        Assert.Same(alone, s.other);
        Assert.Same(alone.Find("Child")!.Transform, s.tfTarget);
    }
}

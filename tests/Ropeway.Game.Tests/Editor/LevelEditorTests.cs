/*
 * Drives a LevelEditor on level 12 and checks its edits, undo and redo, saving, field refusals,
 * palette, picking and load errors. Most tests act through the shared EditorContent, which owns
 * the editor, its content folder and the lookups by item name; xUnit builds this class anew for
 * each case and disposes it after, so edits and files written by one case do not reach the next.
 * Operations pairs an edit with a check of its result, and one theory runs every pair through
 * edit, undo and redo. DragHandle supplies the pointer gesture for the rotate and scale rows.
 */
using System.Numerics;
using Ropeway.Game.Editor;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Editor;

public sealed class LevelEditorTests : IDisposable
{
    readonly EditorContent _at = new();

    LevelEditor Editor => _at.Editor;

    public void Dispose() => _at.Dispose();

    /// <summary>An edit of level 12 (rock "Rock", ledge "Perch", cannon "Gun") and what must hold after it.</summary>
    public static TheoryData<string, Action<EditorContent>, Action<EditorContent>> Operations => new()
    {
        { "move", c => c.Editor.MoveTo(c.IndexOf("Rock"), new Vector2(1, 2)), c => Assert.Equal(new Vector2(1, 2), c.Item("Rock").Position) },
        { "rotate", c => c.Editor.RotateTo(c.IndexOf("Rock"), 30), c => Assert.Equal(30, c.Item("Rock").Rotation) },
        { "scale", c => c.Editor.ScaleTo(c.IndexOf("Rock"), new Vector2(3, 0.5f)), c => Assert.Equal(new Vector2(3, 0.5f), c.Item("Rock").Scale) },
        {
            "move the start land: its cliff goes with it",
            c => c.Editor.MoveTo(c.IndexOf("StartLand"), new Vector2(-6, 0)),
            c => Assert.Equal((new Vector2(-6, 0), new Vector2(-6, 0), new Vector2(7, 0.3f)), (c.Item("StartLand").Position, c.Item("StartCliff").Position, c.Item("EndCliff").Position))
        },
        {
            "drag the end land by its panel's y: its cliff goes with it",
            c => { c.Editor.Select(c.IndexOf("EndLand")); Assert.Null(c.Editor.SetField("y", "0.5")); },
            c => Assert.Equal((new Vector2(7, 0.5f), new Vector2(7, 0.5f), new Vector2(-7, 0)), (c.Item("EndLand").Position, c.Item("EndCliff").Position, c.Item("StartCliff").Position))
        },
        {
            "drag the start land: each step moves its cliff, one edit in all",
            c =>
            {
                // The press lands two units below the land's origin, so the drag has to keep that
                // offset. If it missed the land, the text would stay the same and the theory would
                // fail on its before and after check.
                var at = c.Item("StartLand").Position + new Vector2(0, -2);
                c.Editor.PointerDown(at);
                // Seven moves end 0.91 to the right of the press. Each one is a chance to leave
                // the cliff behind or to record an edit of its own, and the theory allows a single
                // undo for them all.
                for (int step = 1; step <= 7; step++)
                    c.Editor.PointerMove(at + new Vector2(step * 0.13f, 0));
                c.Editor.PointerUp();
            },
            c => Assert.Equal(c.Item("StartLand").Position, c.Item("StartCliff").Position)
        },
        {
            "add a wall",
            c => c.Editor.Add(c.Editor.Palette.First(p => p.Name == "Wall"), new Vector2(2.01f, -1.02f)),
            c =>
            {
                // The new item is named after its palette entry with a number added, here Wall and
                // 1. The position given, (2.01, -1.02), comes out as (2, -1) because adding snaps
                // to the grid.
                var added = c.Item("Wall1");
                Assert.Equal((ItemKind.Wall, new Vector2(2, -1)), (added.Kind, added.Position));
                // A wall goes in right after RockTip, not at the end of the list, so the indexes
                // of later items shift by one. The new item also becomes the selected one.
                Assert.Equal(c.IndexOf("RockTip") + 1, added.Index);
                Assert.Equal(added.Index, c.Editor.Selected);
            }
        },
        {
            "add a gear",
            c => c.Editor.Add(c.Editor.Palette.First(p => p.Name == "Gear"), new Vector2(0, 3)),
            c => Assert.Equal((ItemKind.Hazard, c.IndexOf("Gun") + 1), (c.Item("Gear1").Kind, c.Item("Gear1").Index))
        },
        { "delete", c => c.Editor.Delete(c.IndexOf("Perch")), c => Assert.DoesNotContain(c.Editor.Items, i => i.Name == "Perch") },
        {
            "a hazard's field, given through its set",
            c => { c.Editor.Select(c.IndexOf("Gun")); Assert.Null(c.Editor.SetField("CannonScript.timeFire", "2.5")); },
            c => Assert.Contains("\"CannonScript\": {\"timeFire\": 2.5, \"speedFire\": 6}", c.Editor.Text, StringComparison.Ordinal)
        },
        {
            "a land's own component field",
            c => { c.Editor.Select(c.IndexOf("StartLand")); Assert.Null(c.Editor.SetField("StartLandScript.totalPeople", "4")); },
            c => Assert.Contains("\"totalPeople\": 4", c.Editor.Text, StringComparison.Ordinal)
        },
        {
            "y from the panel",
            c => { c.Editor.Select(c.IndexOf("Perch")); Assert.Null(c.Editor.SetField("y", "-2")); },
            c => Assert.Equal(new Vector2(4.75f, -2), c.Item("Perch").Position)
        },
        {
            "drag to move: one edit, on the grid",
            c =>
            {
                var at = c.Item("Perch").Centre;
                c.Editor.PointerDown(at);
                c.Editor.PointerMove(at + new Vector2(0.5f, 0.2f));
                // Both moves are measured from the press, so the second replaces the first: x is
                // 4.75 + 1.013 = 5.763, which snaps to 5.75. Adding the first move's 0.5 as well
                // would end near 6.25.
                c.Editor.PointerMove(at + new Vector2(1.013f, 0.49f));
                c.Editor.PointerUp();
            },
            c => Assert.Equal(new Vector2(5.75f, -1.25f), c.Item("Perch").Position)
        },
        {
            "drag the rotate handle a quarter turn",
            c => DragHandle(c, "Perch", Handle.Rotate, (item, arm) => item.Position + new Vector2(-arm.Y, arm.X)),
            c => Assert.Equal(90, c.Item("Perch").Rotation, 3)
        },
        {
            "drag the scale handle twice as far out",
            c => DragHandle(c, "Perch", Handle.Scale, (item, arm) => item.Position + (arm * 2)),
            c => Assert.Equal(new Vector2(2.6f, 2), c.Item("Perch").Scale)
        },
    };

    /// <summary>Selects the item, presses on one of its handles, and lets go at <paramref name="to"/> (given the handle's offset from the item's origin).</summary>
    static void DragHandle(EditorContent c, string name, Handle handle, Func<EditorItem, Vector2, Vector2> to)
    {
        // SetField and the handles work on the selected item, so the selection comes first. The
        // item and its handle points are then read before the press, and the target is worked out
        // from that state.
        c.Editor.Select(c.IndexOf(name));
        var item = c.Item(name);
        var (rotate, scale) = DragGesture.HandlesOf(item);
        var at = handle == Handle.Rotate ? rotate : scale;
        c.Editor.PointerDown(at);
        // Checked before the move, so that a press which took the item's body instead of its
        // handle fails here and not as a puzzling position later.
        Assert.Equal(handle, c.Editor.Dragging);
        // The arm runs from the item's origin to the handle. Turning it to (-Y, X) is a quarter
        // turn counter-clockwise, so an arm of (0, 1) goes to (-1, 0); doubling it should double
        // both scale factors.
        c.Editor.PointerMove(to(item, at - item.Position));
        c.Editor.PointerUp();
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_undone_and_redone_whole(string because, Action<EditorContent> operation, Action<EditorContent> holds)
    {
        // The whole level text is compared, not just the edited value, so a stray change anywhere
        // in the level also shows up.
        var before = Editor.Text;
        operation(_at);
        holds(_at);
        var after = Editor.Text;
        // An edit that did nothing would pass the undo check below without proving anything.
        Assert.True(before != after, because);
        Assert.True(Editor.Changed);

        Editor.Undo();
        Assert.Equal(before, Editor.Text);
        // A single Undo must empty the history. A drag that recorded each of its steps would still
        // have some left here.
        Assert.False(Editor.CanUndo, because + ": one operation, one undo");
        // Back at the text it was opened with, the editor counts as unchanged, although an edit
        // was made and undone.
        Assert.False(Editor.Changed);

        Editor.Redo();
        Assert.Equal(after, Editor.Text);
        holds(_at);
        // Only findings from loading fail the case; a finding from another source, such as the
        // lint, is let through.
        Assert.DoesNotContain(Editor.Findings, f => f.Source == FindingSource.Load);
    }

    [Fact]
    public void A_new_edit_after_an_undo_drops_the_redo()
    {
        int rock = _at.IndexOf("Rock");
        Editor.MoveTo(rock, new Vector2(1, 1));
        Editor.Undo();
        Editor.MoveTo(rock, new Vector2(2, 2));
        Assert.False(Editor.CanRedo);
        // The history holds only the move to (2, 2), so the first Undo brings back the starting
        // position (0, 0.3). The second has nothing left to undo and must change nothing, not
        // bring back (1, 1).
        Editor.Undo();
        Editor.Undo();
        Assert.Equal(new Vector2(0, 0.3f), _at.Item("Rock").Position);
    }

    [Fact]
    public void A_save_without_a_change_is_byte_identical_and_a_saved_edit_reads_back()
    {
        // Bytes are compared, not text, so that a changed line ending or an added byte-order mark
        // would count as a difference.
        var bytes = File.ReadAllBytes(Editor.FilePath);
        Editor.Save();
        Assert.Equal(bytes, File.ReadAllBytes(Editor.FilePath));

        Editor.MoveTo(_at.IndexOf("Rock"), new Vector2(0.5f, 0.25f));
        Editor.Select(_at.IndexOf("Gun"));
        Editor.SetField("CannonScript.speedFire", "7");
        Editor.Save();
        Assert.False(Editor.Changed);

        // A second editor reads the file afresh, so its text comes from the disk and not from the
        // first editor's memory.
        var again = LevelEditor.Open(_at.Store, 12, () => 0);
        Assert.Equal(Editor.Text, again.Text);
        Assert.Equal(Editor.Text, File.ReadAllText(Editor.FilePath));
        // The saved position is also read through LevelFile, without an editor in between. The two
        // numbers in the file become a three-part position with z at 0.
        var rock = LevelFile.Load(_at.Store, LevelFile.PathOf(12)).Layout().Find("Rock")!;
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), rock.LocalPosition);
    }

    /// <summary>Typed text a field must refuse, and words the refusal must hold.</summary>
    [Theory]
    [InlineData("Gun", "CannonScript.timeFire", "fast", "CannonScript.timeFire: 'fast' is not a number")]
    [InlineData("Gun", "CannonScript.timeFire", "NaN", "is not a number")]
    [InlineData("Gun", "CannonScript.speedFire", "0", "CannonScript.speedFire: 0 is refused")]
    [InlineData("StartLand", "StartLandScript.totalPeople", "2.5", "'2.5' is not a whole number")]
    [InlineData("StartLand", "StartLandScript.totalPeople", "500", "at most 100 people")]
    [InlineData("Rock", "x", "1e30", "x: 1e30 is refused")]
    [InlineData("Gun", "CannonScript.nothing", "1", "no such field")]
    public void A_field_refuses_what_the_game_would_not_take(string item, string field, string text, string says)
    {
        Editor.Select(_at.IndexOf(item));
        var before = Editor.Text;
        // SetField gives null when it takes the value and the refusal's words when it does not.
        // The rows cover text that is no number ("fast"), a number the field will not hold (500
        // people against a limit of 100) and a field the item does not have.
        var refusal = Editor.SetField(field, text);
        Assert.NotNull(refusal);
        Assert.Contains(says, refusal, StringComparison.Ordinal);
        Assert.Equal(refusal, Editor.Message);
        Assert.Equal(before, Editor.Text);
        // A refused value leaves no undo step either, so the user never undoes something that did
        // not happen.
        Assert.False(Editor.CanUndo);
    }

    [Fact]
    public void A_fault_elsewhere_in_the_item_does_not_refuse_a_good_value()
    {
        var path = Editor.FilePath;
        // The panel refuses a speedFire of 0, so the fault is put in through the file. The
        // fixture's editor has already read the level, which is why a second one is opened.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"speedFire\": 6", "\"speedFire\": 0", StringComparison.Ordinal));
        var editor = LevelEditor.Open(_at.Store, 12, () => 0);
        int gun = editor.Items.First(i => i.Name == "Gun").Index;
        Assert.Equal(gun, Assert.Single(editor.Findings).Item);

        editor.Select(gun);
        // The gun still has its bad speedFire while x and timeFire are set. Each value is judged
        // by itself, or a faulty item could not be mended one field at a time.
        Assert.Null(editor.SetField("x", "4.5"));
        Assert.Null(editor.SetField("CannonScript.timeFire", "0.75"));
        Assert.Equal(gun, Assert.Single(editor.Findings).Item);
        Assert.Null(editor.SetField("CannonScript.speedFire", "5"));
        // Mending the one bad field clears its finding at once, with no save or reopening.
        Assert.Empty(editor.Findings);
    }

    [Fact]
    public void A_gear_takes_its_choice_by_name_and_a_value_its_set_did_not_give()
    {
        using var gears = new EditorContent(level: 14);
        var gear = gears.Editor.Items.First(i => i.Template == "Prefabs/Hazards/Gear");
        gears.Editor.Select(gear.Index);
        Assert.Contains(gears.Editor.Fields, f => f.Label == "GearScript.type");
        // The refusal lists the names the field takes, "Stand" among them, so the user can see
        // what to type.
        Assert.Contains("Stand", gears.Editor.SetField("GearScript.type", "Sideways"), StringComparison.Ordinal);
        Assert.Null(gears.Editor.SetField("GearScript.timeLocalRotate", "2"));
        Assert.Equal("2", gears.Editor.Fields.First(f => f.Label == "GearScript.timeLocalRotate").Value);
        Assert.Null(gears.Editor.SetField("GearScript.radiusRotate", "1.5"));
        // The type is still "Move" after the refused "Sideways", and the values typed as text are
        // written as JSON numbers.
        Assert.Contains("{\"GearScript\": {\"type\": \"Move\", \"timeMove\": 1.4, \"timeLocalRotate\": 2, \"radiusRotate\": 1.5}}", gears.Editor.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_palette_holds_what_a_level_places_and_no_part_of_another_template()
    {
        var names = Editor.Palette.Select(p => p.Name).ToHashSet();
        // Superset takes the wanted names first and allows more in the palette, so a new template
        // does not break the test.
        Assert.Superset(new HashSet<string> { "Wall", "Peak", "Spikes", "Ledge", "WaitingPerson", "Gear", "Cannon", "Gate", "Pendulum", "Rockfall" }, names);
        Assert.DoesNotContain("Bullet", names);
        Assert.DoesNotContain("Backdrop", names);
        Assert.DoesNotContain("Person", names);
        Assert.All(Editor.Palette, p => Assert.NotEqual(ItemKind.Fixed, p.Kind));
    }

    [Fact]
    public void The_pointer_picks_the_smallest_item_under_it_and_scenery_not_at_all()
    {
        var perch = _at.Item("Perch");
        // ItemAt gives an index into the editor's items, or -1 where the point hits none.
        Assert.Equal(perch.Index, Editor.ItemAt(perch.Centre));
        // The gun sits on the ledge: its box is the smaller one there.
        var gun = _at.Item("Gun");
        Assert.Equal(gun.Index, Editor.ItemAt(gun.Position));
        Assert.Equal(-1, Editor.ItemAt(new Vector2(-30, -30)));

        // A press on empty ground selects nothing and starts no drag, so letting go must not
        // record an edit.
        Editor.PointerDown(new Vector2(-30, -30));
        Assert.Equal((-1, Handle.None), (Editor.Selected, Editor.Dragging));
        Editor.PointerUp();
        Assert.False(Editor.CanUndo);
    }

    [Fact]
    public void A_level_without_a_file_or_with_a_broken_one_is_named()
    {
        var missing = Assert.Throws<ContentException>(() => LevelEditor.Open(_at.Store, 99, () => 0));
        Assert.Equal("content/levels/Level99.json", missing.File);

        File.WriteAllText(Editor.FilePath, "{ \"name\": ");
        var broken = Assert.Throws<ContentException>(() => LevelEditor.Open(_at.Store, 12, () => 0));
        Assert.Contains("not valid JSON", broken.Problem, StringComparison.Ordinal);
        // Only the end of the path is checked here, while the missing level above is named by its
        // full content path.
        Assert.EndsWith("Level12.json", broken.File, StringComparison.Ordinal);
    }

    [Fact]
    public void The_lands_and_the_rope_target_stay()
    {
        var before = Editor.Text;
        // Delete does not throw for these items: it leaves the text as it was and puts the reason
        // in Message.
        Editor.Delete(_at.IndexOf("EndLand"));
        Editor.Delete(_at.IndexOf("RopeTarget"));
        Assert.Equal(before, Editor.Text);
        Assert.Contains("cannot be deleted", Editor.Message, StringComparison.Ordinal);
    }
}

using System.Numerics;
using Ropeway.Game.Editor;

namespace Ropeway.Game.Tests.Editor;

/// <summary>
/// An item's box, which the editor outlines and picks by, bounds what the player sees of it in
/// play: the level is played from the edited text, and what its scripts hide as they start does
/// not count.
/// </summary>
public sealed class ItemBoundsTests : IDisposable
{
    readonly EditorContent _at = new();

    public void Dispose() => _at.Dispose();

    /// <summary>
    /// A template added at (0, 3) upright and unscaled, the values set on it, and the box it must
    /// have about its origin (a gear's teeth reach 0.58 from its centre; its track ends, studs of
    /// 0.34, stand at -2 and 2, and a travelling gear starts on the first; a person's figure is
    /// drawn a tenth larger than its parts).
    /// </summary>
    public static TheoryData<string, string, string?, Vector2, Vector2> Kinds => new()
    {
        { "a wall: its unit square", "Wall", null, new(-0.5f, -0.5f), new(0.5f, 0.5f) },
        { "a peak: its triangle's square", "Peak", null, new(-0.5f, -0.5f), new(0.5f, 0.5f) },
        { "spikes", "Spikes", null, new(-0.5f, -0.5f), new(0.5f, 0.5f) },
        { "a ledge: a flat slab", "Ledge", null, new(-0.5f, -0.15f), new(0.5f, 0.15f) },
        { "a standing gear: its body, not the track it hides", "Gear", "Stand", new(-0.58f, -0.58f), new(0.58f, 0.58f) },
        { "a circling gear: its body out on its arm, not the track", "Gear", "Rotation", new(0.42f, -0.58f), new(1.58f, 0.58f) },
        { "a waiting person: its figure, feet 0.57 below the hands to the head, not the pulley it only rides by", "WaitingPerson", null, new(-0.143f, -0.57f), new(0.143f, 0.002f) },
        { "a travelling gear: its track's studs and the body on the first", "Gear", "Move", new(-2.58f, -0.58f), new(2.17f, 0.58f) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_items_box_bounds_what_plays_and_not_what_its_scripts_hide(string because, string template, string? gearType, Vector2 min, Vector2 max)
    {
        var editor = _at.Editor;
        int index = editor.Add(editor.Palette.First(p => p.Name == template), new Vector2(0, 3));
        if (gearType != null)
            Assert.Null(editor.SetField("GearScript.type", gearType));
        var name = editor.Items[index].Name;

        using (var game = new HeadlessGame(new HeadlessGameOptions { ContentRoot = _at.Root }))
        {
            // As the window shows a level: started, one frame run, then frozen.
            _at.Editor.PlayIn(game.Engine.Content);
            editor.Measure(game.PlayLevel(12).Transform);
        }

        var item = _at.Item(name);
        var (low, high) = (item.Corners[0] - item.Position, item.Corners[2] - item.Position);
        // A frame of spin turns a gear's teeth a little.
        const float Slack = 0.03f;
        Assert.True(Vector2.Distance(min, low) < Slack && Vector2.Distance(max, high) < Slack, $"{because}: the box runs {low} to {high}, not {min} to {max}");
        // Picking follows the box: the pointer just past it finds nothing of the item.
        Assert.Equal(index, editor.ItemAt(item.Position + ((min + max) / 2)));
        Assert.NotEqual(index, editor.ItemAt(item.Position + new Vector2(max.X + 0.1f, (min.Y + max.Y) / 2)));
    }
}

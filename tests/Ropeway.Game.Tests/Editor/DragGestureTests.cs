using System.Numerics;
using Ropeway.Game.Editor;

namespace Ropeway.Game.Tests.Editor;

public sealed class DragGestureTests
{
    static EditorItem Item(Vector2 position, float rotation, Vector2 scale) =>
        new(0, "Rock", ItemKind.Wall, "Prefabs/Wall", position, rotation, scale,
            [position + new Vector2(-1, -1), position + new Vector2(1, -1), position + new Vector2(1, 1), position + new Vector2(-1, 1)]);

    /// <summary>Scale x before, where the drag starts and ends (relative to the origin, along x), and the scale x it must give.</summary>
    [Theory]
    [InlineData(2f, 1f, 2f, 4f)]            // twice the reach, twice the size
    [InlineData(2f, 1f, 0.01f, 0.05f)]      // towards the origin: never below the grid
    [InlineData(2f, 1f, -3f, 0.05f)]        // past the origin: it does not flip
    [InlineData(-1f, -1f, -2f, -2f)]        // a mirrored item stays mirrored
    [InlineData(2f, 0.0001f, 5f, 2f)]       // a drag from (almost) the origin says nothing about size
    [InlineData(1f, 1e6f, 2e6f, 2f)]        // far from the origin
    [InlineData(1.3f, 1f, 1.0199f, 1.35f)]  // lands on the grid
    public void Scaling_grows_with_the_reach_and_never_flips_or_vanishes(float scale, float from, float to, float expected)
    {
        var drag = new DragGesture();
        drag.Begin(Handle.Scale, Item(new Vector2(3, -2), 0, new Vector2(scale, 1)), new Vector2(3 + from, -1));
        Assert.Equal(expected, drag.ScaleAt(new Vector2(3 + to, -1)).X, 4);
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(170f, 30f, -160f)]      // wraps past a half turn
    [InlineData(-170f, -30f, 160f)]
    [InlineData(0f, 2.4f, 0f)]          // on the step
    [InlineData(0f, 2.6f, 5f)]
    [InlineData(45f, -180f, -135f)]
    public void Turning_wraps_to_a_half_turn_either_way_on_the_step(float start, float turn, float expected)
    {
        var drag = new DragGesture();
        var origin = new Vector2(1e5f, -1e5f);
        drag.Begin(Handle.Rotate, Item(origin, start, Vector2.One), origin + new Vector2(0, 2));
        float r = (90 + turn) * MathF.PI / 180;
        Assert.Equal(expected, drag.RotationAt(origin + (new Vector2(MathF.Cos(r), MathF.Sin(r)) * 2)), 3);
    }

    [Fact]
    public void Scaling_a_turned_item_follows_its_own_axes()
    {
        var drag = new DragGesture();
        // Turned a quarter: its own x runs up the screen.
        drag.Begin(Handle.Scale, Item(Vector2.Zero, 90, new Vector2(1, 1)), new Vector2(0, 1));
        Assert.Equal(new Vector2(3, 1), drag.ScaleAt(new Vector2(0, 3)));
    }

    [Fact]
    public void Moving_keeps_the_grab_offset_and_snaps_to_the_grid()
    {
        var drag = new DragGesture();
        drag.Begin(Handle.Move, Item(new Vector2(0.3f, 0.1f), 0, Vector2.One), new Vector2(1, 1));
        Assert.Equal(new Vector2(1.3f, -0.9f), drag.PositionAt(new Vector2(2.01f, -0.02f)));
        Assert.Equal(new Vector2(0, 0), drag.PositionAt(new Vector2(0.7f, 0.9f)));
    }
}

/*
 * Checks resize helpers that change a sprite renderer's draw mode along with its size. Setting the
 * whole size ends in Sliced whatever the mode was, while setting one axis keeps Sliced or Tiled
 * and turns Simple into Tiled.
 */
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Tests.Util;

public sealed class SpriteRendererExtensionTests
{
    /// <summary>
    /// Attribute arguments must be constants, so each row names its call by a string and the switch
    /// runs it.
    /// </summary>
    [Theory]
    // Every renderer starts with a drawn size of (2, 3).
    [InlineData(SpriteDrawMode.Simple, "SetSize", SpriteDrawMode.Sliced, 5, 7)]
    [InlineData(SpriteDrawMode.Sliced, "SetSize", SpriteDrawMode.Sliced, 5, 7)]
    [InlineData(SpriteDrawMode.Tiled, "SetSize", SpriteDrawMode.Sliced, 5, 7)]
    [InlineData(SpriteDrawMode.Tiled, "SetSize(x, y)", SpriteDrawMode.Sliced, 5, 7)]
    [InlineData(SpriteDrawMode.Simple, "SetSizeX", SpriteDrawMode.Tiled, 5, 3)]
    [InlineData(SpriteDrawMode.Sliced, "SetSizeX", SpriteDrawMode.Sliced, 5, 3)]
    [InlineData(SpriteDrawMode.Tiled, "SetSizeX", SpriteDrawMode.Tiled, 5, 3)]
    [InlineData(SpriteDrawMode.Simple, "SetSizeY", SpriteDrawMode.Tiled, 2, 7)]
    [InlineData(SpriteDrawMode.Sliced, "SetSizeY", SpriteDrawMode.Sliced, 2, 7)]
    [InlineData(SpriteDrawMode.Tiled, "SetSizeY", SpriteDrawMode.Tiled, 2, 7)]
    public void Resizing_switches_to_a_mode_where_the_drawn_size_counts(
        SpriteDrawMode before, string call, SpriteDrawMode after, float width, float height)
    {
        // Differs from 5 and 7 on both axes, so an axis that should stay is told apart from one
        // that was written: SetSizeX must give (5, 3).
        var renderer = new SpriteRenderer { drawMode = before, size = new Vector2(2, 3) };

        // A name that matches no case leaves the size at (2, 3), which no row expects, so a
        // misspelt row fails.
        switch (call)
        {
            case "SetSize": renderer.SetSize(new Vector2(5, 7)); break;
            case "SetSize(x, y)": renderer.SetSize(5, 7); break;
            case "SetSizeX": renderer.SetSizeX(5); break;
            case "SetSizeY": renderer.SetSizeY(7); break;
        }

        Assert.Equal(after, renderer.drawMode);
        Assert.Equal(new Vector2(width, height), renderer.size);
        Assert.Equal(new Vector2(width, height), renderer.DrawnSize);
    }
}

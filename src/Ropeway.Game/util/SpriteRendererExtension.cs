using System.Numerics;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Util;

/// <summary>Changes the drawn size of a sprite, switching it to a draw mode in which that size counts.</summary>
public static class SpriteRendererExtension
{
    /// <summary>Stretches the sprite to <paramref name="size"/>; a Simple or Tiled renderer becomes Sliced.</summary>
    public static void SetSize(this SpriteRenderer spriteRenderer, Vector2 size)
    {
        spriteRenderer.drawMode = SpriteDrawMode.Sliced;
        spriteRenderer.size = size;
    }

    public static void SetSize(this SpriteRenderer spriteRenderer, float x, float y) => spriteRenderer.SetSize(new Vector2(x, y));

    /// <summary>Changes the width only; a Simple renderer becomes Tiled, Sliced and Tiled stay.</summary>
    public static void SetSizeX(this SpriteRenderer spriteRenderer, float x)
    {
        UseSizedMode(spriteRenderer);
        spriteRenderer.size = new Vector2(x, spriteRenderer.size.Y);
    }

    /// <summary>Changes the height only; a Simple renderer becomes Tiled, Sliced and Tiled stay.</summary>
    public static void SetSizeY(this SpriteRenderer spriteRenderer, float y)
    {
        UseSizedMode(spriteRenderer);
        spriteRenderer.size = new Vector2(spriteRenderer.size.X, y);
    }

    static void UseSizedMode(SpriteRenderer spriteRenderer)
    {
        if (spriteRenderer.drawMode == SpriteDrawMode.Simple)
            spriteRenderer.drawMode = SpriteDrawMode.Tiled;
    }
}

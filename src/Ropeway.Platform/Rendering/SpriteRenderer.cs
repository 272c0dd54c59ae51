using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple = 0,
    /// <summary>Nine-slice stretched to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced = 1,
    /// <summary>Repeated over <see cref="SpriteRenderer.Size"/>.</summary>
    Tiled = 2,
}

/// <summary>The shape a sprite is drawn as when it has no texture of its own.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
}

/// <summary>What a sprite looks like: a shape or a texture file under content/art, and its size at scale 1.</summary>
public sealed class Sprite
{
    public string name = "";

    /// <summary>Resource path of a texture (for example "art/hand"); empty draws <see cref="shape"/>.</summary>
    public string texture = "";

    public SpriteShape shape = SpriteShape.Rectangle;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Where the pivot sits inside the sprite, (0.5, 0.5) being the centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
}

/// <summary>Plain data: a sprite drawn at its transform. The desktop shell reads it each frame.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    public Color color = Color.White;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Drawn size in world units; counts in the Sliced and Tiled modes.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder;

    public bool flipX;

    public bool flipY;

    /// <summary>Multiplies the drawn size only: a sprite can swell for a moment without its collider growing.</summary>
    public float drawScale = 1f;

    /// <summary>The size the shell draws, before the transform's scale.</summary>
    public Vector2 DrawnSize => (drawMode == SpriteDrawMode.Simple ? sprite?.size ?? Vector2.One : size) * drawScale;
}

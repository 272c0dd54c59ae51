using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Plain data: text placed in the world at its transform, drawn with the game's font.</summary>
public sealed class TextRenderer : Component
{
    public string text = "";

    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.5f;

    public TextAlignment alignment = TextAlignment.Center;

    public int sortingOrder = 100;
}

using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

/// <summary>Something drawn in an element's rectangle. Only graphics take hits, and only when they are raycast targets.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether the element catches the pointer (and hides the world and elements beneath from it).</summary>
    public bool raycastTarget = true;

    RectTransform? _rectTransform;

    public RectTransform? rectTransform
    {
        get
        {
            if (_rectTransform == null || _rectTransform.SceneObject != SceneObject)
                _rectTransform = GetComponent<RectTransform>();
            return _rectTransform;
        }
    }
}

/// <summary>A filled rectangle or a sprite: panels, button faces, pictures.</summary>
public sealed class Image : Graphic
{
    /// <summary>Null draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite;

    /// <summary>Corner rounding in canvas units; 0 draws square corners.</summary>
    public float cornerRadius;

    public bool preserveAspect;
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text laid out in the element's rectangle; lines break at '\n' and, when <see cref="wrap"/> is set, at the rectangle's width.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 48f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap = true;

    // Labels sit on buttons and over the play field; they should not swallow the presses meant for what lies beneath.
    public Text() => raycastTarget = false;
}

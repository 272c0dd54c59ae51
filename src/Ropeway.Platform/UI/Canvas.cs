using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

/// <summary>
/// The root of a user-interface tree, drawn over the world in screen space. The canvas places its
/// object so that world space below it is screen pixels (origin bottom left, y up) and scales it
/// by its <see cref="CanvasScaler"/>, so children are laid out in canvas units.
/// </summary>
/// <remarks>A canvas belongs on a root object; the shell draws canvases by <see cref="sortingOrder"/>, higher on top.</remarks>
public sealed class Canvas : Component
{
    public int sortingOrder;

    /// <summary>Canvas units per screen pixel's inverse: screen pixels = canvas units × scale factor.</summary>
    public float scaleFactor => ScaleFor(ScreenSize);

    /// <summary>The screen size the canvas covers, in pixels.</summary>
    public Vector2 ScreenSize => Engine.Ui.ScreenSize;

    /// <summary>The canvas's rectangle in its own space, centred on its transform, in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var size = ScreenSize / ScaleFor(ScreenSize);
            return Rect.FromMinSize(-size * 0.5f, size);
        }
    }

    float ScaleFor(Vector2 screen)
    {
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        return scaler != null && scaler.Enabled ? scaler.ScaleFactorFor(screen) : 1f;
    }

    /// <summary>Places and scales the canvas object for the screen.</summary>
    internal void Fit(Vector2 screen)
    {
        float scale = ScaleFor(screen);
        var position = new Vector3(screen * 0.5f, Transform.LocalPosition.Z);
        if (Transform.LocalPosition != position)
            Transform.LocalPosition = position;
        var scale3 = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != scale3)
            Transform.LocalScale = scale3;
    }

    protected override void OnEnable()
    {
        Engine.Ui.Register(this);
        Fit(Engine.Ui.ScreenSize);
    }

    protected override void OnDisable() => Engine.Ui.Unregister(this);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen by <see cref="CanvasScaler.screenMatchMode"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between fitting the width (0) and the height (1), on a log scale.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays visible; the canvas grows along the longer side.</summary>
    Expand,
    /// <summary>The reference area fills the screen; some of it may fall off along one side.</summary>
    Shrink,
}

/// <summary>How canvas units map to pixels: a phone-portrait layout designed at the reference resolution fits any window.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen the layout is designed for: a portrait phone.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>For <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ScaleFactorFor(Vector2 screen)
    {
        float s = Compute(screen);
        // A zero or broken scale would collapse the canvas and make every hit test divide by zero.
        return float.IsFinite(s) && s > 1e-4f ? s : 1f;
    }

    float Compute(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
            return 1f;
        float w = screen.X / referenceResolution.X;
        float h = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }
}

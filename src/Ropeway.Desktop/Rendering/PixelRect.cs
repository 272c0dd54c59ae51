using Ropeway.Platform.UI;

namespace Ropeway.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels as raylib counts them: from the top left, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// A screen rectangle (pixels from the bottom left, y up, as the user interface lays out) on
    /// a surface of the given size, edges rounded to the nearest pixel and kept on the surface.
    /// </summary>
    public static PixelRect FromScreen(Rect screen, int surfaceWidth, int surfaceHeight)
    {
        // A broken (NaN or infinite) mask shows nothing rather than everything.
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y) || !float.IsFinite(screen.Width) || !float.IsFinite(screen.Height))
            return default;
        int left = Edge(screen.X, surfaceWidth);
        int right = Edge(screen.X + screen.Width, surfaceWidth);
        int top = Edge(surfaceHeight - (screen.Y + screen.Height), surfaceHeight);
        int bottom = Edge(surfaceHeight - screen.Y, surfaceHeight);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>The pixels in both; empty rectangles stay where the overlap would start.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        int left = Math.Max(X, other.X);
        int top = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width);
        int bottom = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    static int Edge(float value, int limit) => (int)Math.Clamp(MathF.Round(value), 0f, limit);
}

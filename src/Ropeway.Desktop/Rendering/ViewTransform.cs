using System.Numerics;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// Maps world units (y up, the camera's position at the centre) to window pixels (origin at the
/// top left, y down) for an orthographic camera.
/// </summary>
public readonly struct ViewTransform
{
    // Keeps a zero or broken camera size from turning every coordinate into infinity.
    const float MinOrthographicSize = 1e-3f;

    public ViewTransform(Vector2 cameraCentre, float orthographicSize, int surfaceWidth, int surfaceHeight)
    {
        if (!float.IsFinite(orthographicSize) || orthographicSize < MinOrthographicSize)
            orthographicSize = MinOrthographicSize;
        CameraCentre = cameraCentre;
        SurfaceWidth = Math.Max(1, surfaceWidth);
        SurfaceHeight = Math.Max(1, surfaceHeight);
        PixelsPerUnit = SurfaceHeight / (2f * orthographicSize);
    }

    public Vector2 CameraCentre { get; }

    public int SurfaceWidth { get; }

    public int SurfaceHeight { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldToScreen(Vector2 world) => new(
        (world.X - CameraCentre.X) * PixelsPerUnit + SurfaceWidth * 0.5f,
        SurfaceHeight * 0.5f - (world.Y - CameraCentre.Y) * PixelsPerUnit);

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        (screen.X - SurfaceWidth * 0.5f) / PixelsPerUnit + CameraCentre.X,
        (SurfaceHeight * 0.5f - screen.Y) / PixelsPerUnit + CameraCentre.Y);
}

using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Desktop.Rendering;

/// <summary>Where a transform lands on screen: its pixel position, its turn and its scale along its own axes.</summary>
public readonly record struct ScreenPose(Vector2 Position, float Degrees, float ScaleX, float ScaleY, bool Mirrored)
{
    const float RadToDeg = 180f / MathF.PI;

    /// <summary>
    /// Read from the world matrix rather than from Euler angles, so parents' turns and scales count
    /// and a negative scale shows up as a mirror image. <see cref="Degrees"/> turns clockwise on
    /// screen, the way raylib turns things, which is counter-clockwise in the world.
    /// </summary>
    public static ScreenPose Of(Transform transform, in ViewTransform view)
    {
        var m = transform.LocalToWorld;
        var position = view.WorldToScreen(new Vector2(m.M41, m.M42));
        float scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float degrees = scaleX > 0f ? -MathF.Atan2(m.M12, m.M11) * RadToDeg : 0f;
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        return new ScreenPose(position, degrees, scaleX, scaleY, mirrored);
    }
}

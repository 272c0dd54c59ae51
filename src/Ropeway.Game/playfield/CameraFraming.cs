using System.Numerics;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Playfield;

/// <summary>Where the camera stands and how much it shows.</summary>
public readonly record struct CameraFrame(Vector2 Centre, float OrthographicSize);

/// <summary>
/// Frames a level for a screen of any shape. On a screen wider than tall it shows the two lands
/// with 1.5 units beside each and never less than 10 units of height, as the level was drawn for;
/// on a tall screen it keeps the height of a square screen's frame and lets the sides in towards
/// the play, down to the play area's own width, so people stay big enough to follow. The play
/// area is always in view; the camera moves off the lands' middle only as far as that needs
/// (a tall screen centres it on the play).
/// </summary>
public static class CameraFraming
{
    public static CameraFrame Frame(Bounds2D play, float landsLeft, float landsRight, float aspect,
        float minSize = LevelScript.MinCameraSize, float sideRoom = LevelScript.CameraSideRoom)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            aspect = 1f;
        float landsWidth = MathF.Abs(landsRight - landsLeft) + sideRoom;
        float landsMiddle = (landsLeft + landsRight) * 0.5f;
        var size = play.Size;

        float width, height;
        if (aspect >= 1f)
        {
            width = MathF.Max(landsWidth, size.X);
            height = MathF.Max(MathF.Max(2f * minSize, width / aspect), size.Y);
        }
        else
        {
            width = MathF.Max(size.X, aspect * MathF.Max(landsWidth, 2f * minSize));
            height = MathF.Max(width / aspect, size.Y);
        }

        width = height * aspect;
        float x = Inside(landsMiddle, play.Min.X, play.Max.X, width);
        float y = aspect >= 1f ? Inside(0f, play.Min.Y, play.Max.Y, height) : play.Center.Y;
        return new CameraFrame(new Vector2(x, y), height * 0.5f);
    }

    // The nearest centre to the wanted one that keeps [low, high] inside a span of the given length.
    static float Inside(float wanted, float low, float high, float span)
    {
        float half = span * 0.5f;
        if (high - low >= span)
            return (low + high) * 0.5f;
        return Math.Clamp(wanted, high - half, low + half);
    }
}

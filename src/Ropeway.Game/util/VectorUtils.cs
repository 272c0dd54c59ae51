using System.Numerics;

namespace RidaDada.Scripts.Utils;

/// <summary>Plane and space geometry shared by the game's scripts. Angles are in degrees.</summary>
public static class VectorUtils
{
    // Anything this short has no usable direction; normalising it gives zero, which the
    // tolerance tests below count on.
    const float NormalizeEpsilon = 0.00001f;

    const float DirectionTolerance = 0.01f;

    /// <summary>
    /// Signed angle of the direction from <paramref name="fromVec1"/> to <paramref name="toVec2"/>,
    /// measured from +x, in (-180, 180]. Straight left is +180; coincident points give 0.
    /// </summary>
    public static float AngleBetweenVector2(Vector2 fromVec1, Vector2 toVec2)
    {
        double dx = toVec2.X - fromVec1.X;
        double dy = toVec2.Y - fromVec1.Y;
        double length = Math.Sqrt(dx * dx + dy * dy);

        double unsignedAngle = 0;
        if (length >= 1e-15)
        {
            double cos = Math.Clamp(dx / length, -1.0, 1.0);
            unsignedAngle = Math.Acos(cos) * (180.0 / Math.PI);
        }

        return (float)(toVec2.Y < fromVec1.Y ? -unsignedAngle : unsignedAngle);
    }

    /// <summary>Turns <paramref name="point"/> about <paramref name="center"/> around z; positive is counter-clockwise, z is kept.</summary>
    public static Vector3 RotationPoint(Vector3 center, Vector3 point, float angle)
    {
        double theta = angle * (Math.PI / 180.0);
        double cos = Math.Cos(theta);
        double sin = Math.Sin(theta);
        Vector3 r = point - center;

        return new Vector3(
            center.X + (float)(r.X * cos - r.Y * sin),
            center.Y + (float)(r.X * sin + r.Y * cos),
            point.Z);
    }

    /// <summary>
    /// Foot of the perpendicular from <paramref name="point"/> to the infinite line through the two
    /// line points; <paramref name="lineP1"/> itself when the two coincide.
    /// </summary>
    public static Vector3 GetPointOnLine(Vector3 point, Vector3 lineP1, Vector3 lineP2)
    {
        Vector3 e = lineP2 - lineP1;
        float ee = Vector3.Dot(e, e);
        if (ee == 0)
            return lineP1;

        Vector3 w = point - lineP1;
        return lineP1 + e * (Vector3.Dot(w, e) / ee);
    }

    public static float GetDistanceToLine(Vector3 point, Vector3 lineP1, Vector3 lineP2) =>
        Vector3.Distance(point, GetPointOnLine(point, lineP1, lineP2));

    /// <summary>
    /// For a point already known to lie on the line through the two ends: whether it lies between
    /// them. Seeing both ends in the same direction means it is beyond one of them; anything else,
    /// an end itself included, counts as on the segment. A point off the line is not detected.
    /// </summary>
    public static bool IsPointOnLineSegments(Vector2 pointOnLine, Vector2 positionStart, Vector2 positionEnd)
    {
        Vector2 toStart = Normalized(pointOnLine - positionStart);
        Vector2 toEnd = Normalized(pointOnLine - positionEnd);
        return !(MathF.Abs(toStart.X - toEnd.X) < DirectionTolerance
            && MathF.Abs(toStart.Y - toEnd.Y) < DirectionTolerance);
    }

    /// <summary>
    /// Whether the two vectors point the same way in the plane. They are normalised in full 3D, so a
    /// z part shortens their x and y; vectors with no x or y part at all agree with each other.
    /// </summary>
    public static bool IsSameWay(Vector3 vectorA, Vector3 vectorB)
    {
        Vector3 s = Normalized(vectorA);
        Vector3 t = Normalized(vectorB);
        return MathF.Abs(s.X - t.X) < DirectionTolerance && MathF.Abs(s.Y - t.Y) < DirectionTolerance;
    }

    /// <summary>Rounds both components to <paramref name="decimalPart"/> places, halves to even.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="decimalPart"/> is outside 0..15.</exception>
    public static Vector2 Round(Vector2 vector2, int decimalPart = 2)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimalPart);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(decimalPart, 15);

        // Math.Round scales by 10^digits, rounds to an integer and scales back, in double.
        return new Vector2(
            (float)Math.Round((double)vector2.X, decimalPart, MidpointRounding.ToEven),
            (float)Math.Round((double)vector2.Y, decimalPart, MidpointRounding.ToEven));
    }

    static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }
}

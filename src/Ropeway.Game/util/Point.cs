/*
 * Holds a mutable pair of float coordinates, converts to and from Vector2, and returns mirror
 * images as new instances, leaving both points involved unchanged.
 */
using System.Numerics;

namespace Ropeway.Game.Util;

public class Point
{
    public float x;
    public float y;

    public Point()
    {
    }

    public Point(float _x, float _y)
    {
        x = _x;
        y = _y;
    }

    public Point(Vector2 vector2)
        : this(vector2.X, vector2.Y)
    {
    }

    public Vector2 getVector() => new(x, y);

    /// <summary>This point mirrored through the centre <paramref name="point"/>.</summary>
    public Point getPointSymmetry(Point point) => new(2 * point.x - x, 2 * point.y - y);
}

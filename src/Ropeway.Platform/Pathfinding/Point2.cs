using System.Numerics;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// A double-precision 2D point. The map is built and searched in doubles so that corner
/// positions and path lengths stay exact well below the float rounding of the answers.
/// </summary>
internal readonly struct Point2(double x, double y)
{
    public readonly double X = x;
    public readonly double Y = y;

    public static Point2 From(Vector2 v) => new(v.X, v.Y);

    public Vector2 ToVector2() => new((float)X, (float)Y);

    public static double Distance(Point2 a, Point2 b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    public override string ToString() => $"({X}, {Y})";
}

using System.Numerics;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Rejects polygons the map cannot be built from, with a message that names the polygon
/// and the reason, so a broken level fails on load instead of producing odd ropes.
/// </summary>
internal static class PolygonCheck
{
    /// <summary>Coordinates beyond this are surely a data error, and they would overflow the clipper's integer grid.</summary>
    public const double MaxCoordinate = 1e7;

    /// <summary>
    /// Returns the polygon as doubles with consecutive repeated points (including a closing
    /// copy of the first point) dropped, or throws <see cref="NavMapException"/> naming the part.
    /// </summary>
    /// <param name="index">The obstacle's index; -1 for the outline.</param>
    public static Point2[] Validate(IReadOnlyList<Vector2>? polygon, NavMapPart part, int index)
    {
        string name = part == NavMapPart.Outer ? "outer polygon" : $"obstacle {index}";
        if (polygon is null)
            throw new ArgumentNullException(part == NavMapPart.Outer ? "outer" : "obstacles", $"The {name} is null.");

        var points = new List<Point2>(polygon.Count);
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 v = polygon[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
                throw new NavMapException(part, index, $"The {name} has a non-finite point {i}: {v}.");
            if (Math.Abs(v.X) > MaxCoordinate || Math.Abs(v.Y) > MaxCoordinate)
                throw new NavMapException(part, index, $"The {name} has point {i} {v} beyond ±{MaxCoordinate}.");
            var p = Point2.From(v);
            if (points.Count > 0 && SamePoint(points[^1], p))
                continue;
            points.Add(p);
        }
        while (points.Count > 1 && SamePoint(points[0], points[^1]))
            points.RemoveAt(points.Count - 1);

        if (points.Count < 3)
            throw new NavMapException(part, index, $"The {name} has {points.Count} distinct points; a polygon needs at least 3.");

        if (AllCollinear(points))
            throw new NavMapException(part, index, $"The {name} has zero area: its points are collinear.");
        CheckSimple(points, name, part, index);
        double extent = Extent(points);
        if (Math.Abs(SignedArea(points)) <= 1e-9 * extent * extent)
            throw new NavMapException(part, index, $"The {name} has zero area.");
        return points.ToArray();
    }

    /// <summary>Twice-halved shoelace area; positive for counter-clockwise with y up.</summary>
    public static double SignedArea(IReadOnlyList<Point2> ring)
    {
        double sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            sum += (ring[j].X - ring[i].X) * (ring[j].Y + ring[i].Y);
        return sum * 0.5;
    }

    private static bool AllCollinear(List<Point2> points)
    {
        for (int i = 2; i < points.Count; i++)
        {
            if (Cross(points[0], points[1], points[i]) != 0)
                return false;
        }
        return true;
    }

    private static bool SamePoint(Point2 a, Point2 b) => a.X == b.X && a.Y == b.Y;

    private static double Extent(List<Point2> points)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return Math.Max(maxX - minX, maxY - minY);
    }

    /// <summary>No two edges may meet except neighbours at their shared point, and neighbours may not fold back.</summary>
    private static void CheckSimple(List<Point2> p, string name, NavMapPart part, int index)
    {
        int n = p.Count;
        for (int i = 0; i < n; i++)
        {
            Point2 a = p[i], b = p[(i + 1) % n];
            // A neighbour that doubles back along the previous edge makes a zero-width spike.
            Point2 c = p[(i + 2) % n];
            double cross = Cross(a, b, c);
            double dot = (b.X - a.X) * (c.X - b.X) + (b.Y - a.Y) * (c.Y - b.Y);
            if (cross == 0 && dot < 0)
                throw new NavMapException(part, index, $"The {name} is self-intersecting: edge {(i + 1) % n} folds back onto edge {i}.");

            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                    continue; // neighbours through the closing point
                if (SegmentsMeet(a, b, p[j], p[(j + 1) % n]))
                    throw new NavMapException(part, index, $"The {name} is self-intersecting: edges {i} and {j} meet.");
            }
        }
    }

    private static double Cross(Point2 o, Point2 a, Point2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsMeet(Point2 a, Point2 b, Point2 c, Point2 d)
    {
        double d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
            return true;
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b))
            || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    private static bool OnSegment(Point2 a, Point2 b, Point2 p) =>
        Math.Min(a.X, b.X) <= p.X && p.X <= Math.Max(a.X, b.X) && Math.Min(a.Y, b.Y) <= p.Y && p.Y <= Math.Max(a.Y, b.Y);
}

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Drops the vertices the clipper leaves where grown obstacles meet with nearly aligned edges:
/// points a rounding step from their neighbour, and points that sit on the line between their
/// neighbours. Left in, each is a corner the rope could bend at for nothing, and a step of 1e-5
/// beside a corner decides whether a segment along the edge counts as clear.
/// </summary>
internal static class RingCleaner
{
    /// <summary>
    /// The ring without vertices within <paramref name="tolerance"/> of the segment joining their
    /// neighbours (a near-duplicate is within it too); null when fewer than 3 vertices or no area is left.
    /// </summary>
    public static Point2[]? Clean(Point2[] ring, double tolerance)
    {
        var points = new List<Point2>(ring);
        bool changed = true;
        while (changed && points.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < points.Count && points.Count >= 3;)
            {
                int n = points.Count;
                Point2 prev = points[(i + n - 1) % n], here = points[i], next = points[(i + 1) % n];
                if (DistanceToSegment(here, prev, next) <= tolerance)
                {
                    points.RemoveAt(i);
                    changed = true;
                }
                else
                {
                    i++;
                }
            }
        }
        if (points.Count < 3)
            return null;
        // A ring thinner than the tolerance everywhere is no room to walk in nor a wall to go round.
        double extent = 0;
        for (int i = 0; i < points.Count; i++)
            extent = Math.Max(extent, Point2.Distance(points[i], points[(i + 1) % points.Count]));
        return Math.Abs(PolygonCheck.SignedArea(points)) <= tolerance * extent ? null : points.ToArray();
    }

    private static double DistanceToSegment(Point2 p, Point2 a, Point2 b)
    {
        double ex = b.X - a.X, ey = b.Y - a.Y;
        double lenSq = ex * ex + ey * ey;
        double t = lenSq > 0 ? Math.Clamp(((p.X - a.X) * ex + (p.Y - a.Y) * ey) / lenSq, 0, 1) : 0;
        return Point2.Distance(p, new Point2(a.X + t * ex, a.Y + t * ey));
    }
}

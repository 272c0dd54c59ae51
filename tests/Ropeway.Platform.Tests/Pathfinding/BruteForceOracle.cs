using Ropeway.Platform.Pathfinding;

namespace Ropeway.Platform.Tests.Pathfinding;

/// <summary>
/// An independent, slow answer to "how long is the shortest walkable path": Dijkstra over every
/// vertex of the map's boundary, where a segment is walkable when the midpoint of every piece
/// between its boundary contacts lies inside the area or on its boundary.
/// </summary>
internal sealed class BruteForceOracle
{
    private readonly List<Point2[]> rings = [];
    private readonly List<Point2> vertices = [];

    /// <param name="map">Its boundary is what the oracle searches.</param>
    /// <param name="slack">How many of the map's tolerances a point may lie outside and still count as walkable.</param>
    public BruteForceOracle(NavMap map, double slack = 2)
    {
        var b = map.Boundary;
        Tolerance = slack * b.Epsilon;
        for (int r = 0; r < b.RingCount; r++)
        {
            var ring = new Point2[b.RingLength(r)];
            for (int i = 0; i < ring.Length; i++)
                ring[i] = b.Vertex(b.RingStart(r) + i);
            rings.Add(ring);
            vertices.AddRange(ring);
        }
    }

    /// <summary>How far outside the area a point may lie and still count as in it; scales with the map.</summary>
    public double Tolerance { get; }

    public double DistanceToBoundary(Point2 p)
    {
        double best = double.MaxValue;
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Length; i++)
                best = Math.Min(best, DistanceToSegment(p, ring[i], ring[(i + 1) % ring.Length]));
        }
        return best;
    }

    public Point2 NearestBoundaryPoint(Point2 p)
    {
        double best = double.MaxValue;
        Point2 nearest = p;
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Length; i++)
            {
                Point2 a = ring[i], b = ring[(i + 1) % ring.Length];
                double ex = b.X - a.X, ey = b.Y - a.Y;
                double t = Math.Clamp(((p.X - a.X) * ex + (p.Y - a.Y) * ey) / (ex * ex + ey * ey), 0, 1);
                var c = new Point2(a.X + t * ex, a.Y + t * ey);
                if (Point2.Distance(p, c) < best)
                {
                    best = Point2.Distance(p, c);
                    nearest = c;
                }
            }
        }
        return nearest;
    }

    public bool InsideOrNear(Point2 p)
    {
        if (DistanceToBoundary(p) <= Tolerance)
            return true;
        int crossings = 0;
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Length; i++)
            {
                Point2 a = ring[i], b = ring[(i + 1) % ring.Length];
                if ((a.Y > p.Y) != (b.Y > p.Y) && a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y) > p.X)
                    crossings++;
            }
        }
        return crossings % 2 == 1;
    }

    public bool Visible(Point2 a, Point2 b)
    {
        if (!InsideOrNear(a) || !InsideOrNear(b))
            return false;
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double lenSq = dx * dx + dy * dy;
        if (lenSq <= Tolerance * Tolerance)
            return true;
        var cuts = new List<double> { 0, 1 };
        foreach (var ring in rings)
        {
            for (int i = 0; i < ring.Length; i++)
            {
                Point2 p = ring[i], q = ring[(i + 1) % ring.Length];
                double ex = q.X - p.X, ey = q.Y - p.Y;
                double denom = dx * ey - dy * ex;
                if (Math.Abs(denom) > 1e-15 * Math.Sqrt(lenSq * (ex * ex + ey * ey)))
                {
                    double t = ((p.X - a.X) * ey - (p.Y - a.Y) * ex) / denom;
                    double u = ((p.X - a.X) * dy - (p.Y - a.Y) * dx) / denom;
                    if (t > 0 && t < 1 && u >= 0 && u <= 1)
                        cuts.Add(t);
                }
                // Vertices on or next to the segment split it too (covers parallel overlaps).
                if (DistanceToSegment(p, a, b) <= Tolerance)
                    cuts.Add(Math.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / lenSq, 0, 1));
            }
        }
        cuts.Sort();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            if (cuts[i + 1] - cuts[i] < 1e-12)
                continue;
            double t = 0.5 * (cuts[i] + cuts[i + 1]);
            if (!InsideOrNear(new Point2(a.X + t * dx, a.Y + t * dy)))
                return false;
        }
        return true;
    }

    /// <summary>The shortest walkable length from s to g, or null when g cannot be reached.</summary>
    public double? ShortestLength(Point2 s, Point2 g)
    {
        if (!InsideOrNear(g))
            return null;
        var nodes = new List<Point2>(vertices) { s, g };
        int source = nodes.Count - 2, target = nodes.Count - 1;
        var dist = Enumerable.Repeat(double.PositiveInfinity, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[source] = 0;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (!done[i] && !double.IsPositiveInfinity(dist[i]) && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0)
                return null;
            if (u == target)
                return dist[u];
            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
            {
                if (done[v])
                    continue;
                double d = dist[u] + Point2.Distance(nodes[u], nodes[v]);
                if (d < dist[v] && Visible(nodes[u], nodes[v]))
                    dist[v] = d;
            }
        }
    }

    public static double DistanceToSegment(Point2 p, Point2 a, Point2 b)
    {
        double ex = b.X - a.X, ey = b.Y - a.Y;
        double lenSq = ex * ex + ey * ey;
        double t = lenSq > 0 ? Math.Clamp(((p.X - a.X) * ex + (p.Y - a.Y) * ey) / lenSq, 0, 1) : 0;
        return Point2.Distance(p, new Point2(a.X + t * ex, a.Y + t * ey));
    }
}

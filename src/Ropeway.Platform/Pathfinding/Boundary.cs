namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// The edges of the walkable area: closed rings oriented so that the walkable side is on the
/// left of every edge (outer rings counter-clockwise, holes clockwise). Answers the geometric
/// questions of the search: is a point walkable, where is the nearest boundary point, and does
/// a segment stay in the walkable area.
/// </summary>
/// <remarks>
/// The walkable area is closed: a segment may touch a corner or run along an edge, but not
/// cross into an obstacle. Everything within <see cref="Epsilon"/> of the boundary counts as on
/// it, so that a corner we handed out as a float and get back as a query point is still a corner.
/// </remarks>
internal sealed class Boundary
{
    /// <summary>Directions within this (as a sine) of an edge count as running along it.</summary>
    private const double AngleTolerance = 1e-9;

    private readonly Point2[] points;
    private readonly int[] next;
    private readonly int[] prev;
    private readonly int[] ringStart;
    private readonly double[] ringMinX, ringMinY, ringMaxX, ringMaxY;
    // Unit vectors from each vertex to its neighbours, and whether the walkable angle there is below 180°.
    private readonly double[] toNextX, toNextY, toPrevX, toPrevY;
    private readonly bool[] walkableConvex;

    public Boundary(IReadOnlyList<Point2[]> rings, double epsilon)
    {
        Epsilon = epsilon;
        int total = 0;
        foreach (var ring in rings)
            total += ring.Length;

        points = new Point2[total];
        next = new int[total];
        prev = new int[total];
        ringStart = new int[rings.Count + 1];
        ringMinX = new double[rings.Count];
        ringMinY = new double[rings.Count];
        ringMaxX = new double[rings.Count];
        ringMaxY = new double[rings.Count];
        toNextX = new double[total];
        toNextY = new double[total];
        toPrevX = new double[total];
        toPrevY = new double[total];
        walkableConvex = new bool[total];

        int k = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            ringStart[r] = k;
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (int i = 0; i < ring.Length; i++)
            {
                var p = ring[i];
                points[k + i] = p;
                next[k + i] = k + (i + 1) % ring.Length;
                prev[k + i] = k + (i + ring.Length - 1) % ring.Length;
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            ringMinX[r] = minX; ringMinY[r] = minY; ringMaxX[r] = maxX; ringMaxY[r] = maxY;
            k += ring.Length;
        }
        ringStart[rings.Count] = k;

        for (int v = 0; v < total; v++)
        {
            Unit(points[v], points[next[v]], out toNextX[v], out toNextY[v]);
            Unit(points[v], points[prev[v]], out toPrevX[v], out toPrevY[v]);
            walkableConvex[v] = toNextX[v] * toPrevY[v] - toNextY[v] * toPrevX[v] > 0;
        }
    }

    public double Epsilon { get; }

    public int VertexCount => points.Length;

    public int RingCount => ringStart.Length - 1;

    public Point2 Vertex(int v) => points[v];

    public int RingStart(int ring) => ringStart[ring];

    public int RingLength(int ring) => ringStart[ring + 1] - ringStart[ring];

    /// <summary>
    /// A corner paths can bend around: the walkable angle there exceeds 180°, i.e. a convex
    /// corner of an obstacle (or an inward corner of the outer area) seen from the walkable side.
    /// </summary>
    public bool IsCorner(int v) => toNextX[v] * toPrevY[v] - toNextY[v] * toPrevX[v] < 0;

    /// <summary>Whether the point is in the walkable area or within <see cref="Epsilon"/> of its boundary.</summary>
    public bool Contains(Point2 p)
    {
        double eps = Epsilon;
        bool inside = false;
        for (int r = 0; r < RingCount; r++)
        {
            if (p.Y < ringMinY[r] - eps || p.Y > ringMaxY[r] + eps || p.X > ringMaxX[r] + eps)
                continue;
            bool nearRing = p.X >= ringMinX[r] - eps;
            for (int i = ringStart[r]; i < ringStart[r + 1]; i++)
            {
                Point2 a = points[i], b = points[next[i]];
                if (nearRing && DistanceToSegmentSquared(p, a, b) <= eps * eps)
                    return true;
                // Even-odd ray cast towards +x; rings never overlap, so holes and islands need no bookkeeping.
                if ((a.Y > p.Y) != (b.Y > p.Y))
                {
                    double x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    if (x > p.X)
                        inside = !inside;
                }
            }
        }
        return inside;
    }

    /// <summary>The point on the boundary nearest to <paramref name="p"/>.</summary>
    public Point2 NearestPoint(Point2 p)
    {
        double best = double.MaxValue;
        Point2 bestPoint = points[0];
        for (int i = 0; i < points.Length; i++)
        {
            Point2 a = points[i], b = points[next[i]];
            Point2 c = ClosestOnSegment(p, a, b);
            double dx = c.X - p.X, dy = c.Y - p.Y;
            double d = dx * dx + dy * dy;
            if (d < best)
            {
                best = d;
                bestPoint = c;
            }
        }
        return bestPoint;
    }

    /// <summary>
    /// Whether the segment from <paramref name="a"/> to <paramref name="b"/>, both walkable,
    /// stays in the walkable area. Touching a corner or running along an edge is allowed.
    /// </summary>
    public bool IsClear(Point2 a, Point2 b)
    {
        double eps = Epsilon;
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double len = Math.Sqrt(dx * dx + dy * dy);
        if (len <= eps)
            return true;
        double ux = dx / len, uy = dy / len;
        double minX = Math.Min(a.X, b.X) - eps, maxX = Math.Max(a.X, b.X) + eps;
        double minY = Math.Min(a.Y, b.Y) - eps, maxY = Math.Max(a.Y, b.Y) + eps;

        for (int r = 0; r < RingCount; r++)
        {
            if (ringMaxX[r] < minX || ringMinX[r] > maxX || ringMaxY[r] < minY || ringMinY[r] > maxY)
                continue;
            for (int v = ringStart[r]; v < ringStart[r + 1]; v++)
            {
                Point2 p = points[v], q = points[next[v]];
                if (Math.Max(p.X, q.X) < minX || Math.Min(p.X, q.X) > maxX || Math.Max(p.Y, q.Y) < minY || Math.Min(p.Y, q.Y) > maxY)
                    continue;

                // Signed distances of the edge's ends from the segment's line (left positive).
                double dp = ux * (p.Y - a.Y) - uy * (p.X - a.X);
                double dq = ux * (q.Y - a.Y) - uy * (q.X - a.X);
                if ((dp > eps && dq > eps) || (dp < -eps && dq < -eps))
                    continue;

                if (Math.Abs(dp) <= eps)
                {
                    // The vertex lies on the segment's line: if it is on the segment, the segment
                    // must leave it, in both directions, on the walkable side.
                    double t = ux * (p.X - a.X) + uy * (p.Y - a.Y);
                    if (t >= -eps && t <= len + eps)
                    {
                        if (t > eps && !InWalkableCone(v, -ux, -uy))
                            return false;
                        if (t < len - eps && !InWalkableCone(v, ux, uy))
                            return false;
                    }
                    continue;
                }
                if (Math.Abs(dq) <= eps)
                    continue; // q is checked as a vertex with its own outgoing edge

                // The edge's ends lie strictly on both sides of the line; see where the segment's ends lie.
                double ex = q.X - p.X, ey = q.Y - p.Y;
                double el = Math.Sqrt(ex * ex + ey * ey);
                double da = (ex * (a.Y - p.Y) - ey * (a.X - p.X)) / el;
                double db = (ex * (b.Y - p.Y) - ey * (b.X - p.X)) / el;
                if ((da > eps && db > eps) || (da < -eps && db < -eps))
                    continue;
                if (Math.Abs(da) > eps && Math.Abs(db) > eps)
                    return false; // a proper crossing
                // One end of the segment sits inside this edge: the rest must go to the walkable (left) side.
                if (Math.Abs(da) <= eps && db < -eps)
                    return false;
                if (Math.Abs(db) <= eps && da < -eps)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether a segment may leave vertex <paramref name="v"/> in the unit direction (ux, uy)
    /// without entering the obstacle side: the direction lies in the walkable angle, edges included.
    /// </summary>
    public bool InWalkableCone(int v, double ux, double uy)
    {
        double ax = toNextX[v], ay = toNextY[v], bx = toPrevX[v], by = toPrevY[v];
        if (walkableConvex[v])
        {
            return ax * uy - ay * ux >= -AngleTolerance
                && ux * by - uy * bx >= -AngleTolerance
                && ux * (ax + bx) + uy * (ay + by) >= -AngleTolerance;
        }
        // The blocked angle (from prev round to next, counter-clockwise) is at most 180°.
        bool strictlyBlocked = bx * uy - by * ux > AngleTolerance && ux * ay - uy * ax > AngleTolerance;
        return !strictlyBlocked;
    }

    /// <summary>
    /// Whether the line through vertex <paramref name="v"/> with direction (dx, dy) keeps both
    /// neighbours of the vertex on one side. A shortest path only bends at a corner along such lines.
    /// </summary>
    public bool IsTangent(int v, double dx, double dy)
    {
        double sNext = dx * toNextY[v] - dy * toNextX[v];
        double sPrev = dx * toPrevY[v] - dy * toPrevX[v];
        return !((sNext > AngleTolerance && sPrev < -AngleTolerance) || (sNext < -AngleTolerance && sPrev > AngleTolerance));
    }

    /// <summary>A shortest path may arrive at or leave corner <paramref name="v"/> towards <paramref name="other"/>.</summary>
    public bool CanBendTowards(int v, Point2 other)
    {
        Point2 c = points[v];
        double dx = other.X - c.X, dy = other.Y - c.Y;
        double len = Math.Sqrt(dx * dx + dy * dy);
        if (len <= Epsilon)
            return true;
        dx /= len;
        dy /= len;
        return InWalkableCone(v, dx, dy) && IsTangent(v, dx, dy);
    }

    private static void Unit(Point2 from, Point2 to, out double x, out double y)
    {
        double dx = to.X - from.X, dy = to.Y - from.Y;
        double len = Math.Sqrt(dx * dx + dy * dy);
        x = dx / len;
        y = dy / len;
    }

    private static Point2 ClosestOnSegment(Point2 p, Point2 a, Point2 b)
    {
        double ex = b.X - a.X, ey = b.Y - a.Y;
        double lenSq = ex * ex + ey * ey;
        double t = lenSq > 0 ? ((p.X - a.X) * ex + (p.Y - a.Y) * ey) / lenSq : 0;
        t = Math.Clamp(t, 0, 1);
        return new Point2(a.X + t * ex, a.Y + t * ey);
    }

    private static double DistanceToSegmentSquared(Point2 p, Point2 a, Point2 b)
    {
        Point2 c = ClosestOnSegment(p, a, b);
        double dx = c.X - p.X, dy = c.Y - p.Y;
        return dx * dx + dy * dy;
    }
}

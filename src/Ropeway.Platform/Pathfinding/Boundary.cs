using System.Runtime.CompilerServices;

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
/// The edges are kept in an <see cref="EdgeGrid"/>, so each test looks only at the cells on its way.
/// </remarks>
internal sealed class Boundary
{
    /// <summary>The least angular slack (as a sine) for direction tests; longer segments get less than eps/length would give.</summary>
    private const double MinAngleTolerance = 1e-9;

    private readonly Point2[] points;
    private readonly int[] next;
    private readonly int[] prev;
    private readonly EdgeGrid grid;
    private readonly int[] ringStart;
    // Unit vectors from each vertex to its neighbours, and whether the walkable angle there is below 180°.
    private readonly double[] toNextX, toNextY, toPrevX, toPrevY;
    private readonly bool[] walkableConvex;
    private readonly bool[] corner;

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
        toNextX = new double[total];
        toNextY = new double[total];
        toPrevX = new double[total];
        toPrevY = new double[total];
        walkableConvex = new bool[total];
        corner = new bool[total];

        int k = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            ringStart[r] = k;
            for (int i = 0; i < ring.Length; i++)
            {
                points[k + i] = ring[i];
                next[k + i] = k + (i + 1) % ring.Length;
                prev[k + i] = k + (i + ring.Length - 1) % ring.Length;
            }
            k += ring.Length;
        }
        ringStart[rings.Count] = k;

        for (int v = 0; v < total; v++)
        {
            Unit(points[v], points[next[v]], out toNextX[v], out toNextY[v]);
            Unit(points[v], points[prev[v]], out toPrevX[v], out toPrevY[v]);
            walkableConvex[v] = toNextX[v] * toPrevY[v] - toNextY[v] * toPrevX[v] > 0;
            corner[v] = toNextX[v] * toPrevY[v] - toNextY[v] * toPrevX[v] < 0;
        }
        grid = new EdgeGrid(points, next, epsilon);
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
    public bool IsCorner(int v) => corner[v];

    /// <summary>Whether the point is in the walkable area or within <see cref="Epsilon"/> of its boundary.</summary>
    public bool Contains(Point2 p)
    {
        double eps = Epsilon;
        int column = grid.Column(p.X), row = grid.Row(p.Y);
        // An edge that close is listed in the point's own cell.
        foreach (int v in grid.EdgesIn(grid.Cell(column, row)))
        {
            if (DistanceToSegmentSquared(p, points[v], points[next[v]]) <= eps * eps)
                return true;
        }
        // Even-odd ray cast along the point's row of cells, towards the nearer side of the grid;
        // rings never overlap, so holes and islands need no bookkeeping. An edge listed in several
        // cells counts in the one its crossing lies in.
        bool inside = false;
        bool east = column >= grid.Columns / 2;
        int step = east ? 1 : -1, end = east ? grid.Columns : -1;
        for (int c = column; c != end; c += step)
        {
            foreach (int v in grid.EdgesIn(grid.Cell(c, row)))
            {
                Point2 a = points[v], b = points[next[v]];
                if ((a.Y > p.Y) != (b.Y > p.Y))
                {
                    double x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    if ((east ? x > p.X : x < p.X) && grid.Column(x) == c)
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
    /// <remarks>
    /// The boundary is read against a band of ±eps around the segment's line. Where an edge
    /// crosses the band, or a chain of vertices lies inside it, what matters is which side of the
    /// line the boundary comes from and goes to, not how close each vertex is: a chain that comes
    /// and goes on the obstacle's side is grazed; one that crosses over has the obstacle on one
    /// side of it along the line; one that comes and goes on the walkable side is a notch, and the
    /// line is in the obstacle outside it. The segment is blocked where any of these puts part of
    /// it, beyond the band's reach, on the obstacle's side.
    /// </remarks>
    public bool IsClear(Point2 a, Point2 b) => Blocker(a, b, -1) < 0;

    /// <summary>
    /// <see cref="IsClear(Point2, Point2)"/> that tries edge <paramref name="blocker"/> first and
    /// sets it to the edge that blocked: segments asked one after another from one point are
    /// mostly blocked by the same edge, and then settled without walking the grid.
    /// </summary>
    public bool IsClear(Point2 a, Point2 b, ref int blocker)
    {
        int found = Blocker(a, b, blocker);
        if (found < 0)
            return true;
        blocker = found;
        return false;
    }

    /// <summary>An edge that blocks the segment, trying <paramref name="hint"/> first; −1 when it is clear.</summary>
    private int Blocker(Point2 a, Point2 b, int hint)
    {
        double eps = Epsilon;
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double len = Math.Sqrt(dx * dx + dy * dy);
        if (len <= eps)
            return -1;
        double perLength = 1 / len;
        var line = new SegmentFrame(a, dx * perLength, dy * perLength, len, eps);
        var chains = new ChainsJudged();
        if (hint >= 0 && EdgeBlocks(hint, in line, ref chains))
            return hint;
        foreach (int cell in grid.CellsAlong(a, b))
        {
            foreach (int v in grid.EdgesIn(cell))
            {
                if (EdgeBlocks(v, in line, ref chains))
                    return v;
            }
        }
        return -1;
    }

    /// <summary>
    /// Whether edge <paramref name="v"/> (to its next vertex) blocks the segment: by crossing the
    /// band, or as part of a chain of vertices inside it, which is then judged as a whole.
    /// </summary>
    private bool EdgeBlocks(int v, in SegmentFrame line, ref ChainsJudged chains)
    {
        int w = next[v];
        double dv = line.Distance(points[v]), dw = line.Distance(points[w]);
        // Most edges a segment meets lie wholly on one side of its band.
        if ((dv > line.Eps && dw > line.Eps) || (dv < -line.Eps && dw < -line.Eps))
            return false;
        bool vOut = Math.Abs(dv) > line.Eps, wOut = Math.Abs(dw) > line.Eps;
        if (vOut && wOut)
            return CrossingBlocks(in line, dv > 0, BandSpan(in line, line.Along(points[v]), dv, line.Along(points[w]), dw));

        int inside = vOut ? w : v;
        if (corner[inside])
        {
            // The common touch, settled without following the chain: a lone corner in the band
            // with both neighbours on one side is grazed.
            double dPrev = inside == w ? dv : line.Distance(points[prev[inside]]);
            double dNext = inside == v ? dw : line.Distance(points[next[inside]]);
            if ((dPrev > line.Eps && dNext > line.Eps) || (dPrev < -line.Eps && dNext < -line.Eps))
                return false;
        }

        // Back to the vertex before the chain, out of the band.
        int p = inside;
        double dp;
        do
        {
            p = prev[p];
            dp = line.Distance(points[p]);
        }
        while (Math.Abs(dp) <= line.Eps && p != inside);
        // Each edge of a chain, in each cell it is listed in, leads here: judge a chain once. A
        // chain that blocks has ended the test, so one seen before did not block.
        if (Math.Abs(dp) <= line.Eps || !chains.Add(p))
            return false;
        return ChainBlocks(p, in line);
    }

    /// <summary>The last few chains judged in one segment test, by the vertex before each.</summary>
    private struct ChainsJudged
    {
        private int first, second, count;

        /// <summary>False when the chain was judged already.</summary>
        public bool Add(int before)
        {
            if ((count > 0 && first == before) || (count > 1 && second == before))
                return false;
            second = first;
            first = before;
            count++;
            return true;
        }
    }

    /// <summary>
    /// Judges the chain of vertices inside the band that follows vertex <paramref name="v"/> (out
    /// of the band) by where the outline comes from and goes to.
    /// </summary>
    private bool ChainBlocks(int v, in SegmentFrame line)
    {
        line.Place(points[v], out double tv, out double dv);
        int w = next[v];
        line.Place(points[w], out double tw, out double dw);
        double lo = tw, hi = tw;
        // Twice the area of the loop before → chain → after → before, in the segment's frame.
        double loop = tv * dw - tw * dv;
        double tLast = tw, dLast = dw;
        int u = next[w];
        line.Place(points[u], out double tu, out double du);
        while (Math.Abs(du) <= line.Eps)
        {
            lo = Math.Min(lo, tu);
            hi = Math.Max(hi, tu);
            loop += tLast * du - tu * dLast;
            tLast = tu;
            dLast = du;
            u = next[u];
            line.Place(points[u], out tu, out du);
        }
        loop += tLast * du - tu * dLast + (tu * dv - tv * du);

        // Where the arms into and out of the chain leave the band.
        double entry = ExitOfBand(in line, tv, dv, tw, dw), exit = ExitOfBand(in line, tu, du, tLast, dLast);
        lo = Math.Min(lo, Math.Min(entry, exit)) - line.Eps;
        hi = Math.Max(hi, Math.Max(entry, exit)) + line.Eps;
        if ((dv > 0) != (du > 0))
            return CrossingBlocks(in line, dv > 0, (lo, hi));
        // Coming and going on one side: loop < 0 has the obstacle inside it, grazed; loop > 0 is a notch.
        return loop > 0 && lo < line.Length && hi > 0 && (lo > 0 || hi < line.Length);
    }

    /// <summary>
    /// A boundary crossing the line within [lo, hi]. Coming from the left of the segment (walkable
    /// on its left) the obstacle lies before the crossing along the segment, coming from the right
    /// after it; the crossing blocks when the segment reaches past it on that side.
    /// </summary>
    private static bool CrossingBlocks(in SegmentFrame line, bool fromLeft, (double Lo, double Hi) span) =>
        fromLeft ? span.Lo > 0 && span.Lo < line.Length : span.Hi < line.Length && span.Hi > 0;

    /// <summary>Where along the segment an edge from (tOut, dOut), outside the band, to (tIn, dIn) crosses into the band, widened by eps.</summary>
    private static (double Lo, double Hi) BandSpan(in SegmentFrame line, double tv, double dv, double tw, double dw)
    {
        double t0 = ExitOfBand(in line, tv, dv, tw, dw), t1 = ExitOfBand(in line, tw, dw, tv, dv);
        return (Math.Min(t0, t1) - line.Eps, Math.Max(t0, t1) + line.Eps);
    }

    /// <summary>The t at which the edge from (tOut, dOut), outside the band, reaches the band's edge on its own side, going towards (tTo, dTo).</summary>
    private static double ExitOfBand(in SegmentFrame line, double tOut, double dOut, double tTo, double dTo)
    {
        double edge = dOut > 0 ? line.Eps : -line.Eps;
        double lambda = (dOut - edge) / (dOut - dTo);
        return tOut + lambda * (tTo - tOut);
    }

    /// <summary>The segment's own frame: t along it from its start, d its left-hand distance, and the band ±eps.</summary>
    private readonly struct SegmentFrame(Point2 a, double ux, double uy, double length, double eps)
    {
        public readonly double Ux = ux, Uy = uy, Length = length, Eps = eps;

        public void Place(Point2 p, out double t, out double d)
        {
            t = Along(p);
            d = Distance(p);
        }

        public double Distance(Point2 p) => Ux * (p.Y - a.Y) - Uy * (p.X - a.X);

        public double Along(Point2 p) => Ux * (p.X - a.X) + Uy * (p.Y - a.Y);
    }

    /// <summary>
    /// Whether a segment may leave vertex <paramref name="v"/> in direction (ux, uy) without
    /// entering the obstacle side: the direction lies in the walkable angle, edges included.
    /// <paramref name="tolerance"/> is the slack on cross products with the direction, i.e. the
    /// sine of the angle it may stray times its length.
    /// </summary>
    public bool InWalkableCone(int v, double ux, double uy, double tolerance)
    {
        double ax = toNextX[v], ay = toNextY[v], bx = toPrevX[v], by = toPrevY[v];
        if (walkableConvex[v])
        {
            return ax * uy - ay * ux >= -tolerance
                && ux * by - uy * bx >= -tolerance
                && ux * (ax + bx) + uy * (ay + by) >= -tolerance;
        }
        // The blocked angle (from prev round to next, counter-clockwise) is at most 180°.
        bool strictlyBlocked = bx * uy - by * ux > tolerance && ux * ay - uy * ax > tolerance;
        return !strictlyBlocked;
    }

    /// <summary>
    /// Whether the line through vertex <paramref name="v"/> with direction (dx, dy) keeps both
    /// neighbours of the vertex on one side. A shortest path only bends at a corner along such lines.
    /// <paramref name="tolerance"/> as for <see cref="InWalkableCone"/>.
    /// </summary>
    public bool IsTangent(int v, double dx, double dy, double tolerance)
    {
        double sNext = dx * toNextY[v] - dy * toNextX[v];
        double sPrev = dx * toPrevY[v] - dy * toPrevX[v];
        return !((sNext > tolerance && sPrev < -tolerance) || (sNext < -tolerance && sPrev > tolerance));
    }

    /// <summary>
    /// A shortest path may arrive at or leave corner <paramref name="v"/> towards <paramref name="other"/>:
    /// the direction is walkable and tangent there. The other point counts as known to within eps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool CanBendTowards(int v, Point2 other)
    {
        Point2 c = points[v];
        double dx = other.X - c.X, dy = other.Y - c.Y;
        double size = Math.Abs(dx) + Math.Abs(dy);
        if (size <= Epsilon)
            return true;
        double slack = BendSlack(size);
        if (walkableConvex[v])
            return CanLeaveInwardCorner(v, dx, dy, slack);
        // At a corner the two tests agree on one condition: the neighbours may not lie strictly on
        // opposite sides of the line, which is also where the line would cut into the obstacle.
        double sNext = dx * toNextY[v] - dy * toNextX[v];
        double sPrev = dx * toPrevY[v] - dy * toPrevX[v];
        return !((sNext > slack && sPrev < -slack) || (sNext < -slack && sPrev > slack));
    }

    /// <summary>
    /// The slack on crosses with an unnormalised direction of this size (|dx| + |dy|): they scale
    /// with its length, so eps of slack is the angle eps/length, the most a point known to within
    /// eps can turn the direction.
    /// </summary>
    public double BendSlack(double size) => Math.Max(Epsilon, MinAngleTolerance * size);

    /// <summary>Unit vectors from vertex <paramref name="v"/> to its next and previous neighbours.</summary>
    public void Neighbours(int v, out double nextX, out double nextY, out double prevX, out double prevY)
    {
        nextX = toNextX[v];
        nextY = toNextY[v];
        prevX = toPrevX[v];
        prevY = toPrevY[v];
    }

    private bool CanLeaveInwardCorner(int v, double dx, double dy, double slack) =>
        InWalkableCone(v, dx, dy, slack) && IsTangent(v, dx, dy, slack);

    /// <summary>The angle (as a sine) by which a point at this distance may be off when it is only known to within eps.</summary>
    private double AngleTolerance(double distance) => Math.Max(MinAngleTolerance, Epsilon / distance);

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

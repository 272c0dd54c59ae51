using System.Numerics;
using Clipper2Lib;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// A level's navigation map: the outer polygon shrunk by the margin, minus every obstacle
/// grown by the margin, with the corners of the result and their visibility precomputed.
/// </summary>
/// <remarks>
/// <para>Obstacles are grown with mitred joins (mitre limit 2). A mitre keeps exactly one corner
/// per obstacle corner, so the rope wraps an obstacle at as many points as it has corners;
/// round joins would turn every corner into an arc of short edges, each a corner of its own,
/// that the rope would collect and then drop one per move. A mitre also contains the round
/// offset, so the rope never comes closer to an obstacle than the margin; the limit squares off
/// spikes at corners sharper than 60°.</para>
/// <para>The outer polygon is shrunk by the same margin with the same joins, so the rope keeps
/// the margin from the level's walls too.</para>
/// <para>Clipping runs on a grid of 1e-6 of the map brought to a size of 32–64, about 2e-8 of
/// its largest coordinate, well below the float rounding of the points handed to the game.</para>
/// <para>Coordinate range: every point of the outline and the obstacles must lie within ±1e7
/// (beyond, the map is refused). The map holds to a tolerance of 2^-21 (about 4.8e-7) times the
/// largest coordinate of its outline, a few float steps there: points that close to the boundary
/// count as on it, outline vertices that close to the line between their neighbours are dropped,
/// and paths are shortest to within a few tolerances per corner. Answers keep their shape at any
/// scale, so a level 1e-3 or 1e5 times the usual ±10 behaves as the usual one; but the
/// tolerance follows the largest coordinate, not the map's size, so a small map far from the
/// origin gets a coarse one. Keep gaps, margins and obstacle widths hundreds of tolerances wide
/// (the tolerance is 2.4e-5 on the default ±50 outline).</para>
/// </remarks>
public sealed class NavMap
{
    /// <summary>Decimal digits the clipper keeps.</summary>
    private const int ClipperPrecision = 6;
    private const double MiterLimit = 2.0;

    private readonly Vector2[][] polygons;

    /// <param name="outer">The walkable area's outline.</param>
    /// <param name="obstacles">Polygons the rope goes around; they may overlap each other or the outline.</param>
    /// <param name="margin">How far paths keep from obstacles and from the outline, in world units (≥ 0).</param>
    /// <exception cref="NavMapException">A polygon is degenerate (names which and why), or nothing walkable is left.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The margin is negative or not finite.</exception>
    public NavMap(IReadOnlyList<Vector2> outer, IReadOnlyList<IReadOnlyList<Vector2>> obstacles, float margin)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        if (!float.IsFinite(margin) || margin < 0)
            throw new ArgumentOutOfRangeException(nameof(margin), margin, "The margin must be a finite number ≥ 0.");
        Margin = margin;

        var outerPoints = PolygonCheck.Validate(outer, NavMapPart.Outer, -1);
        // The clipper rounds to a fixed grid: bring the map to a size of 32–64 first (a power of
        // two, so scaling there and back is exact) and the grid is as fine for a map a thousandth
        // the usual size as for one a hundred thousand times it.
        double scale = Math.ScaleB(1.0, 5 - Math.ILogB(MaxAbs(outerPoints)));
        var outerPath = ToClipperPath(outerPoints, scale);
        var obstaclePaths = new PathsD(obstacles.Count);
        for (int i = 0; i < obstacles.Count; i++)
            obstaclePaths.Add(ToClipperPath(PolygonCheck.Validate(obstacles[i], NavMapPart.Obstacle, i), scale));

        double grow = margin * scale;
        PathsD walkable = margin > 0
            ? Clipper.InflatePaths([outerPath], -grow, JoinType.Miter, EndType.Polygon, MiterLimit, ClipperPrecision)
            : [outerPath];
        if (obstaclePaths.Count > 0)
        {
            PathsD blocked = margin > 0
                ? Clipper.InflatePaths(obstaclePaths, grow, JoinType.Miter, EndType.Polygon, MiterLimit, ClipperPrecision)
                : Clipper.Union(obstaclePaths, [], FillRule.NonZero, ClipperPrecision);
            walkable = Clipper.Difference(walkable, blocked, FillRule.NonZero, ClipperPrecision);
        }

        var clipped = new List<Point2[]>(walkable.Count);
        double maxAbs = 0;
        foreach (var path in walkable)
        {
            if (path.Count < 3)
                continue;
            var ring = new Point2[path.Count];
            for (int i = 0; i < ring.Length; i++)
                ring[i] = new Point2(path[i].x / scale, path[i].y / scale);
            maxAbs = Math.Max(maxAbs, MaxAbs(ring));
            clipped.Add(ring);
        }
        if (clipped.Count == 0 || Clipper.Area(walkable) <= 0)
            throw new NavMapException(NavMapPart.Walkable, -1, $"Nothing walkable is left of the outer polygon once the obstacles and the margin {margin} are taken out.");
        ClippedRings = clipped;

        // Points come back from the game as floats: a few float steps at the map's size still count as on the boundary.
        double epsilon = maxAbs * Math.ScaleB(1.0, -21);
        var rings = new List<Point2[]>(clipped.Count);
        foreach (var ring in clipped)
        {
            var clean = RingCleaner.Clean(ring, epsilon);
            if (clean != null)
                rings.Add(clean);
        }
        if (rings.Count == 0)
            throw new NavMapException(NavMapPart.Walkable, -1, $"Nothing walkable is left of the outer polygon once the obstacles and the margin {margin} are taken out.");
        Boundary = new Boundary(rings, epsilon);
        Graph = new VisibilityGraph(Boundary);

        polygons = new Vector2[rings.Count][];
        for (int r = 0; r < rings.Count; r++)
        {
            polygons[r] = new Vector2[rings[r].Length];
            for (int i = 0; i < rings[r].Length; i++)
                polygons[r][i] = rings[r][i].ToVector2();
        }
    }

    /// <summary>The margin the obstacles were grown by and the outline shrunk by.</summary>
    public float Margin { get; }

    /// <summary>
    /// The boundary of the walkable area, for drawing and checks: outer rings counter-clockwise,
    /// holes clockwise, so the walkable side is always left of an edge.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> Polygons => polygons;

    /// <summary>How many corners paths can bend around.</summary>
    public int CornerCount => Graph.CornerCount;

    /// <summary>Whether the point is walkable (boundary included).</summary>
    public bool Contains(Vector2 point) =>
        float.IsFinite(point.X) && float.IsFinite(point.Y) && Boundary.Contains(Point2.From(point));

    internal Boundary Boundary { get; }

    internal VisibilityGraph Graph { get; }

    /// <summary>The rings as the clipper left them, before cleaning; for checks against the cleaned boundary.</summary>
    internal IReadOnlyList<Point2[]> ClippedRings { get; }

    private static double MaxAbs(Point2[] points)
    {
        double max = 0;
        foreach (var p in points)
            max = Math.Max(max, Math.Max(Math.Abs(p.X), Math.Abs(p.Y)));
        return max;
    }

    private static PathD ToClipperPath(Point2[] points, double scale)
    {
        var path = new PathD(points.Length);
        foreach (var p in points)
            path.Add(new PointD(p.X * scale, p.Y * scale));
        // Grow obstacles outwards whichever way round they were drawn.
        if (!Clipper.IsPositive(path))
            path.Reverse();
        return path;
    }
}

using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>
/// Tests between convex cores: a single point, a segment (two points) or a convex polygon
/// (three or more points, either winding). Every collider is a set of such cores, each grown
/// by the collider's radius, so one set of tests serves circles, capsules, boxes and polygons.
/// </summary>
internal static class ConvexGeometry
{
    /// <summary>Whether the two cores share at least one point; touching counts.</summary>
    public static bool Intersects(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        bool anyAxis = false;
        if (Separated(a, a, b, ref anyAxis) || Separated(b, a, b, ref anyAxis))
            return false;
        // Two cores that have collapsed onto single points give no axis to test.
        return anyAxis || a[0] == b[0];
    }

    /// <summary>Whether the cores come within the distance whose square is given.</summary>
    public static bool Within(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float reachSquared) =>
        reachSquared == 0f ? Intersects(a, b) : DistanceSquared(a, b) <= reachSquared;

    /// <summary>Squared distance between the cores; 0 when they intersect.</summary>
    public static float DistanceSquared(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (Intersects(a, b))
            return 0f;
        // Apart, two convex shapes are nearest between a corner of one and the outline of the other.
        float best = float.PositiveInfinity;
        for (int i = 0; i < a.Length; i++)
            best = MathF.Min(best, Vector2.DistanceSquared(a[i], ClosestOnOutline(b, a[i])));
        for (int i = 0; i < b.Length; i++)
            best = MathF.Min(best, Vector2.DistanceSquared(b[i], ClosestOnOutline(a, b[i])));
        return best;
    }

    public static bool Contains(ReadOnlySpan<Vector2> core, Vector2 point) => Intersects(core, new ReadOnlySpan<Vector2>(in point));

    /// <summary>The nearest point to <paramref name="point"/> on the outline of the core (for a point core, the point itself).</summary>
    public static Vector2 ClosestOnOutline(ReadOnlySpan<Vector2> core, Vector2 point)
    {
        if (core.Length == 1)
            return core[0];
        if (core.Length == 2)
            return ClosestOnSegment(core[0], core[1], point);

        Vector2 best = core[0];
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < core.Length; i++)
        {
            var candidate = ClosestOnSegment(core[i], core[(i + 1) % core.Length], point);
            float d = Vector2.DistanceSquared(candidate, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }

        return best;
    }

    public static Vector2 ClosestOnSegment(Vector2 from, Vector2 to, Vector2 point)
    {
        var edge = to - from;
        float lengthSquared = edge.LengthSquared();
        if (lengthSquared == 0f)
            return from;
        float t = Math.Clamp(Vector2.Dot(point - from, edge) / lengthSquared, 0f, 1f);
        return from + edge * t;
    }

    /// <summary>
    /// Looks for a separating axis among the edges of <paramref name="source"/>. Edge directions
    /// are tried as well as edge normals: they are needed for segments and for polygons squashed
    /// flat by a zero scale, and a separation found on any axis is genuine.
    /// </summary>
    static bool Separated(ReadOnlySpan<Vector2> source, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, ref bool anyAxis)
    {
        int edges = source.Length switch { 1 => 0, 2 => 1, _ => source.Length };
        for (int i = 0; i < edges; i++)
        {
            var edge = source[(i + 1) % source.Length] - source[i];
            if (edge == Vector2.Zero)
                continue;
            anyAxis = true;
            if (Disjoint(edge, a, b) || Disjoint(new Vector2(-edge.Y, edge.X), a, b))
                return true;
        }

        return false;
    }

    static bool Disjoint(Vector2 axis, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        Project(axis, a, out float minA, out float maxA);
        Project(axis, b, out float minB, out float maxB);
        return maxA < minB || maxB < minA;
    }

    static void Project(Vector2 axis, ReadOnlySpan<Vector2> points, out float min, out float max)
    {
        min = max = Vector2.Dot(axis, points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            float d = Vector2.Dot(axis, points[i]);
            if (d < min)
                min = d;
            else if (d > max)
                max = d;
        }
    }
}

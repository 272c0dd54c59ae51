/*
 * Turns an outline into convex parts stored flat: one list of points, and one of exclusive end
 * indices into it. The outline is checked for finite numbers, simplified, wound counterclockwise
 * and tested for crossings, in that order, because the convexity test and the ear search read a
 * positive cross product as an outward corner. A convex ring is then copied whole; any other goes
 * through ear clipping. Problems come back as text, and the lists may then hold a partial result
 * that the caller has to discard.
 */
using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>
/// Splits a simple polygon (convex or not, either winding) into convex parts: a convex outline
/// stays whole, any other is cut into triangles by ear clipping. Runs only when a polygon's
/// points change.
/// </summary>
internal static class PolygonDecomposition
{
    /// <summary>Fills <paramref name="points"/> and <paramref name="partEnds"/>; returns what is wrong with the outline, or null.</summary>
    public static string? TryDecompose(Vector2[]? outline, List<Vector2> points, List<int> partEnds)
    {
        points.Clear();
        partEnds.Clear();
        if (outline == null)
            return "no points";
        // Checked before any geometry, since comparisons with NaN are false and could let a bad
        // point slip through.
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                return $"point ({p.X}, {p.Y}) is not a finite number";
        }

        var ring = Simplify(outline);
        if (ring.Count < 3)
            return $"needs at least 3 corners that are not all on one line, got {outline.Length} points";
        if (SignedArea(ring) < 0f)
            ring.Reverse();

        var crossing = FindCrossing(ring);
        if (crossing != null)
            return crossing;

        // Relies on the crossing check above: a five-pointed star drawn in one stroke turns left
        // at every corner, yet is not convex.
        if (IsConvex(ring))
        {
            points.AddRange(ring);
            partEnds.Add(points.Count);
            return null;
        }

        return EarClip(ring, points, partEnds);
    }

    /// <summary>Drops repeated points and corners that lie on a straight edge; neither changes the outline.</summary>
    static List<Vector2> Simplify(Vector2[] outline)
    {
        var ring = new List<Vector2>(outline.Length);
        foreach (var p in outline)
        {
            if (ring.Count == 0 || ring[^1] != p)
                ring.Add(p);
        }

        while (ring.Count > 1 && ring[0] == ring[^1])
            ring.RemoveAt(ring.Count - 1);

        // Removing a corner gives its neighbours a new angle, so passes repeat until one removes
        // nothing; stepping i back retests the corner that moved into the gap.
        bool removed = true;
        while (removed && ring.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < ring.Count && ring.Count >= 3; i++)
            {
                var prev = ring[(i + ring.Count - 1) % ring.Count];
                var next = ring[(i + 1) % ring.Count];
                if (IsStraight(prev, ring[i], next))
                {
                    ring.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }

        return ring;
    }

    /// <summary>
    /// The cross product is compared with the product of both lengths, which bounds the sine of the
    /// turn at 1e-6 whatever the polygon's size. The positive dot product keeps spikes that double
    /// back, so FindCrossing can report them.
    /// </summary>
    static bool IsStraight(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var bc = c - b;
        float cross = Cross(ab, bc);
        return MathF.Abs(cross) <= 1e-6f * ab.Length() * bc.Length() && Vector2.Dot(ab, bc) > 0f;
    }

    /// <summary>
    /// Tests every pair of edges once. The indices in the message count edges of the simplified,
    /// possibly reversed ring, not of the caller's array.
    /// </summary>
    static string? FindCrossing(List<Vector2> ring)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var a0 = ring[i];
            var a1 = ring[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                bool neighbours = j == i + 1 || (i == 0 && j == n - 1);
                var b0 = ring[j];
                var b1 = ring[(j + 1) % n];
                if (neighbours)
                {
                    // Neighbours share one corner; they may only meet there, not fold back over each other.
                    var shared = j == i + 1 ? a1 : a0;
                    var farA = j == i + 1 ? a0 : a1;
                    var farB = j == i + 1 ? b1 : b0;
                    if (Cross(farA - shared, farB - shared) == 0f && Vector2.Dot(farA - shared, farB - shared) > 0f)
                        return $"edges {i} and {j} fold back over each other";
                    continue;
                }

                // Touching counts as meeting, so an outline that passes through the same corner
                // twice is refused too.
                if (SegmentsMeet(a0, a1, b0, b1))
                    return $"edges {i} and {j} cross; the outline must not touch itself";
            }
        }

        return null;
    }

    static bool SegmentsMeet(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        ReadOnlySpan<Vector2> a = [a0, a1];
        ReadOnlySpan<Vector2> b = [b0, b1];
        return ConvexGeometry.Intersects(a, b);
    }

    static bool IsConvex(List<Vector2> ring)
    {
        for (int i = 0; i < ring.Count; i++)
        {
            var prev = ring[(i + ring.Count - 1) % ring.Count];
            var next = ring[(i + 1) % ring.Count];
            if (Cross(ring[i] - prev, next - ring[i]) < 0f)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Each ear cut removes one corner, so n corners give n - 2 triangles: an L with 6 corners
    /// yields 4, with part ends 3, 6, 9 and 12.
    /// </summary>
    static string? EarClip(List<Vector2> ring, List<Vector2> points, List<int> partEnds)
    {
        var left = new List<Vector2>(ring);
        while (left.Count > 3)
        {
            int ear = FindEar(left);
            if (ear < 0)
                return "could not be cut into convex parts (is it nearly flat somewhere?)";
            var prev = left[(ear + left.Count - 1) % left.Count];
            var next = left[(ear + 1) % left.Count];
            points.Add(prev);
            points.Add(left[ear]);
            points.Add(next);
            partEnds.Add(points.Count);
            left.RemoveAt(ear);
        }

        points.AddRange(left);
        partEnds.Add(points.Count);
        return null;
    }

    static int FindEar(List<Vector2> ring)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = ring[(i + n - 1) % n];
            var cur = ring[i];
            var next = ring[(i + 1) % n];
            // Skips inward corners and also flat ones, which earlier cuts can leave behind.
            if (Cross(cur - prev, next - cur) <= 0f)
                continue;
            ReadOnlySpan<Vector2> triangle = [prev, cur, next];
            bool empty = true;
            for (int k = 0; k < n && empty; k++)
            {
                var p = ring[k];
                if (p == prev || p == cur || p == next)
                    continue;
                // A corner on the triangle's edge counts as inside and rules the ear out.
                empty = !ConvexGeometry.Contains(triangle, p);
            }

            if (empty)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// Shoelace sum, positive for counterclockwise: the corners (0,0), (1,0), (1,1), (0,1) sum to
    /// 2, giving area 1.
    /// </summary>
    static float SignedArea(List<Vector2> ring)
    {
        float sum = 0f;
        for (int i = 0; i < ring.Count; i++)
            sum += Cross(ring[i], ring[(i + 1) % ring.Count]);
        return sum * 0.5f;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

using System.Numerics;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.LevelTool;

/// <summary>
/// Drag routes for the rope target from its start to the landing point. The rope wraps the
/// corners in the order the target passes them, so each route that goes round the obstacles
/// differently can leave the rope in a different shape: the shortest way, the way through one
/// chosen point (a corner, or just above or below an obstacle), and through two such points.
/// </summary>
public static class RoutePlanner
{
    /// <summary>How far outside the drag map's corners a via point sits, so it is plainly walkable.</summary>
    const float ViaOffset = 0.05f;

    public static List<Vector2[]> Plan(LevelGeometry geometry, int maxRoutes)
    {
        var routes = new List<Vector2[]>();
        var map = geometry.DragMap(geometry.DragExtra) ?? geometry.DragMap(0.05f);
        if (map == null)
        {
            routes.Add([geometry.LandingPoint]);
            return routes;
        }

        var finder = new PathFinder(map);
        var seen = new HashSet<string>();
        var start = geometry.TargetStart;
        var end = geometry.LandingPoint;

        void Add(params Vector2[] via)
        {
            if (routes.Count >= maxRoutes)
                return;
            var points = new List<Vector2>();
            var from = start;
            foreach (var v in via)
            {
                if (!AppendPath(finder, from, v, points))
                    return;
                from = v;
            }

            // A landing point inside the grown walls is still aimed at: the snap only needs the target near it.
            if (!AppendPath(finder, from, end, points))
                points.Add(end);
            var route = points.ToArray();
            if (seen.Add(Key(route)))
                routes.Add(route);
        }

        Add();
        var sides = SidePoints(map);
        foreach (var p in sides)
            Add(p);
        foreach (var p in Corners(map))
            Add(p);
        foreach (var a in sides)
        {
            foreach (var b in sides)
            {
                if (a != b)
                    Add(a, b);
            }
        }

        return routes;
    }

    /// <summary>Just above and just below each obstacle, where the map leaves room.</summary>
    static List<Vector2> SidePoints(NavMap map)
    {
        var points = new List<Vector2>();
        foreach (var ring in Holes(map))
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in ring)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            float x = (min.X + max.X) * 0.5f;
            var above = new Vector2(x, max.Y + ViaOffset);
            var below = new Vector2(x, min.Y - ViaOffset);
            if (map.Contains(above))
                points.Add(above);
            if (map.Contains(below))
                points.Add(below);
        }

        return points;
    }

    static List<Vector2> Corners(NavMap map)
    {
        var points = new List<Vector2>();
        foreach (var ring in Holes(map))
        {
            var centre = Vector2.Zero;
            foreach (var p in ring)
                centre += p;
            centre /= ring.Count;
            foreach (var p in ring)
            {
                var away = p - centre;
                var v = away.LengthSquared() > 0f ? p + Vector2.Normalize(away) * ViaOffset : p;
                if (map.Contains(v))
                    points.Add(v);
            }
        }

        return points;
    }

    static IEnumerable<IReadOnlyList<Vector2>> Holes(NavMap map)
    {
        foreach (var ring in map.Polygons)
        {
            if (LevelGeometry.SignedArea(ring) < 0f)
                yield return ring;
        }
    }

    /// <summary>Appends the path's points after its start; false when there is none.</summary>
    static bool AppendPath(PathFinder finder, Vector2 from, Vector2 to, List<Vector2> into)
    {
        bool answered = false;
        bool found = false;
        int at = into.Count;
        finder.FindPath(from, to, (points, success) =>
        {
            answered = true;
            found = success;
            if (success)
            {
                for (int i = 1; i < points.Length; i++)
                    into.Add(points[i]);
            }
        });
        if (!answered)
            finder.AnswerQueued();
        if (!found)
            into.RemoveRange(at, into.Count - at);
        return found;
    }

    static string Key(Vector2[] route)
    {
        var parts = new string[route.Length];
        for (int i = 0; i < route.Length; i++)
            parts[i] = FormattableString.Invariant($"{route[i].X:0.0},{route[i].Y:0.0}");
        return string.Join(" ", parts);
    }
}

using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>
/// A collider's shape in world space: convex cores grown by one radius. Rewritten in place
/// each time the collider is measured, so measuring allocates nothing once the buffers fit.
/// </summary>
internal sealed class WorldShape
{
    Vector2[] _points = new Vector2[4];
    int[] _partEnds = new int[1];

    public int PartCount { get; private set; }

    public int PointCount { get; private set; }

    public float Radius { get; private set; }

    public Bounds2D Bounds { get; private set; }

    public ReadOnlySpan<Vector2> Part(int index)
    {
        int start = index == 0 ? 0 : _partEnds[index - 1];
        return new ReadOnlySpan<Vector2>(_points, start, _partEnds[index] - start);
    }

    public void Begin(float radius)
    {
        Radius = radius;
        PartCount = 0;
        PointCount = 0;
    }

    public void Add(Vector2 point)
    {
        if (PointCount == _points.Length)
            Array.Resize(ref _points, _points.Length * 2);
        _points[PointCount++] = point;
    }

    public void EndPart()
    {
        int start = PartCount == 0 ? 0 : _partEnds[PartCount - 1];
        if (PointCount == start)
            return;
        if (PartCount == _partEnds.Length)
            Array.Resize(ref _partEnds, _partEnds.Length * 2);
        _partEnds[PartCount++] = PointCount;
    }

    /// <summary>Closes the shape and works out its bounds.</summary>
    public void End()
    {
        if (PointCount == 0)
        {
            // An empty shape (a polygon with bad points) sits nowhere; bounds that no box overlaps.
            Bounds = new Bounds2D(new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
            return;
        }

        var min = _points[0];
        var max = _points[0];
        for (int i = 1; i < PointCount; i++)
        {
            min = Vector2.Min(min, _points[i]);
            max = Vector2.Max(max, _points[i]);
        }

        var grow = new Vector2(Radius);
        Bounds = new Bounds2D(min - grow, max + grow);
    }

    public bool Overlaps(WorldShape other)
    {
        float reach = Radius + other.Radius;
        float reachSquared = reach * reach;
        for (int i = 0; i < PartCount; i++)
        {
            var mine = Part(i);
            for (int j = 0; j < other.PartCount; j++)
            {
                if (ConvexGeometry.Within(mine, other.Part(j), reachSquared))
                    return true;
            }
        }

        return false;
    }

    /// <summary>Whether a circle (radius 0 for a point) touches the shape.</summary>
    public bool Overlaps(Vector2 center, float radius)
    {
        float reach = Radius + radius;
        float reachSquared = reach * reach;
        var core = new ReadOnlySpan<Vector2>(in center);
        for (int i = 0; i < PartCount; i++)
        {
            if (ConvexGeometry.Within(Part(i), core, reachSquared))
                return true;
        }

        return false;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>: the point itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        if (PartCount == 0)
            return point;
        var best = point;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < PartCount; i++)
        {
            var core = Part(i);
            if (ConvexGeometry.Contains(core, point))
                return point;
            var onCore = ConvexGeometry.ClosestOnOutline(core, point);
            float distance = Vector2.Distance(onCore, point);
            if (distance <= Radius)
                return point;
            if (distance - Radius < bestDistance)
            {
                bestDistance = distance - Radius;
                best = onCore + (point - onCore) / distance * Radius;
            }
        }

        return best;
    }

    /// <summary>Moves a circle out of every part it overlaps, each by the shortest way out of that part.</summary>
    public Vector2 PushOut(Vector2 center, float radius)
    {
        float reach = Radius + radius;
        for (int i = 0; i < PartCount; i++)
        {
            var core = Part(i);
            var onCore = ConvexGeometry.ClosestOnOutline(core, center);
            var away = center - onCore;
            float distance = away.Length();
            if (core.Length >= 3 && ConvexGeometry.Contains(core, center))
            {
                // Inside: out through the nearest edge, the other way from the centre.
                if (distance == 0f)
                    away = OutwardAt(core, onCore);
                else
                    away = -away / distance;
                center = onCore + away * reach;
            }
            else if (distance < reach)
            {
                center = distance == 0f ? onCore + OutwardAt(core, onCore) * reach : onCore + away / distance * reach;
            }
        }

        return center;
    }

    // The outward normal of the edge a point on the outline lies on; straight up for a point core.
    static Vector2 OutwardAt(ReadOnlySpan<Vector2> core, Vector2 onOutline)
    {
        if (core.Length < 2)
            return Vector2.UnitY;
        var middle = Vector2.Zero;
        foreach (var p in core)
            middle += p;
        middle /= core.Length;
        var direction = onOutline - middle;
        return direction == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(direction);
    }
}

using System.Numerics;
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Physics;

/// <summary>
/// A polygon through <see cref="points"/> (local units, moved by <see cref="Collider2D.offset"/>),
/// convex or concave, wound either way. Concave outlines are cut into triangles once, when the
/// points change; the outline must not cross or touch itself.
/// </summary>
/// <remarks>
/// An outline that cannot be used (fewer than three corners off one line, crossing edges,
/// numbers that are not finite) is reported once as an error naming the object and the points,
/// and the collider touches nothing until its points are set to a usable outline.
/// </remarks>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    readonly List<Vector2> _partPoints = [];
    readonly List<int> _partEnds = [];
    Vector2[]? _decomposed;
    bool _everDecomposed;

    /// <summary>How many convex parts the outline was cut into (0 when the outline is unusable).</summary>
    public int PartCount
    {
        get
        {
            Decompose();
            return _partEnds.Count;
        }
    }

    private protected override void WriteShape(WorldShape shape, in Matrix4x4 toWorld)
    {
        Decompose();
        shape.Begin(0f);
        int start = 0;
        foreach (int end in _partEnds)
        {
            for (int i = start; i < end; i++)
                shape.Add(ToWorld(_partPoints[i] + offset, toWorld));
            shape.EndPart();
            start = end;
        }
    }

    void Decompose()
    {
        if (_everDecomposed && SamePoints(points, _decomposed))
            return;
        _everDecomposed = true;
        _decomposed = points == null ? null : (Vector2[])points.Clone();
        var problem = PolygonDecomposition.TryDecompose(points, _partPoints, _partEnds);
        if (problem != null)
        {
            _partPoints.Clear();
            _partEnds.Clear();
            Log.Error($"PolygonCollider2D on '{Name}': points {Describe(points)} are not a usable outline: {problem}. The collider touches nothing until they are fixed.");
        }
    }

    // Compared by value each time the shape is measured, so points edited in place are seen too.
    static bool SamePoints(Vector2[]? current, Vector2[]? seen)
    {
        if (current == null || seen == null)
            return current == seen;
        if (current.Length != seen.Length)
            return false;
        return current.AsSpan().SequenceEqual(seen);
    }

    static string Describe(Vector2[]? outline)
    {
        if (outline == null)
            return "null";
        return "[" + string.Join(", ", outline.Select(p => $"({p.X}, {p.Y})")) + "]";
    }
}

using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Rendering;

/// <summary>Plain data: a polyline, in world space, drawn as a thick line.</summary>
public sealed class LineRenderer : Component
{
    readonly List<Vector3> _points = [];

    public Color color = Color.White;

    public float width = 0.1f;

    public int sortingOrder;

    /// <summary>Rounds the ends and the joints, which keeps a rope looking like a rope.</summary>
    public bool roundCaps = true;

    /// <summary>
    /// World units of each dash and of each gap between dashes; 0 draws the line whole. A dashed
    /// line reads as a route shown, not a rope held.
    /// </summary>
    public float dash;

    public int PositionCount => _points.Count;

    public IReadOnlyList<Vector3> Points => _points;

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 point) => _points[index] = point;

    /// <summary>Changes the number of points; new ones start at the origin.</summary>
    public void SetPositionCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count < _points.Count)
            _points.RemoveRange(count, _points.Count - count);
        while (_points.Count < count)
            _points.Add(Vector3.Zero);
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points)
            _points.Add(p);
    }

    public void SetPositions(IReadOnlyList<Vector2> points)
    {
        _points.Clear();
        for (int i = 0; i < points.Count; i++)
            _points.Add(new Vector3(points[i], 0f));
    }
}

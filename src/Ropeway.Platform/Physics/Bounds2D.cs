using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>An axis-aligned box in world units. Edges count as inside, so boxes that only touch overlap.</summary>
public readonly struct Bounds2D(Vector2 min, Vector2 max)
{
    public Vector2 Min { get; } = min;

    public Vector2 Max { get; } = max;

    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public bool Overlaps(Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    public override string ToString() => $"({Min.X}, {Min.Y})..({Max.X}, {Max.Y})";
}

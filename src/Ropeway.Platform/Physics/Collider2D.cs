using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Physics;

/// <summary>
/// A 2D trigger shape on a scene object. While enabled on an active object it takes part in
/// the physics world of its engine; contacts are reported to the components of both objects.
/// </summary>
/// <remarks>
/// The world shape follows the transform's full local-to-world matrix, so boxes and polygons
/// rotate, scale and shear exactly. Circles and capsule ends stay round: under an uneven
/// scale they take the larger axis (see each collider).
/// </remarks>
public abstract class Collider2D : Component
{
    static int s_nextId;

    readonly WorldShape _shape = new();

    /// <summary>Kept for the scene data: every collider of this game is a trigger and is treated as one.</summary>
    public bool isTrigger = true;

    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector2 offset;

    protected Collider2D() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>Creation order; contacts are reported and queries answer in this order.</summary>
    public int Id { get; }

    /// <summary>The world box around the shape as it stands now.</summary>
    public Bounds2D Bounds => Measure().Bounds;

    /// <summary>Whether the world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point) => Measure().Overlaps(point, 0f);

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 point) => Measure().ClosestPoint(point);

    /// <summary>
    /// Where a circle centred at <paramref name="center"/> has to go, by the shortest move, to
    /// stop overlapping the shape; <paramref name="center"/> itself when it does not overlap.
    /// </summary>
    public Vector2 PushOut(Vector2 center, float radius) => Measure().PushOut(center, radius);

    /// <summary>The world this collider is registered with, while it is enabled on an active object.</summary>
    internal PhysicsWorld? World { get; set; }

    /// <summary>Held by the world's broad phase (possibly only waiting to be dropped from it).</summary>
    internal bool HasProxy { get; set; }

    /// <summary>The shape as last measured (by the world's step or a query).</summary>
    internal WorldShape Shape => _shape;

    /// <summary>Measures the shape at the transform's current place.</summary>
    internal WorldShape Measure()
    {
        var toWorld = Transform.LocalToWorld;
        WriteShape(_shape, in toWorld);
        _shape.End();
        return _shape;
    }

    /// <summary>Writes the world cores and radius of the shape; <see cref="WorldShape.End"/> follows.</summary>
    private protected abstract void WriteShape(WorldShape shape, in Matrix4x4 toWorld);

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    private protected static Vector2 ToWorld(Vector2 local, in Matrix4x4 m) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

    /// <summary>How much the transform stretches its local x and y axes.</summary>
    private protected static Vector2 AxisScale(in Matrix4x4 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}

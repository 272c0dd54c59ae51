using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>A circle around <see cref="Collider2D.offset"/>.</summary>
/// <remarks>
/// A circle stays a circle under an uneven scale: its world radius is <see cref="radius"/>
/// times the larger of the two axis scales, so it never misses a contact that its drawn
/// ellipse would make.
/// </remarks>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>In the object's local units; a negative value counts as 0.</summary>
    public float radius = 0.5f;

    private protected override void WriteShape(WorldShape shape, in Matrix4x4 toWorld)
    {
        var scale = AxisScale(toWorld);
        shape.Begin(MathF.Max(radius, 0f) * MathF.Max(scale.X, scale.Y));
        shape.Add(ToWorld(offset, toWorld));
        shape.EndPart();
    }
}

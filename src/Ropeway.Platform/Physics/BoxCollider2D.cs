using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units; negative values count as 0.</summary>
    public Vector2 size = Vector2.One;

    private protected override void WriteShape(WorldShape shape, in Matrix4x4 toWorld)
    {
        var half = Vector2.Max(size, Vector2.Zero) * 0.5f;
        shape.Begin(0f);
        shape.Add(ToWorld(offset + new Vector2(-half.X, -half.Y), toWorld));
        shape.Add(ToWorld(offset + new Vector2(half.X, -half.Y), toWorld));
        shape.Add(ToWorld(offset + new Vector2(half.X, half.Y), toWorld));
        shape.Add(ToWorld(offset + new Vector2(-half.X, half.Y), toWorld));
        shape.EndPart();
    }
}

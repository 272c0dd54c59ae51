using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>Which side of a capsule's box its rounded ends sit on.</summary>
public enum CapsuleDirection2D
{
    /// <summary>Round at the top and bottom.</summary>
    Vertical = 0,
    /// <summary>Round at the left and right.</summary>
    Horizontal = 1,
}

/// <summary>
/// A stadium filling the box of <see cref="size"/> around <see cref="Collider2D.offset"/>: the
/// ends along <see cref="direction"/> are half circles as wide as the box. A box shorter than
/// it is wide along that direction is a circle as wide as the box.
/// </summary>
/// <remarks>
/// The box is first stretched by the transform's axis scales, then the capsule is fitted into
/// it, so an uneven scale makes it longer or wider rather than oval. Rotation and position
/// follow the transform; a shearing parent is not followed exactly.
/// </remarks>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units; negative values count as 0.</summary>
    public Vector2 size = new(0.5f, 1f);

    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    private protected override void WriteShape(WorldShape shape, in Matrix4x4 toWorld)
    {
        var scale = AxisScale(toWorld);
        var worldSize = Vector2.Max(size, Vector2.Zero) * scale;
        var center = ToWorld(offset, toWorld);

        // The capsule's long axis, in world space, and its length and breadth there.
        bool vertical = direction != CapsuleDirection2D.Horizontal;
        var axis = vertical ? new Vector2(toWorld.M21, toWorld.M22) : new Vector2(toWorld.M11, toWorld.M12);
        float length = vertical ? worldSize.Y : worldSize.X;
        float breadth = vertical ? worldSize.X : worldSize.Y;
        float radius = breadth * 0.5f;
        float halfSpine = MathF.Max(length * 0.5f - radius, 0f);

        shape.Begin(radius);
        float axisLength = axis.Length();
        if (halfSpine > 0f && axisLength > 0f)
        {
            var along = axis / axisLength * halfSpine;
            shape.Add(center - along);
            shape.Add(center + along);
        }
        else
        {
            shape.Add(center);
        }

        shape.EndPart();
    }
}

using System.Numerics;

namespace Ropeway.Game.Editor;

/// <summary>What a pointer drag on the selected item changes.</summary>
public enum Handle
{
    None,
    Move,
    Rotate,
    Scale,
}

/// <summary>
/// One drag of the selected item by its body or a handle: where it started and the item as it
/// stood then, and the transform each pointer position asks for, on the editor's grid.
/// </summary>
public sealed class DragGesture
{
    /// <summary>Positions and sizes land on this grid when dragged.</summary>
    public const float Grid = 0.05f;

    /// <summary>Rotations land on whole multiples of this many degrees when dragged.</summary>
    public const float AngleStep = 5;

    /// <summary>How far past the top of its box the rotate handle stands, in level units.</summary>
    public const float RotateArm = 0.6f;

    Vector2 _from;
    Vector2 _position;
    float _rotation;
    Vector2 _scale;

    public Handle Handle { get; private set; }

    /// <summary>A new one for every drag: the edits made under it fold into one.</summary>
    public object? Token { get; private set; }

    public void Begin(Handle handle, EditorItem item, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(item);
        Handle = handle;
        Token = handle == Handle.None ? null : new object();
        _from = point;
        _position = item.Position;
        _rotation = item.Rotation;
        _scale = item.Scale;
    }

    public void End()
    {
        Handle = Handle.None;
        Token = null;
    }

    /// <summary>Where the item's origin goes for the pointer at <paramref name="point"/>.</summary>
    public Vector2 PositionAt(Vector2 point) => Snap(_position + point - _from);

    /// <summary>The item's rotation for the pointer at <paramref name="point"/>, turned about its origin.</summary>
    public float RotationAt(Vector2 point)
    {
        float turned = Angle(point - _position) - Angle(_from - _position);
        return Snap(Normalise(_rotation + turned), AngleStep);
    }

    /// <summary>The item's scale for the pointer at <paramref name="point"/>: grown along its own axes as the pointer's reach from its origin grows.</summary>
    public Vector2 ScaleAt(Vector2 point)
    {
        var from = Unrotated(_from - _position, _rotation);
        var to = Unrotated(point - _position, _rotation);
        return new Vector2(Rescale(_scale.X, from.X, to.X), Rescale(_scale.Y, from.Y, to.Y));
    }

    /// <summary>Where an item's rotate and scale handles stand, in level units.</summary>
    public static (Vector2 Rotate, Vector2 Scale) HandlesOf(EditorItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var top = (item.Corners[2] + item.Corners[3]) / 2;
        var up = top - item.Centre;
        var length = up.Length();
        var rotate = top + ((length > 1e-6f ? up / length : Vector2.UnitY) * RotateArm);
        return (rotate, item.Corners[2]);
    }

    public static Vector2 Snap(Vector2 v) => new(Snap(v.X, Grid), Snap(v.Y, Grid));

    /// <summary>The nearest multiple of <paramref name="step"/>, rounded so it prints as such (0.35, not 0.35000002).</summary>
    static float Snap(float v, float step) => (float)Math.Round(Math.Round(v / step) * step, 4) + 0f;

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180 / MathF.PI;

    static float Normalise(float degrees) => (((degrees % 360) + 540) % 360) - 180;

    static Vector2 Unrotated(Vector2 v, float degrees)
    {
        float r = -degrees * MathF.PI / 180;
        return new Vector2((v.X * MathF.Cos(r)) - (v.Y * MathF.Sin(r)), (v.X * MathF.Sin(r)) + (v.Y * MathF.Cos(r)));
    }

    /// <summary>The scale that takes the pointer's reach from <paramref name="from"/> to <paramref name="to"/>; never flips or shrinks to nothing.</summary>
    static float Rescale(float scale, float from, float to)
    {
        if (MathF.Abs(from) < 1e-3f)
            return scale;
        // Past the origin the pointer has shrunk the item through nothing: it stays at its smallest.
        float size = MathF.Max(Grid, Snap(MathF.Abs(scale) * MathF.Max(0, to / from), Grid));
        return MathF.CopySign(size, scale);
    }
}

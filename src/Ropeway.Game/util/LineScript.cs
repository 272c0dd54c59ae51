using System.Numerics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Util;

/// <summary>
/// A coloured sprite stretched as a bar between two transforms: laid out once before its first
/// frame, and again whenever <see cref="setPoint"/> is called. Moving the ends later does not move it.
/// </summary>
public class LineScript : Component
{
    /// <summary>Thickness of the bar in world units.</summary>
    public float width;

    public Color color = new(0f, 0f, 0f, 0f);

    public Transform? pointFrom;

    public Transform? pointTo;

    SpriteRenderer? sprite;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    protected override void Start() => updateValue();

    /// <summary>Lays the bar out between two world points; the colour is left as it is.</summary>
    public void setPoint(Vector3 _from, Vector3 _to)
    {
        updateSize(_from, _to);
        updateAngle(_from, _to);
        updatePosition(_from, _to);
    }

    public void setColor(Color _color) => Sprite().color = _color;

    void updateValue()
    {
        // Without both ends the bar keeps the shape the layout gave it.
        if (pointFrom == null || pointTo == null)
            return;
        var f = pointFrom.Position;
        var t = pointTo.Position;
        updateSize(f, t);
        updateAngle(f, t);
        updatePosition(f, t);
        setColor(color);
    }

    void updateSize(Vector3 _from, Vector3 _to)
    {
        var renderer = Sprite();
        // A simple sprite is drawn at its own size whatever it is told; the bar has to stretch.
        if (renderer.drawMode == SpriteDrawMode.Simple)
            renderer.drawMode = SpriteDrawMode.Sliced;
        float d = Vector2.Distance(new Vector2(_from.X, _from.Y), new Vector2(_to.X, _to.Y));
        renderer.size = new Vector2(d, width);
    }

    void updateAngle(Vector3 _from, Vector3 _to) => BarLayout.Turn(Transform, _from, _to);

    void updatePosition(Vector3 _from, Vector3 _to) => Transform.Position = (_from + _to) / 2f;

    SpriteRenderer Sprite() =>
        sprite ?? throw new InvalidOperationException($"LineScript on '{Name}' needs a SpriteRenderer on the same object to draw its bar.");
}

/// <summary>The turn both bars share: their x axis points from the first end to the second.</summary>
internal static class BarLayout
{
    const double RadToDeg = 180.0 / Math.PI;

    /// <summary>
    /// The unsigned angle in degrees, in [0, 180], between <paramref name="direction"/> and the
    /// x axis; 0 for a zero direction.
    /// </summary>
    public static float AngleToXAxis(Vector3 direction)
    {
        // In double, so a bar along an axis comes out at exactly 0, 90 or 180.
        double x = direction.X, y = direction.Y, z = direction.Z;
        double length = Math.Sqrt(x * x + y * y + z * z);
        if (length < 1e-15)
            return 0f;
        return (float)(Math.Acos(Math.Clamp(x / length, -1.0, 1.0)) * RadToDeg);
    }

    /// <summary>Keeps the world x and y turns and sets z, counter-clockwise from the x axis in [0, 360].</summary>
    public static void Turn(Transform transform, Vector3 from, Vector3 to)
    {
        float alpha = AngleToXAxis(to - from);
        var euler = transform.EulerAnglesWorld;
        euler.Z = to.Y < from.Y ? 360f - alpha : alpha;
        transform.EulerAnglesWorld = euler;
    }
}

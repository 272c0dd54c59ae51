using System.Numerics;
using Ropeway.Platform.Camera;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Util;

/// <summary>
/// A user-interface rectangle stretched as a bar between two elements: laid out once before its
/// first frame, and again whenever <see cref="setPoint"/> is called. Its length is measured in
/// screen pixels through the main camera, its thickness is <see cref="width"/> in its own units.
/// </summary>
public class LineRectScript : Component
{
    public float width;

    public RectTransform? pointFrom;

    public RectTransform? pointTo;

    RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = GetComponent<RectTransform>();

    protected override void Start() => updateValue();

    /// <summary>Lays the bar out between two world points, without reading <see cref="pointFrom"/> and <see cref="pointTo"/>.</summary>
    public void setPoint(Vector3 _from, Vector3 _to)
    {
        updateSize(_from, _to);
        updateAngle(_from, _to);
        updatePosition(_from, _to);
    }

    void updateValue()
    {
        // Without both ends the bar keeps the shape the layout gave it.
        if (pointFrom == null || pointTo == null)
            return;
        var f = pointFrom.Transform.Position;
        var t = pointTo.Transform.Position;
        updateSize(f, t);
        updateAngle(f, t);
        updatePosition(f, t);
    }

    void updateSize(Vector3 _from, Vector3 _to)
    {
        var rect = _rectTransform
            ?? throw new InvalidOperationException($"LineRectScript on '{Name}' needs a RectTransform on the same object to stretch.");
        var camera = Camera.Main
            ?? throw new InvalidOperationException($"LineRectScript on '{Name}' measures its length in screen pixels and needs a main camera.");
        var a = camera.WorldToScreenPoint(_from);
        var b = camera.WorldToScreenPoint(_to);
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        rect.sizeDelta = new Vector2(d, width);
    }

    void updateAngle(Vector3 _from, Vector3 _to) => BarLayout.Turn(Transform, _from, _to);

    void updatePosition(Vector3 _from, Vector3 _to) => Transform.Position = (_from + _to) / 2f;
}

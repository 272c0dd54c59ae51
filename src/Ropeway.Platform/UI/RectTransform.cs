using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

/// <summary>
/// Where a user-interface element sits inside its parent's rectangle. Its anchors are fractions of
/// the parent's rectangle; <see cref="sizeDelta"/> is what the element adds to the span between
/// them; its pivot sits <see cref="anchoredPosition"/> away from the anchors' reference point.
/// </summary>
/// <remarks>
/// The object's transform is the element's pivot, so <c>Transform.LocalPosition</c> = 0 puts the
/// pivot on the parent's pivot: the centre of the parent for centred pivots. The layout keeps the
/// two in step: <see cref="anchoredPosition"/> is applied to the transform, and a transform moved
/// by other code is read back into <see cref="anchoredPosition"/> at the next layout, so code that
/// only knows transforms (screens sliding panels in and out) keeps working. Put this component
/// first on its object, so that other components read the placed transform when they wake.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element's own rectangle that its transform stands on, as fractions.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size beyond the span between the anchors; the plain size when both anchors coincide.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// Scales what is drawn of this element and everything under it about its pivot, and nothing
    /// else: hit tests and layout keep the element's true size, so a button squashed under the
    /// finger still takes the release that clicks it.
    /// </summary>
    public float drawScale = 1f;

    /// <summary>Canvas units this element and everything under it are drawn displaced by; like <see cref="drawScale"/>, only the picture moves.</summary>
    public Vector2 drawOffset;

    Vector2 _placedAt;
    bool _placed;

    /// <summary>The element's rectangle in its own space (the pivot is the origin), in canvas units.</summary>
    public Rect rect => SceneObject.GetComponent<Canvas>() is { } canvas ? canvas.Rect : LocalRect(ParentRect());

    /// <summary>Sets <see cref="anchoredPosition"/> and moves the transform at once.</summary>
    public void SetAnchoredPosition(Vector2 position)
    {
        anchoredPosition = position;
        Place(ParentRect(), adoptTransformMoves: false);
    }

    /// <summary>The rectangle of the parent element (or canvas) in the parent's own space; empty without one.</summary>
    public Rect ParentRect() => RectOf(Transform.Parent);

    /// <summary>
    /// The four corners in world space (bottom left, top left, top right, bottom right). Under a
    /// canvas, world space is screen pixels.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>Bounds of the element in screen pixels (exact unless the element is rotated).</summary>
    public Rect ScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether a screen point falls on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screen, Transform.Position.Z));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    internal Rect LocalRect(Rect parent)
    {
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        return Rect.FromMinSize(-pivot * size, size);
    }

    internal Vector2 AnchorReference(Rect parent)
    {
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.Min + parent.Size * anchor;
    }

    /// <summary>
    /// Puts the transform where the anchors say. With <paramref name="adoptTransformMoves"/>, a move
    /// made to the transform directly since the last placement is taken in first.
    /// </summary>
    internal void Place(Rect parent, bool adoptTransformMoves)
    {
        if (SceneObject.GetComponent<Canvas>() != null)
            return;
        var reference = AnchorReference(parent);
        var local = Transform.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        if (adoptTransformMoves && _placed && current != _placedAt)
            anchoredPosition = current - reference;
        var target = reference + anchoredPosition;
        if (current != target)
            Transform.LocalPosition = new Vector3(target, local.Z);
        _placedAt = target;
        _placed = true;
    }

    /// <summary>The rectangle children of <paramref name="t"/> lay out in, in its own space.</summary>
    internal static Rect RectOf(Transform? t)
    {
        if (t == null)
            return default;
        var canvas = t.SceneObject.GetComponent<Canvas>();
        if (canvas != null)
            return canvas.Rect;
        var rt = t.SceneObject.GetComponent<RectTransform>();
        return rt != null ? rt.rect : default;
    }

    protected override void Awake() => Place(ParentRect(), adoptTransformMoves: false);
}

using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

/// <summary>Clips hits (and, in the shell, drawing) of its object's subtree to its rectangle.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>
/// A view that scrolls its <see cref="content"/> inside its <see cref="viewport"/> by dragging or
/// by the mouse wheel. The content never leaves a gap: it stays clamped to the viewport's edges,
/// and content smaller than the viewport rests at its top (or left).
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;

    /// <summary>The visible window; null means this object's own rectangle.</summary>
    public RectTransform? viewport;

    public bool horizontal;

    public bool vertical = true;

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float scrollSensitivity = 60f;

    public RectTransform? Viewport => viewport ?? GetComponent<RectTransform>();

    /// <summary>0 at the bottom of the content, 1 at its top; 1 when nothing can scroll.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var box))
                return 1f;
            float range = box.Height - view.Height;
            return range <= 0f ? 1f : Math.Clamp((view.Y - box.Y) / range, 0f, 1f);
        }
        set
        {
            if (!TryBounds(out var view, out var box) || content == null)
                return;
            float range = box.Height - view.Height;
            if (range <= 0f)
                return;
            float wantedBottom = view.Y - Math.Clamp(value, 0f, 1f) * range;
            content.SetAnchoredPosition(content.anchoredPosition + new Vector2(0f, wantedBottom - box.Y));
        }
    }

    /// <summary>Moves the content by a distance in the viewport's units, then clamps it.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null)
            return;
        if (!horizontal)
            delta.X = 0f;
        if (!vertical)
            delta.Y = 0f;
        if (delta != Vector2.Zero)
            content.SetAnchoredPosition(content.anchoredPosition + delta);
        ClampContent();
    }

    /// <summary>Moves the content by the movement of a pointer between two screen points.</summary>
    public void DragBy(Vector2 fromScreen, Vector2 toScreen)
    {
        var view = Viewport;
        if (view == null)
            return;
        var a = view.Transform.InverseTransformPoint(new Vector3(fromScreen, 0f));
        var b = view.Transform.InverseTransformPoint(new Vector3(toScreen, 0f));
        ScrollBy(new Vector2(b.X - a.X, b.Y - a.Y));
    }

    /// <summary>A wheel step up shows what lies above.</summary>
    public void Wheel(Vector2 steps) => ScrollBy(new Vector2(steps.X, -steps.Y) * scrollSensitivity);

    /// <summary>Pulls the content back so that no edge of the viewport shows past it.</summary>
    public void ClampContent()
    {
        if (content == null || !TryBounds(out var view, out var box))
            return;
        var shift = new Vector2(
            horizontal ? Shift(box.X, box.Width, view.X, view.Width, alignHigh: false) : 0f,
            vertical ? Shift(box.Y, box.Height, view.Y, view.Height, alignHigh: true) : 0f);
        if (shift != Vector2.Zero)
            content.SetAnchoredPosition(content.anchoredPosition + shift);
    }

    static float Shift(float boxMin, float boxSize, float viewMin, float viewSize, bool alignHigh)
    {
        if (boxSize <= viewSize)
            return alignHigh ? viewMin + viewSize - (boxMin + boxSize) : viewMin - boxMin;
        if (boxMin > viewMin)
            return viewMin - boxMin;
        if (boxMin + boxSize < viewMin + viewSize)
            return viewMin + viewSize - (boxMin + boxSize);
        return 0f;
    }

    // The viewport's rectangle and the content's bounds, both in the viewport's own space.
    bool TryBounds(out Rect view, out Rect box)
    {
        view = box = default;
        var vp = Viewport;
        if (content == null || vp == null)
            return false;
        view = vp.rect;
        var r = content.rect;
        var toView = content.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(vp.Transform.LocalToWorld, out var fromWorld))
            return false;
        var m = toView * fromWorld;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        box = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return true;
    }

    protected override void Awake()
    {
        // A scroll list must clip, or buttons scrolled out of view would still take presses.
        var vp = Viewport;
        if (vp != null && vp.GetComponent<RectMask2D>() == null)
            vp.SceneObject.AddComponent<RectMask2D>();
    }
}

/// <summary>
/// Arranges the active children of its object in a grid from the top left, row by row, and can
/// grow its object's height to fit them (the level list's container).
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 cellSize = new(200f, 200f);

    public Vector2 spacing = new(20f, 20f);

    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int constraintCount;

    /// <summary>Centres the rows in the width left over.</summary>
    public bool centerHorizontally = true;

    /// <summary>Sets the object's height to the grid's, so a scroll view knows how far it can go.</summary>
    public bool fitHeight = true;

    /// <summary>Sizes the owner (before its own placement) and returns the rows' column count.</summary>
    internal void FitOwner(RectTransform owner, Rect parentRect)
    {
        if (!fitHeight)
            return;
        int columns = Columns(owner.LocalRect(parentRect).Width);
        int count = ActiveChildCount();
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        float height = paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float span = parentRect.Height * (owner.anchorMax.Y - owner.anchorMin.Y);
        owner.sizeDelta = new Vector2(owner.sizeDelta.X, height - span);
    }

    /// <summary>Sets the anchors, size and position of every active child.</summary>
    internal void Arrange(Rect own)
    {
        int columns = Columns(own.Width);
        float rowWidth = columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X;
        float left = paddingLeft;
        if (centerHorizontally)
            left += Math.Max(0f, (own.Width - paddingLeft - paddingRight - rowWidth) * 0.5f);
        int index = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
                continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null)
                continue;
            int column = index % columns, row = index / columns;
            index++;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.sizeDelta = cellSize;
            float x = left + column * (cellSize.X + spacing.X);
            float y = paddingTop + row * (cellSize.Y + spacing.Y);
            rt.anchoredPosition = new Vector2(x + rt.pivot.X * cellSize.X, -(y + (1f - rt.pivot.Y) * cellSize.Y));
        }
    }

    int Columns(float width)
    {
        if (constraintCount > 0)
            return constraintCount;
        float free = width - paddingLeft - paddingRight + spacing.X;
        float step = cellSize.X + spacing.X;
        return step <= 0f ? 1 : Math.Max(1, (int)(free / step));
    }

    int ActiveChildCount()
    {
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() != null)
                n++;
        }

        return n;
    }
}

using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Desktop.Rendering;

/// <summary>One renderer to draw, with the order it was met in the scene to keep the sort stable.</summary>
public readonly record struct RenderItem(Component Renderer, int SortingOrder, int Sequence);

/// <summary>
/// The sprites, lines and texts of the active part of the scene, in drawing order: lower sorting
/// orders first, ties in scene order (depth first, parents before children). The list is reused
/// from frame to frame.
/// </summary>
public sealed class RenderQueue
{
    // Built once: List.Sort with an IComparer wraps it in a fresh delegate on every call.
    static readonly Comparison<RenderItem> s_drawOrder = DrawOrder;

    // Room for the busiest screen from the start (a level with its people, hazards, shots,
    // confetti and the world behind the menus is a few hundred renderers), so the first cannon
    // shot of a level does not grow the list mid-play.
    readonly List<RenderItem> _items = new(1024);

    public IReadOnlyList<RenderItem> Items => _items;

    public void Collect(Scene scene)
    {
        _items.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i]);
        _items.Sort(s_drawOrder);
    }

    void Visit(SceneObject obj)
    {
        // Walking down from the roots, an inactive object hides its whole subtree.
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !SceneObject.IsAlive(c))
                continue;
            int order;
            switch (c)
            {
                case SpriteRenderer sprite: order = sprite.sortingOrder; break;
                case LineRenderer line: order = line.sortingOrder; break;
                case TextRenderer text: order = text.sortingOrder; break;
                case ParticleLayer particles: order = particles.sortingOrder; break;
                default: continue;
            }

            _items.Add(new RenderItem(c, order, _items.Count));
        }

        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i).SceneObject);
    }

    static int DrawOrder(RenderItem a, RenderItem b)
    {
        int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}

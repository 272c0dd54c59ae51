using System.Numerics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Editor;

/// <summary>
/// The box an item draws in its own space. Once the level has been shown, from what the game drew
/// of each item after its first frame: a part a script hides as it starts (a standing gear's
/// track, a waiting person's pulley) is not seen in play and does not count, and an item's own
/// values (a gear's type, where its track ends) are taken as they play. Until then, from the
/// sprites of its layout: a template's from the template, a level's own object's from the level's
/// last layout that loaded. Items with nothing drawn get a unit box so they can still be picked.
/// </summary>
public sealed class ItemBounds(ContentStore content)
{
    public static readonly (Vector2 Min, Vector2 Max) UnitBox = (new Vector2(-0.5f), new Vector2(0.5f));

    readonly Dictionary<string, (Vector2, Vector2)> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2, Vector2)> _own = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2, Vector2)> _shown = new(StringComparer.Ordinal);

    public (Vector2 Min, Vector2 Max) Of(string name, string? template)
    {
        if (_shown.TryGetValue(name, out var shown))
            return shown;
        if (template != null)
        {
            if (!_templates.TryGetValue(template, out var box))
            {
                try
                {
                    box = Measure(content.LoadTemplate(template).Layout());
                }
                catch (ContentException)
                {
                    box = UnitBox;
                }

                _templates[template] = box;
            }

            return box;
        }

        return _own.TryGetValue(name, out var own) ? own : UnitBox;
    }

    /// <summary>Takes the boxes of a level's own top-level objects from a layout of it that loaded.</summary>
    public void Learn(LayoutObject level)
    {
        foreach (var child in level.Children)
            _own[child.Name] = Measure(child);
    }

    /// <summary>
    /// Takes the boxes of the level's top-level objects, by name, from the level as the game shows
    /// it: <paramref name="level"/> is the level's root once its first frame has run. An item the
    /// shown level leaves out (one at fault) keeps the box it had.
    /// </summary>
    public void Learn(Transform level)
    {
        ArgumentNullException.ThrowIfNull(level);
        for (int i = 0; i < level.ChildCount; i++)
        {
            var child = level.GetChild(i);
            _shown[child.SceneObject.Name] = Measure(child);
        }
    }

    /// <summary>
    /// The box round what the game draws of <paramref name="item"/> and everything below it, in
    /// the item's own space: the sprites the renderer draws, so none under an inactive object
    /// and none switched off.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Measure(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!Matrix4x4.Invert(item.LocalToWorld, out var toOwn))
            return UnitBox;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Add(item, toOwn, ref min, ref max);
        return min.X <= max.X ? (min, max) : UnitBox;
    }

    static void Add(Transform part, in Matrix4x4 toOwn, ref Vector2 min, ref Vector2 max)
    {
        // As the renderer walks the scene: an inactive object hides all below it.
        var obj = part.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not SpriteRenderer { Enabled: true, sprite: { } sprite } renderer)
                continue;
            var size = renderer.DrawnSize;
            var toItem = part.LocalToWorld * toOwn;
            for (int corner = 0; corner < 4; corner++)
            {
                var local = new Vector2(((corner & 1) - sprite.pivot.X) * size.X, ((corner >> 1) - sprite.pivot.Y) * size.Y);
                var at = Vector2.Transform(local, toItem);
                min = Vector2.Min(min, at);
                max = Vector2.Max(max, at);
            }
        }

        for (int i = 0; i < part.ChildCount; i++)
            Add(part.GetChild(i), toOwn, ref min, ref max);
    }

    /// <summary>The box round the sprites of <paramref name="obj"/> and everything below it, in its own space.</summary>
    public static (Vector2 Min, Vector2 Max) Measure(LayoutObject obj)
    {
        if (!Matrix4x4.Invert(obj.LocalToLayout, out var toOwn))
            return UnitBox;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        obj.Visit(part =>
        {
            if (part.GetComponent<SpriteRenderer>() is not { } renderer)
                return;
            var sprite = renderer.Value<Sprite>(nameof(SpriteRenderer.sprite));
            var size = (renderer.Value<SpriteDrawMode>(nameof(SpriteRenderer.drawMode)) == SpriteDrawMode.Simple
                ? sprite?.size ?? Vector2.One
                : renderer.Value<Vector2>(nameof(SpriteRenderer.size))) * renderer.Value<float>(nameof(SpriteRenderer.drawScale));
            var pivot = sprite?.pivot ?? new Vector2(0.5f);
            var toItem = part.LocalToLayout * toOwn;
            for (int corner = 0; corner < 4; corner++)
            {
                var local = new Vector2(((corner & 1) - pivot.X) * size.X, ((corner >> 1) - pivot.Y) * size.Y);
                var at = Vector2.Transform(local, toItem);
                min = Vector2.Min(min, at);
                max = Vector2.Max(max, at);
            }
        });
        return min.X <= max.X ? (min, max) : UnitBox;
    }
}

using System.Numerics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Editor;

/// <summary>
/// The box an item draws in its own space, from the sprites of its layout: a template's from the
/// template, a level's own object's from the level's last layout that loaded. Items with nothing
/// drawn get a unit box so they can still be picked.
/// </summary>
public sealed class ItemBounds(ContentStore content)
{
    public static readonly (Vector2 Min, Vector2 Max) UnitBox = (new Vector2(-0.5f), new Vector2(0.5f));

    readonly Dictionary<string, (Vector2, Vector2)> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2, Vector2)> _own = new(StringComparer.Ordinal);

    public (Vector2 Min, Vector2 Max) Of(string name, string? template)
    {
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

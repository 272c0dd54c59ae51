using Ropeway.Platform.Resources;

namespace Ropeway.Game.Editor;

/// <summary>One template the editor can add to a level.</summary>
public sealed record PaletteEntry(string Template, ItemKind Kind)
{
    /// <summary>The template's file name: "Wall", "Gear".</summary>
    public string Name { get; } = Template[(Template.LastIndexOf('/') + 1)..];
}

/// <summary>
/// The templates under Prefabs that a level places: rocks, hazards, ledges and waiting people.
/// A template another one copies by itself (a cannon's bullet) is a part, not an item.
/// </summary>
public static class Palette
{
    public static IReadOnlyList<PaletteEntry> Of(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var entries = new List<PaletteEntry>();
        var parts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in content.List(ItemKinds.PrefabsFolder))
        {
            var template = path;
            var kind = ItemKinds.OfTemplate(template);
            if (kind == ItemKind.Fixed)
                continue;
            try
            {
                content.LoadTemplate(template).Layout().Visit(obj =>
                {
                    foreach (var component in obj.Components)
                    {
                        foreach (var field in component.Type.GetFields())
                        {
                            if (field.FieldType == typeof(Template) && component.Value<Template>(field.Name) is { } part)
                                parts.Add(part.Path);
                        }
                    }
                });
            }
            catch (ContentException)
            {
                // A template that does not load cannot be placed; the level check names it if a level uses it.
                continue;
            }

            entries.Add(new PaletteEntry(template, kind));
        }

        entries.RemoveAll(e => parts.Contains(e.Template));
        return entries;
    }
}

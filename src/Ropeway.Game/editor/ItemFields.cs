/*
 * Builds the list of editable values for one item's JSON node, and goes the other way by parsing
 * typed text and finding the JSON object a component value belongs in. Listing starts with the
 * transform values, then takes component fields by reflection, from the template's layout or from
 * the item's own entries. Values are shown in the spelling the parser accepts, using the invariant
 * culture, so an unchanged value can be typed back. A caller picks a listed field, parses the
 * text, asks for the owner and writes the value there itself.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Editor;

/// <summary>
/// Lists the values of an item the editor lets one change, and turns typed text into the JSON a
/// level file holds. An item copied from a template changes through its "set" (the template
/// stays shared); an object the level writes itself changes in its own component entry.
/// </summary>
public sealed class ItemFields(ContentStore content)
{
    /// <summary>
    /// Components whose class lives outside this assembly are left out of the list, whether they
    /// come from a template or from the item itself.
    /// </summary>
    static readonly Assembly s_game = typeof(LevelScript).Assembly;

    public IReadOnlyList<ItemField> Of(JsonObject node)
    {
        var fields = new List<ItemField>
        {
            new("", ItemField.X, typeof(float), Text(TransformJson.Position(node).X)),
            new("", ItemField.Y, typeof(float), Text(TransformJson.Position(node).Y)),
            new("", ItemField.Rotation, typeof(float), Text(TransformJson.Rotation(node))),
            new("", ItemField.ScaleX, typeof(float), Text(TransformJson.Scale(node).X)),
            new("", ItemField.ScaleY, typeof(float), Text(TransformJson.Scale(node).Y)),
        };
        // The template wins when it is a string: an item that also has "components" lists only the
        // template's.
        if (node["template"]?.GetValueKind() == System.Text.Json.JsonValueKind.String)
            AddTemplateFields(node, (string)node["template"]!, fields);
        else if (node["components"] is JsonArray entries)
            AddOwnFields(entries, fields);
        return fields;
    }

    void AddTemplateFields(JsonObject node, string template, List<ItemField> into)
    {
        LayoutObject root;
        try
        {
            root = content.LoadTemplate(template).Layout();
        }
        catch (ContentException)
        {
            // A template that fails to load adds no fields, but the transform values gathered
            // before it stay editable.
            return;
        }

        // The "" key in "set" stands for the template's root object, so only components on the
        // root are listed, not those of its children.
        var set = node["set"]?[""] as JsonObject;
        foreach (var component in root.Components)
        {
            if (component.Type.Assembly != s_game)
                continue;
            var given = set?[component.Type.Name] as JsonObject;
            foreach (var field in Editable(component.Type))
            {
                // A value written in the item's "set" hides the template's; a missing or null one
                // falls back to what the template holds.
                var value = given?[field.Name] is { } written ? Shown(written) : Shown(component.Value<object>(field.Name));
                into.Add(new ItemField(component.Type.Name, field.Name, field.FieldType, value));
            }
        }
    }

    static void AddOwnFields(JsonArray entries, List<ItemField> into)
    {
        foreach (var entry in entries)
        {
            if (entry is not JsonObject obj || ClassOf(obj) is not { } type || type.Assembly != s_game)
                continue;
            // Made at most once per entry, and only when a field is not written there, to read the
            // value the class itself starts with.
            object? defaults = null;
            foreach (var field in Editable(type))
            {
                string value;
                if (obj[field.Name] is { } written)
                    value = Shown(written);
                else
                    value = Shown(field.GetValue(defaults ??= Activator.CreateInstance(type)));
                into.Add(new ItemField(type.Name, field.Name, field.FieldType, value));
            }
        }
    }

    /// <summary>The public fields an author tunes: numbers, switches and choices.</summary>
    static IEnumerable<FieldInfo> Editable(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var t = field.FieldType;
            // A "tmp" field is the component's working state (a timer, say), not something a level sets.
            if (!field.IsInitOnly && !field.Name.StartsWith("tmp", StringComparison.Ordinal) && (t == typeof(float) || t == typeof(int) || t == typeof(bool) || t.IsEnum))
                yield return field;
        }
    }

    static Type? ClassOf(JsonObject entry)
    {
        // "type" is read only when there is no "component" key at all; a "component" that does not
        // resolve gives null.
        var key = entry.ContainsKey("component") ? "component" : "type";
        return entry[key] is JsonValue v && v.TryGetValue<string>(out var name)
            && ComponentTypes.TryResolve(name, out var type, out _) && typeof(Component).IsAssignableFrom(type)
            ? type
            : null;
    }

    /// <summary>Where a component field's value goes in the item's JSON, made on the way; null when the item has no such component.</summary>
    public static JsonObject? Owner(JsonObject node, string component)
    {
        // This branch writes to the node: missing levels are created, so a template item never
        // gives null. LevelEditor.SetField passes a clone, so a refused value leaves no empty
        // objects in the level.
        if (node["template"] != null)
        {
            var set = node["set"] as JsonObject ?? (JsonObject)(node["set"] = new JsonObject());
            var root = set[""] as JsonObject ?? (JsonObject)(set[""] = new JsonObject());
            return root[component] as JsonObject ?? (JsonObject)(root[component] = new JsonObject());
        }

        if (node["components"] is not JsonArray entries)
            return null;
        foreach (var entry in entries)
        {
            // Compares the resolved class's name, which is what ItemField.Component holds, not the
            // text in the entry. The first match is returned.
            if (entry is JsonObject obj && ClassOf(obj)?.Name == component)
                return obj;
        }

        return null;
    }

    /// <summary>
    /// The JSON for <paramref name="text"/> typed into a field of <paramref name="type"/>, or the
    /// reason it cannot be one, naming the field and the text.
    /// </summary>
    public static JsonNode? Parse(ItemField field, string text, out string? error)
    {
        error = null;
        var t = field.Type;
        var trimmed = text.Trim();
        if (t == typeof(float))
        {
            // Takes "1.5", "-2" and "1e3" but not "1,5". The finite test refuses "NaN" and text
            // too large for a float, such as "1e40", which parses as infinity.
            if (float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                return TransformJson.Value(f);
            error = $"{field.Label}: '{text}' is not a number";
        }
        else if (t == typeof(int))
        {
            // "1.5", "1,000" and numbers beyond the range of int all fail here.
            if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                return JsonValue.Create(i);
            error = $"{field.Label}: '{text}' is not a whole number";
        }
        else if (t == typeof(bool))
        {
            if (trimmed is "true" or "false")
                return JsonValue.Create(trimmed == "true");
            error = $"{field.Label}: '{text}' is not true or false";
        }
        else if (t.IsEnum)
        {
            foreach (var name in Enum.GetNames(t))
            {
                // Exact, case-sensitive names only; Enum.TryParse would also let through bare
                // numbers and comma-separated lists.
                if (name == trimmed)
                    return JsonValue.Create(name);
            }

            error = $"{field.Label}: '{text}' is not one of {string.Join(", ", Enum.GetNames(t))}";
        }
        else
        {
            error = $"{field.Label}: this field is not edited here";
        }

        return null;
    }

    static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Strings lose their JSON quotes, so an enum name written in the file reads as Parse expects
    /// it; other values keep their JSON form.
    /// </summary>
    static string Shown(JsonNode written) =>
        written is JsonValue v && v.TryGetValue<string>(out var s) ? s : written.ToJsonString();

    /// <summary>
    /// Bools need their own case because ToString gives "True", which Parse refuses. Enums go
    /// through IFormattable and come out as their names.
    /// </summary>
    static string Shown(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

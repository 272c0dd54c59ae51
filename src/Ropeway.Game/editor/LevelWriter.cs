using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ropeway.Game.Editor;

/// <summary>
/// Writes a level document in one form: the header line, then the JSON indented by two spaces,
/// each object or array on one line when that line fits <see cref="Width"/> columns and
/// expanded one entry a line otherwise. The keys of a scene object come in one order (name,
/// template, tag, … set, components, children; keys it does not know after them, as written),
/// a component's class key comes first, and every other object keeps its keys as written.
/// Numbers and strings are written as they were read, so only the layout ever changes.
/// </summary>
public static class LevelWriter
{
    /// <summary>The longest line an object or array is kept on, indentation and trailing comma included.</summary>
    public const int Width = 120;

    const int IndentStep = 2;

    static readonly string[] s_nodeKeys =
        ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "set", "components", "children"];

    static readonly string[] s_classKeys = ["component", "type"];

    static readonly JsonSerializerOptions s_leafOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    enum Kind { Plain, Node, Component }

    public static string Write(LevelDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var text = new StringBuilder();
        if (document.Header != null)
            text.Append(document.Header).Append('\n');
        WriteValue(text, document.Root, Kind.Node, 0, 0, last: true);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Writes <paramref name="value"/> at the current spot of a line that already holds
    /// <paramref name="column"/> characters; <paramref name="last"/> says no comma follows.
    /// </summary>
    static void WriteValue(StringBuilder text, JsonNode? value, Kind kind, int indent, int column, bool last)
    {
        var inline = new StringBuilder();
        WriteInline(inline, value, kind);
        if (value is not (JsonObject or JsonArray) || column + inline.Length + (last ? 0 : 1) <= Width || IsEmpty(value))
        {
            text.Append(inline);
            return;
        }

        var pad = new string(' ', indent + IndentStep);
        if (value is JsonObject obj)
        {
            text.Append("{\n");
            var keys = Ordered(obj, kind);
            for (int i = 0; i < keys.Count; i++)
            {
                var key = keys[i];
                var head = Leaf(key) + ": ";
                text.Append(pad).Append(head);
                WriteValue(text, obj[key], KindOf(kind, key), indent + IndentStep, pad.Length + head.Length, i == keys.Count - 1);
                text.Append(i == keys.Count - 1 ? "\n" : ",\n");
            }

            text.Append(' ', indent).Append('}');
        }
        else
        {
            var array = (JsonArray)value!;
            text.Append("[\n");
            for (int i = 0; i < array.Count; i++)
            {
                text.Append(pad);
                WriteValue(text, array[i], kind, indent + IndentStep, pad.Length, i == array.Count - 1);
                text.Append(i == array.Count - 1 ? "\n" : ",\n");
            }

            text.Append(' ', indent).Append(']');
        }
    }

    static void WriteInline(StringBuilder text, JsonNode? value, Kind kind)
    {
        switch (value)
        {
            case JsonObject obj:
                text.Append('{');
                var keys = Ordered(obj, kind);
                for (int i = 0; i < keys.Count; i++)
                {
                    if (i > 0)
                        text.Append(", ");
                    text.Append(Leaf(keys[i])).Append(": ");
                    WriteInline(text, obj[keys[i]], KindOf(kind, keys[i]));
                }

                text.Append('}');
                break;
            case JsonArray array:
                text.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                        text.Append(", ");
                    WriteInline(text, array[i], kind);
                }

                text.Append(']');
                break;
            case null:
                text.Append("null");
                break;
            default:
                text.Append(value.ToJsonString(s_leafOptions));
                break;
        }
    }

    static bool IsEmpty(JsonNode? value) => value is JsonObject { Count: 0 } or JsonArray { Count: 0 };

    /// <summary>What the members of an object's key hold: "children" holds scene objects, "components" components.</summary>
    static Kind KindOf(Kind owner, string key) => owner == Kind.Node
        ? key switch
        {
            "children" => Kind.Node,
            "components" => Kind.Component,
            _ => Kind.Plain,
        }
        : Kind.Plain;

    static List<string> Ordered(JsonObject obj, Kind kind)
    {
        var keys = new List<string>(obj.Count);
        var first = kind switch
        {
            Kind.Node => s_nodeKeys,
            Kind.Component => s_classKeys,
            _ => [],
        };
        foreach (var key in first)
        {
            if (obj.ContainsKey(key))
                keys.Add(key);
        }

        foreach (var (key, _) in obj)
        {
            if (Array.IndexOf(first, key) < 0)
                keys.Add(key);
        }

        return keys;
    }

    static string Leaf(string key) => JsonSerializer.Serialize(key, s_leafOptions);
}

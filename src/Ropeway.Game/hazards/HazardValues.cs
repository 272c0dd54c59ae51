using System.Globalization;
using System.Text.Json;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Hazards;

/// <summary>
/// Refuses a level whose gates or rockfalls are given values they cannot run with: a slide or a
/// fall that takes no time, a wait or a dwell below zero. The values are checked where the level
/// writes them, on a component of its own or in a nesting's "set", so the error points there.
/// </summary>
public static class HazardValues
{
    /// <summary>Field, and whether zero is allowed (a dwell may be skipped, a motion must take time).</summary>
    static readonly Dictionary<string, (string Field, bool ZeroAllowed)[]> Rules = new()
    {
        [nameof(GateScript)] =
        [
            (nameof(GateScript.timeShut), true),
            (nameof(GateScript.timeOpen), true),
            (nameof(GateScript.timeSlide), false),
        ],
        [nameof(RockfallScript)] =
        [
            (nameof(RockfallScript.timeWait), true),
            (nameof(RockfallScript.timeFall), false),
        ],
    };

    /// <summary>Throws <see cref="ContentException"/> at the first bad value in the level <paramref name="root"/>.</summary>
    public static void Check(string file, JsonElement root) => Walk(file, root, "");

    static void Walk(string file, JsonElement node, string pointer)
    {
        if (node.ValueKind != JsonValueKind.Object)
            return;
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var component in components.EnumerateArray())
            {
                var at = JsonPointer.Append(JsonPointer.Append(pointer, "components"), i++);
                if (Template.ClassNameOf(component) is { } type)
                    CheckFields(file, type, component, at);
            }
        }

        if (node.TryGetProperty("set", out var sets) && sets.ValueKind == JsonValueKind.Object)
        {
            foreach (var target in sets.EnumerateObject())
            {
                if (target.Value.ValueKind != JsonValueKind.Object)
                    continue;
                var at = JsonPointer.Append(JsonPointer.Append(pointer, "set"), target.Name);
                foreach (var entry in target.Value.EnumerateObject())
                    CheckFields(file, entry.Name, entry.Value, JsonPointer.Append(at, entry.Name));
            }
        }

        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var child in children.EnumerateArray())
                Walk(file, child, JsonPointer.Append(JsonPointer.Append(pointer, "children"), i++));
        }
    }

    static void CheckFields(string file, string type, JsonElement values, string pointer)
    {
        if (!Rules.TryGetValue(type, out var rules) || values.ValueKind != JsonValueKind.Object)
            return;
        foreach (var (field, zeroAllowed) in rules)
        {
            if (!values.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number)
                continue;
            double v = value.GetDouble();
            bool good = double.IsFinite(v) && (zeroAllowed ? v >= 0 : v > 0);
            if (!good)
            {
                var bound = zeroAllowed ? "0 or more" : "above 0";
                throw new ContentException(file, JsonPointer.Append(pointer, field), value.GetRawText(),
                    string.Create(CultureInfo.InvariantCulture, $"{type}.{field} must be a number of seconds {bound}"));
            }
        }
    }
}

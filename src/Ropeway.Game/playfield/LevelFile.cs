using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Playfield;

/// <summary>
/// Loads level layouts and checks what the template reader cannot: that the root carries the
/// level session, that the navigation map can be built, and that the head count matches the
/// people the level holds. Every fault names the file, the JSON pointer and the value.
/// </summary>
public static partial class LevelFile
{
    public const string PersonClass = nameof(PersonScript);

    /// <summary>"Levels/Level" + the number, with a leading "0" below 10.</summary>
    public static string PathOf(int level) =>
        "Levels/Level" + (level < 10 ? "0" : "") + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The checked template of a level layout; throws <see cref="ContentException"/> on bad content.</summary>
    public static Template Load(ContentStore content, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(content);
        ComponentTypes.Register(typeof(LevelScript).Assembly);
        var template = content.LoadTemplate(resourcePath);
        using var doc = content.LoadJson(resourcePath);
        Check(content, content.DisplayName(resourcePath), doc.RootElement);
        return template;
    }

    static void Check(ContentStore content, string file, JsonElement root)
    {
        var level = FindComponent(root, "", nameof(LevelScript), out var levelPointer);
        if (level.ValueKind == JsonValueKind.Undefined)
            throw new ContentException(file, "/components", Raw(root, "components"), "a level's root needs a LevelScript component");

        Walk(root, "", (node, pointer) =>
        {
            foreach (var (component, at) in Components(node, pointer))
            {
                if (TypeName(component) == nameof(NavigationMap))
                    CheckMap(file, component, at);
            }
        });

        Hazards.HazardValues.Check(file, root);
        CheckHeadCount(content, file, root, level, levelPointer);
    }

    static void CheckMap(string file, JsonElement map, string pointer)
    {
        var outer = ReadPolygon(file, map, "outer", pointer);
        var obstacles = new List<IReadOnlyList<Vector2>>();
        if (map.TryGetProperty("obstacles", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in list.EnumerateArray())
                obstacles.Add(ReadPoints(item, JsonPointer.Append(JsonPointer.Append(pointer, "obstacles"), i++), file));
        }

        float margin = new NavigationMap().margin;
        if (map.TryGetProperty("margin", out var m) && m.ValueKind == JsonValueKind.Number)
            margin = m.GetSingle();
        try
        {
            NavigationMap.BuildMap(outer, obstacles, margin);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new ContentException(file, JsonPointer.Append(pointer, "margin"), Raw(map, "margin"), "the margin must be a finite number of 0 or more", ex);
        }
        catch (ArgumentException ex)
        {
            var obstacle = ObstacleIndex().Match(ex.Message);
            if (obstacle.Success)
            {
                var at = JsonPointer.Append(JsonPointer.Append(pointer, "obstacles"), obstacle.Groups[1].Value);
                throw new ContentException(file, at, list[int.Parse(obstacle.Groups[1].Value)].GetRawText(), ex.Message, ex);
            }

            bool isOuter = ex.Message.Contains("outer polygon", StringComparison.Ordinal);
            var where = isOuter ? JsonPointer.Append(pointer, "outer") : pointer;
            throw new ContentException(file, where, isOuter ? Raw(map, "outer") : map.GetRawText(), ex.Message, ex);
        }
    }

    static void CheckHeadCount(ContentStore content, string file, JsonElement root, JsonElement level, string levelPointer)
    {
        int total = level.TryGetProperty("totalPerson", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetInt32() : 0;
        int starting = 0;
        int waiting = 0;
        Walk(root, "", (node, pointer) =>
        {
            foreach (var (component, _) in Components(node, pointer))
            {
                if (TypeName(component) == nameof(StartLandScript))
                    starting += component.TryGetProperty("totalPeople", out var n) && n.ValueKind == JsonValueKind.Number ? n.GetInt32() : new StartLandScript().totalPeople;
            }

            if (IsWaiting(content, node))
                waiting++;
        });

        if (total != starting + waiting)
        {
            Log.Warning(new ContentException(file, JsonPointer.Append(levelPointer, "totalPerson"), Raw(level, "totalPerson"),
                $"the level holds {starting} people on its start land and {waiting} waiting, {starting + waiting} in all").Message);
        }
    }

    static bool IsWaiting(ContentStore content, JsonElement node)
    {
        if (node.TryGetProperty("template", out var nested) && nested.ValueKind == JsonValueKind.String)
        {
            using var doc = content.LoadJson(nested.GetString()!);
            return IsWaiting(content, doc.RootElement);
        }

        foreach (var (component, _) in Components(node, ""))
        {
            if (TypeName(component) == PersonClass && component.TryGetProperty("waiting", out var w) && w.ValueKind == JsonValueKind.True)
                return true;
        }

        return false;
    }

    static JsonElement FindComponent(JsonElement node, string pointer, string type, out string at)
    {
        foreach (var (component, p) in Components(node, pointer))
        {
            if (TypeName(component) == type)
            {
                at = p;
                return component;
            }
        }

        at = "";
        return default;
    }

    static IEnumerable<(JsonElement Component, string Pointer)> Components(JsonElement node, string pointer)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("components", out var list) || list.ValueKind != JsonValueKind.Array)
            yield break;
        int i = 0;
        foreach (var c in list.EnumerateArray())
            yield return (c, JsonPointer.Append(JsonPointer.Append(pointer, "components"), i++));
    }

    static void Walk(JsonElement node, string pointer, Action<JsonElement, string> visit)
    {
        visit(node, pointer);
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array)
            return;
        int i = 0;
        foreach (var child in children.EnumerateArray())
            Walk(child, JsonPointer.Append(JsonPointer.Append(pointer, "children"), i++), visit);
    }

    static Vector2[] ReadPolygon(string file, JsonElement map, string key, string pointer) =>
        map.TryGetProperty(key, out var value) ? ReadPoints(value, JsonPointer.Append(pointer, key), file) : [];

    // The template reader has already checked the shapes of these values.
    static Vector2[] ReadPoints(JsonElement value, string pointer, string file)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, pointer, value.GetRawText(), "expected an array of [x, y] points");
        var points = new Vector2[value.GetArrayLength()];
        int i = 0;
        foreach (var p in value.EnumerateArray())
            points[i++] = new Vector2(p[0].GetSingle(), p[1].GetSingle());
        return points;
    }

    static string? TypeName(JsonElement component) => Template.ClassNameOf(component);

    static string? Raw(JsonElement obj, string key) => obj.TryGetProperty(key, out var v) ? v.GetRawText() : null;

    [GeneratedRegex(@"\bobstacle (\d+)\b")]
    private static partial Regex ObstacleIndex();
}

/*
 * Reads a level file and the files it leads to into plain typed objects. Read starts with an empty
 * dictionary, Load parses one file into it, and Follow walks the parsed tree and calls Load again
 * for each path it finds. The dictionary is shared by the whole recursion and serves both as the
 * record of visited paths and as the result, its size. The two converters at the end handle fields
 * that the files write in more than one shape.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ropeway.Benchmarks;

/// <summary>
/// The yardstick for reading a level: System.Text.Json's source-generated reader over a typed
/// model of the same files, following every template a file names (nested objects, people and
/// bullets) and reading each file once. It checks nothing beyond JSON syntax and value kinds.
/// </summary>
public static class LevelFilePeer
{
    /// <summary>
    /// Returns the number of distinct paths read, the level included: a level that names one
    /// template twice, where that template names nothing further, gives 2.
    /// </summary>
    public static int Read(string contentRoot, string resourcePath)
    {
        // Ignoring case makes two spellings of one path count as a single file, read once.
        var seen = new Dictionary<string, PeerNode>(StringComparer.OrdinalIgnoreCase);
        Load(contentRoot, resourcePath, seen);
        return seen.Count;
    }

    static void Load(string root, string path, Dictionary<string, PeerNode> seen)
    {
        if (seen.ContainsKey(path))
            return;
        var bytes = File.ReadAllBytes(Find(root, path));
        // Deserialize returns null when the whole file is the JSON literal null, and that is
        // turned into an exception naming the path.
        var node = JsonSerializer.Deserialize(bytes, PeerJson.Default.PeerNode) ?? throw new InvalidDataException(path);
        // The node is recorded before its references are followed, so files that name each other
        // end at the ContainsKey check instead of recursing forever.
        seen[path] = node;
        Follow(root, node, seen);
    }

    /// <summary>
    /// Children are walked in place, as they belong to the same file; only the template,
    /// prefPersonScript and bulletCannon paths open another one. Values under set are parsed but
    /// not followed.
    /// </summary>
    static void Follow(string root, PeerNode node, Dictionary<string, PeerNode> seen)
    {
        if (node.template != null)
            Load(root, node.template, seen);
        if (node.components != null)
        {
            foreach (var c in node.components)
            {
                if (c.prefPersonScript != null)
                    Load(root, c.prefPersonScript, seen);
                if (c.bulletCannon != null)
                    Load(root, c.bulletCannon, seen);
            }
        }

        if (node.children != null)
        {
            foreach (var child in node.children)
                Follow(root, child, seen);
        }
    }

    // The shipped folders are lower-case where the resource paths are not.
    static string Find(string root, string path)
    {
        var full = Path.Combine(root, path + ".json");
        if (File.Exists(full))
            return full;
        // Only the first folder is lower-cased: Prefabs/Hazards/Gear is tried as spelled, then as
        // prefabs/Hazards/Gear.json. A path that gets this far must contain a slash to be split.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        return Path.Combine(root, path[..slash].ToLowerInvariant(), path[(slash + 1)..] + ".json");
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PeerNode))]
public sealed partial class PeerJson : JsonSerializerContext;

#pragma warning disable CA1051, IDE1006 // field names as the files spell them
/// <summary>
/// A field that the JSON leaves out stays null. These are fields and not properties, so they are
/// filled only because PeerJson sets IncludeFields.
/// </summary>
public sealed class PeerNode
{
    public string? name;
    public string? tag;
    public int? layer;
    public bool? active;
    public float[]? position;
    [JsonConverter(typeof(NumberOrArray))] public float[]? rotation;
    [JsonConverter(typeof(NumberOrArray))] public float[]? scale;
    public string? template;
    public List<PeerComponent>? components;
    public List<PeerNode>? children;
    public Dictionary<string, PeerSet>? set;
}

/// <summary>
/// Script overrides bind by name to the PeerComponent fields below; the serializer by default skips
/// a name that has no matching field.
/// </summary>
public sealed class PeerSet
{
    public string? tag;
    public bool? active;
    public float[]? position;
    [JsonConverter(typeof(NumberOrArray))] public float[]? rotation;
    [JsonConverter(typeof(NumberOrArray))] public float[]? scale;
    public PeerComponent? GearScript;
    public PeerComponent? CannonScript;
    public PeerComponent? BobScript;
}

/// <summary>Every field any shipped component sets, by the kind of value it holds.</summary>
public sealed class PeerComponent
{
    public string? type;
    public string? component;
    public bool? enabled;

    public int? totalPerson, totalPeople, sortingOrder, maxAngle, cornerRadius;
    public float? margin, distance, radius, width, fontSize, timeFire, speedFire, tmpTimeFire, timeLocalRotate,
        radiusRotate, timeRotate, timeMove, time, speedMove, timeBetweenTransfer;
    public bool? obstaclesFromWalls, waiting, raycastTarget;
    public string? text, prefPersonScript, bulletCannon, direction, ease;
    [JsonConverter(typeof(TextOrRef))] public string? color;
    public float[]? size, offset, deltaPosition, sizeDelta, anchorMin, anchorMax, anchoredPosition;
    public float[][]? points, outer;
    public float[][][]? obstacles;
    public string[]? colors;
    public PeerRef? startLandScript, endLandScript, transferController, ropeScript, groupPeople, textInfo, tfFrom, tfTarget,
        lineRenderer, navigationMap, transformLocalRotate, tfA, tfB, groupMove, tfPointFire, spriteRenderer, a, b,
        tfHand, circleHand, posA, posB;
    public PeerSprite? sprite, spriteIdle, spriteSliding;
}

public sealed class PeerRef
{
    /// <summary>
    /// The attribute binds the JSON name ref, which is a C# keyword, to this field.
    /// </summary>
    [JsonPropertyName("ref")] public string? path;
}

public sealed class PeerSprite
{
    public string? name;
    public string? shape;
    public float[]? size;
}
#pragma warning restore CA1051, IDE1006

/// <summary>A lone number (degrees about z, or a uniform scale) or an array of numbers.</summary>
public sealed class NumberOrArray : JsonConverter<float[]>
{
    public override float[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A lone 45 becomes the one-element array [45]; it is not expanded to three values.
        if (reader.TokenType == JsonTokenType.Number)
            return [reader.GetSingle()];
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("expected a number or an array of numbers");
        var values = new List<float>(3);
        // Stops on the closing bracket, where the serializer expects a converter to leave the
        // reader. An element that is not a number makes GetSingle throw.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            values.Add(reader.GetSingle());
        return values.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, float[] value, JsonSerializerOptions options) => throw new NotSupportedException();
}

/// <summary>A colour as text, or a reference to the object whose same colour it copies (the cliffs copy their lands').</summary>
public sealed class TextOrRef : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
            return reader.GetString();
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("expected a text or a reference {\"ref\": ...}");
        string? path = null;
        // The first closing brace ends the loop, so the reference is read as a flat object.
        // Without a ref property the result is null.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The last Read runs only after the name has matched, and moves from the name to its
            // value.
            if (reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("ref"u8) && reader.Read())
                path = reader.GetString();
        }

        return path;
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => throw new NotSupportedException();
}

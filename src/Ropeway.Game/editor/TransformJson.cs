using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ropeway.Game.Editor;

/// <summary>Reads and writes an object's "position", "rotation" and "scale" the way level files write them.</summary>
public static class TransformJson
{
    public static Vector2 Position(JsonObject node) => Pair(node["position"], Vector2.Zero);

    public static Vector2 Scale(JsonObject node) => Pair(node["scale"], Vector2.One);

    /// <summary>Degrees about z: the number, or the last of three.</summary>
    public static float Rotation(JsonObject node) => node["rotation"] switch
    {
        JsonArray { Count: 3 } a => Number(a[2]),
        JsonValue v => Number(v),
        _ => 0,
    };

    /// <summary>Sets x and y, keeping a z the file gives.</summary>
    public static void SetPosition(JsonObject node, Vector2 value) => node["position"] = WithZ(node["position"], value);

    public static void SetScale(JsonObject node, Vector2 value) => node["scale"] = WithZ(node["scale"], value);

    public static void SetRotation(JsonObject node, float degrees)
    {
        if (node["rotation"] is JsonArray { Count: 3 } a)
            node["rotation"] = new JsonArray(a[0]?.DeepClone(), a[1]?.DeepClone(), Value(degrees));
        else if (degrees == 0 && !node.ContainsKey("rotation"))
            return;
        else
            node["rotation"] = Value(degrees);
    }

    /// <summary>A number as files write it: the shortest text that reads back as the same float.</summary>
    public static JsonNode Value(float value) => JsonValue.Create(value == 0 ? 0f : value);

    public static float Number(JsonNode? node) =>
        node is JsonValue v && float.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0;

    static Vector2 Pair(JsonNode? node, Vector2 fallback) => node switch
    {
        JsonArray { Count: >= 2 } a => new Vector2(Number(a[0]), Number(a[1])),
        JsonValue v => new Vector2(Number(v)),
        _ => fallback,
    };

    static JsonArray WithZ(JsonNode? old, Vector2 value) => old is JsonArray { Count: 3 } a
        ? new JsonArray(Value(value.X), Value(value.Y), a[2]?.DeepClone())
        : new JsonArray(Value(value.X), Value(value.Y));

    /// <summary>The matrix that puts an item's own space into the level's, as the engine composes it.</summary>
    public static Matrix4x4 Matrix(Vector2 position, float rotation, Vector2 scale) =>
        Matrix4x4.CreateScale(scale.X, scale.Y, 1)
        * Matrix4x4.CreateRotationZ(rotation * MathF.PI / 180)
        * Matrix4x4.CreateTranslation(position.X, position.Y, 0);
}

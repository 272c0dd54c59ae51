using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ropeway.Game.Android;

/// <summary>
/// The payload text of a notification: one compact JSON object with "expires", "id",
/// "rewardType", "rewardValue" (whole numbers, the enumerations by value) and "time", in that order.
/// </summary>
public static class NotiDataJson
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // The plugin stores the text as it is; only what JSON itself requires is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(NotiData data)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("expires", data.expires);
            json.WriteNumber("id", (int)data.id);
            json.WriteNumber("rewardType", (int)data.rewardType);
            json.WriteNumber("rewardValue", data.rewardValue);
            json.WriteString("time", data.time ?? "");
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The record in <paramref name="text"/>, or null for a JSON null. Members may come in any
    /// order; missing ones keep their defaults and unknown ones are ignored. Anything else that
    /// is not a payload throws, naming the member and its value.
    /// </summary>
    public static NotiData? Read(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
            return null;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("A notification payload is a JSON object, not " + root.GetRawText());

        var data = new NotiData();
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "expires": data.expires = Int64(member); break;
                case "id": data.id = (DataType)Int32(member); break;
                case "rewardType": data.rewardType = (RewardType)Int32(member); break;
                case "rewardValue": data.rewardValue = Int32(member); break;
                case "time": data.time = Text(member); break;
            }
        }

        return data;
    }

    static long Int64(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt64(out var n) ? n : throw NotA("a whole number", member);

    static int Int32(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var n) ? n : throw NotA("a 32-bit whole number", member);

    static string Text(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw NotA("a string", member),
    };

    static FormatException NotA(string what, JsonProperty member) =>
        new("Notification payload member \"" + member.Name + "\" must be " + what + ", not " + member.Value.GetRawText());
}

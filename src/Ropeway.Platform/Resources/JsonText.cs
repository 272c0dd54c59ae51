using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Ropeway.Platform.Resources;

/// <summary>
/// Keys and short texts of a parsed file read into a caller's buffer instead of new strings:
/// a level holds thousands of them and only a few are kept.
/// </summary>
static class JsonText
{
    /// <summary>Longer names and texts (rare) are read as strings.</summary>
    public const int MaxShortName = 64;

    /// <summary>Whether the property is named one of <paramref name="names"/> (plain ASCII keys), compared without decoding.</summary>
    public static bool NameIsOneOf(JsonProperty property, string[] names)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        bool escaped = raw.IndexOf((byte)'\\') >= 0;
        foreach (var name in names)
        {
            if (escaped ? property.NameEquals(name) : IsAscii(raw, name))
                return true;
        }

        return false;
    }

    static bool IsAscii(ReadOnlySpan<byte> raw, string name)
    {
        if (raw.Length != name.Length)
            return false;
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != name[i])
                return false;
        }

        return true;
    }

    /// <summary>The property's name, in <paramref name="buffer"/> when it fits and has no escapes.</summary>
    public static ReadOnlySpan<char> Name(JsonProperty property, Span<char> buffer) =>
        TryDecode(JsonMarshal.GetRawUtf8PropertyName(property), buffer, out var chars) ? chars : property.Name;

    /// <summary>A string value's text, in <paramref name="buffer"/> when it fits and has no escapes.</summary>
    public static ReadOnlySpan<char> Chars(JsonElement value, Span<char> buffer)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value);
        if (raw.Length >= 2 && raw[0] == '"')
            raw = raw[1..^1];
        return TryDecode(raw, buffer, out var chars) ? chars : value.GetString();
    }

    static bool TryDecode(ReadOnlySpan<byte> raw, Span<char> buffer, out ReadOnlySpan<char> chars)
    {
        chars = default;
        if (raw.Length > buffer.Length || raw.IndexOf((byte)'\\') >= 0)
            return false;
        if (Utf8.ToUtf16(raw, buffer, out _, out int written) != System.Buffers.OperationStatus.Done)
            return false;
        chars = buffer[..written];
        return true;
    }
}

using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Ropeway.Platform.Resources;

/// <summary>
/// Parses content files, turning syntax errors and text the game cannot hold (broken UTF-8,
/// lone surrogate escapes) into errors that point at the broken spot.
/// </summary>
public static class JsonContent
{
    const int MaxDepth = 64;

    static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    static readonly JsonReaderOptions s_readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>The bytes after a UTF-8 byte-order mark, if the file starts with one; editors on some systems write it.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>Parses <paramref name="bytes"/>; <paramref name="file"/> names the source in errors.</summary>
    public static JsonDocument Parse(string file, byte[] bytes)
    {
        var json = WithoutBom(bytes);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException ex)
        {
            var found = Scan(json.Span);
            var problem = $"not valid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}";
            throw new ContentException(file, found.Pointer, Near(json.Span, found.Position), problem, ex);
        }

        // The parser takes any bytes inside a string; reading them later would throw. Valid UTF-8
        // without a \u escape cannot hold such a string, and that is every file but a rare one.
        var span = json.Span;
        if (!Utf8.IsValid(span) || span.IndexOf("\\u"u8) >= 0)
        {
            var found = Scan(span);
            if (found.Problem != null)
            {
                doc.Dispose();
                throw new ContentException(file, found.Pointer, found.Text, found.Problem);
            }
        }

        return doc;
    }

    readonly record struct Finding(string Pointer, long Position, string? Problem, string? Text);

    /// <summary>
    /// Walks the tokens until the reader fails or meets a text that cannot become a string,
    /// keeping the pointer of the value being read (a bad key points at its object).
    /// </summary>
    static Finding Scan(ReadOnlySpan<byte> json)
    {
        var stack = new List<(bool IsArray, int Index, string? Property)>();
        var reader = new Utf8JsonReader(json, s_readerOptions);
        long position = 0;
        string? problem = null;
        string? text = null;
        try
        {
            while (problem == null && reader.Read())
            {
                position = reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        stack[^1] = (false, 0, null);
                        problem = TextProblem(ref reader, json, out text);
                        if (problem == null)
                            stack[^1] = (false, 0, reader.GetString());
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        Count(stack);
                        stack.Add((reader.TokenType == JsonTokenType.StartArray, -1, null));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    case JsonTokenType.String:
                        Count(stack);
                        problem = TextProblem(ref reader, json, out text);
                        break;
                    default:
                        Count(stack);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            position = Math.Max(position, reader.BytesConsumed);
        }

        var pointer = new StringBuilder();
        foreach (var (isArray, index, property) in stack)
        {
            if (isArray && index >= 0)
                pointer.Append(JsonPointer.Append("", index));
            else if (!isArray && property != null)
                pointer.Append(JsonPointer.Append("", property));
        }

        return new Finding(pointer.ToString(), position, problem, text);
    }

    /// <summary>Why the current string or key cannot be read as text, or null when it can.</summary>
    static string? TextProblem(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, out string? text)
    {
        // The token as written, quotes included; broken bytes show as U+FFFD.
        var raw = json.Slice((int)reader.TokenStartIndex, (int)(reader.BytesConsumed - reader.TokenStartIndex));
        int colon = reader.TokenType == JsonTokenType.PropertyName ? raw.LastIndexOf((byte)':') : -1;
        text = Encoding.UTF8.GetString(colon > 0 ? raw[..colon].TrimEnd(" \t\r\n"u8) : raw);
        if (!Utf8.IsValid(reader.ValueSpan))
            return "text that is not valid UTF-8";
        if (!reader.ValueIsEscaped)
            return null;
        try
        {
            reader.GetString();
            return null;
        }
        catch (InvalidOperationException)
        {
            return "a \\u escape that is a lone surrogate (half of a pair), which is no character";
        }
    }

    static void Count(List<(bool IsArray, int Index, string? Property)> stack)
    {
        if (stack.Count > 0 && stack[^1].IsArray)
            stack[^1] = (true, stack[^1].Index + 1, null);
    }

    static string Near(ReadOnlySpan<byte> bytes, long position)
    {
        int start = (int)Math.Clamp(position, 0, bytes.Length);
        int end = start;
        while (end < bytes.Length && end - start < 40 && bytes[end] != '\n')
            end++;
        var text = Encoding.UTF8.GetString(bytes[start..end]).Trim();
        return text.Length == 0 ? "end of file" : text;
    }
}

using System.Text;
using System.Text.Json;

namespace Ropeway.Platform.Resources;

/// <summary>Parses content files, turning syntax errors into errors that point at the broken spot.</summary>
public static class JsonContent
{
    static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>Parses <paramref name="bytes"/>; <paramref name="file"/> names the source in errors.</summary>
    public static JsonDocument Parse(string file, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, s_options);
        }
        catch (JsonException ex)
        {
            var (pointer, near) = Locate(bytes);
            var problem = $"not valid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}";
            throw new ContentException(file, pointer, near, problem, ex);
        }
    }

    /// <summary>Walks the tokens until the reader fails, keeping the pointer of the value being read.</summary>
    static (string Pointer, string Near) Locate(byte[] bytes)
    {
        var stack = new List<(bool IsArray, int Index, string? Property)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = 64,
        });
        long position = 0;
        try
        {
            while (reader.Read())
            {
                position = reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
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

        return (pointer.ToString(), Near(bytes, position));
    }

    static void Count(List<(bool IsArray, int Index, string? Property)> stack)
    {
        if (stack.Count > 0 && stack[^1].IsArray)
            stack[^1] = (true, stack[^1].Index + 1, null);
    }

    static string Near(byte[] bytes, long position)
    {
        int start = (int)Math.Clamp(position, 0, bytes.Length);
        int end = start;
        while (end < bytes.Length && end - start < 40 && bytes[end] != '\n')
            end++;
        var text = Encoding.UTF8.GetString(bytes, start, end - start).Trim();
        return text.Length == 0 ? "end of file" : text;
    }
}

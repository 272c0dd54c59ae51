using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Editor;

/// <summary>
/// A level file as an editable tree: its header comment line (the level's one-line summary)
/// and its JSON. Other comments are not kept; the layout is the writer's, not the reader's.
/// </summary>
public sealed class LevelDocument
{
    static readonly JsonNodeOptions s_nodeOptions = new() { PropertyNameCaseInsensitive = false };

    static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    public LevelDocument(string? header, JsonObject root)
    {
        if (header != null && (!header.StartsWith("//", StringComparison.Ordinal) || header.AsSpan().IndexOfAny('\r', '\n') >= 0))
            throw new ArgumentException("a header is one line starting with \"//\"", nameof(header));
        Header = header;
        Root = root;
    }

    /// <summary>The first line when it is a "//" comment, as written; null when the file has none.</summary>
    public string? Header { get; set; }

    public JsonObject Root { get; }

    /// <summary>
    /// Reads a level file's bytes; <paramref name="file"/> names it in errors. Faults the game's
    /// own reader reports (broken JSON, broken text) are reported the same way.
    /// </summary>
    public static LevelDocument Parse(string file, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The game's reader names the spot of a syntax or text fault; its tree is not editable, so it is only a check.
        JsonContent.Parse(file, bytes).Dispose();
        var json = JsonContent.WithoutBom(bytes);
        var text = Encoding.UTF8.GetString(json.Span);
        string? header = null;
        if (text.StartsWith("//", StringComparison.Ordinal))
        {
            int end = text.IndexOf('\n');
            header = (end < 0 ? text : text[..end]).TrimEnd('\r', ' ', '\t');
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json.Span, s_nodeOptions, s_documentOptions);
            // A repeated key only shows when the object is first looked into.
            Touch(node);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or JsonException)
        {
            throw new ContentException(file, "", null, "cannot be edited: " + ex.Message, ex);
        }

        if (node is not JsonObject root)
            throw new ContentException(file, "", node?.ToJsonString() ?? "null", "a level file holds one JSON object");
        return new LevelDocument(header, root);
    }

    public static LevelDocument Parse(string file, string text) => Parse(file, Encoding.UTF8.GetBytes(text));

    static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o)
                    Touch(value);
                break;
            case JsonArray a:
                foreach (var value in a)
                    Touch(value);
                break;
        }
    }

    /// <summary>The file's text in the one form levels ship in.</summary>
    public string ToText() => LevelWriter.Write(this);

    /// <summary>A copy that shares nothing with this one.</summary>
    public LevelDocument Clone() => new(Header, (JsonObject)Root.DeepClone());
}

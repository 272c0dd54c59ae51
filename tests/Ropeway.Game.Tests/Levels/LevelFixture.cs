using System.Text.Json;
using System.Text.Json.Nodes;
using Ropeway.Game.Tests.Playfield;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// A copy of the content in a temp folder whose Level01, the plain first level of
/// <see cref="FirstLevels"/>, has a change made to it, for the checks that must catch that change.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public LevelFixture(Action<LevelFixture> change)
    {
        FirstLevels.Copy(FirstLevels.ContentRoot, ContentRoot);
        Json = JsonNode.Parse(File.ReadAllText(LevelPath), documentOptions: Lenient)!.AsObject();
        change(this);
        File.WriteAllText(LevelPath, Json.ToJsonString());
    }

    public string ContentRoot { get; } = Path.Combine(Path.GetTempPath(), "ropeway-broken-" + Guid.NewGuid().ToString("N"));

    public string LevelPath => Path.Combine(ContentRoot, "levels", "Level01.json");

    public JsonObject Json { get; }

    JsonArray Children => Json["children"]!.AsArray();

    /// <summary>Adds a top-level object to the level; returns its JSON pointer.</summary>
    public string Add(string json)
    {
        Children.Add(JsonNode.Parse(json, documentOptions: Lenient));
        return "/children/" + (Children.Count - 1);
    }

    /// <summary>The node at a path of object names ("EndLand/PointEnd") and its JSON pointer.</summary>
    public (JsonObject Node, string Pointer) Find(string path)
    {
        var node = Json;
        var pointer = "";
        foreach (var name in path.Split('/'))
        {
            var children = node["children"]!.AsArray();
            int i = children.Select((c, at) => (c, at)).First(x => (string?)x.c!["name"] == name).at;
            node = children[i]!.AsObject();
            pointer += "/children/" + i;
        }

        return (node, pointer);
    }

    public void SetLevelScript(string field, JsonNode value)
    {
        foreach (var c in Json["components"]!.AsArray())
        {
            if ((string?)c!["type"] == "LevelScript")
                c[field] = value;
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(ContentRoot))
            Directory.Delete(ContentRoot, recursive: true);
    }
}

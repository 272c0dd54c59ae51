/*
 * Gives each test its own engine over a uniquely named temporary folder, steps it in fixed frames
 * of a sixtieth of a second, and deletes the folder on disposal.
 */
namespace Ropeway.Platform.Tests;

/// <summary>An engine over a private temporary data folder and content folder, removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestEngine()
    {
        Root = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));
        // Root must be set before this, since ContentRoot is built from it; the content folder
        // then exists before the engine is given its path.
        Directory.CreateDirectory(ContentRoot);
        Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, ContentRoot = ContentRoot });
    }

    public string Root { get; }

    public string DataDirectory => Path.Combine(Root, "data");

    public string ContentRoot => Path.Combine(Root, "content");

    public Engine Engine { get; }

    public global::Ropeway.Platform.Scene.Scene Scene => Engine.Scene;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(Dt);
    }

    /// <summary>Writes a content file at a resource path such as "Levels/Level01".</summary>
    public void WriteContent(string resourcePath, string json)
    {
        // "Levels/Level01" becomes content/Levels/Level01.json under Root, and the missing Levels
        // folder is made first because WriteAllText does not create folders.
        var path = Path.Combine(ContentRoot, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public void Dispose()
    {
        // A folder that is locked or already gone raises an IOException, which must not fail a
        // test that has passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

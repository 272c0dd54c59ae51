/*
 * Gives a test an engine whose data lives in a uniquely named temporary folder, advances it in
 * steps of a sixtieth of a second, and deletes the folder on Dispose.
 */
using Ropeway.Platform;

namespace Ropeway.Game.Tests;

/// <summary>A current engine over a private temporary data folder, removed afterwards.</summary>
public sealed class GameTestEngine : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameTestEngine(string? contentRoot = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "ropeway-game-tests", Guid.NewGuid().ToString("N"));
        // Creates Root as well, since missing parent folders are made along the way.
        Directory.CreateDirectory(DataDirectory);
        Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, ContentRoot = contentRoot });
    }

    public string Root { get; }

    public string DataDirectory => Path.Combine(Root, "data");

    public Engine Engine { get; }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(Dt);
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted, for instance because a file is still open, is left
            // behind rather than failing the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

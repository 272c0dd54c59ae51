namespace Ropeway.Game.Editor;

/// <summary>Where level files are edited: the source tree's content, so what is saved is what gets committed.</summary>
public static class SourceContent
{
    /// <summary>
    /// The source tree's content folder, found from the working folder or from the program's own
    /// folder upwards; else the copy beside the program.
    /// </summary>
    public static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Ropeway.Game", "content");
                if (File.Exists(Path.Combine(dir.FullName, "Ropeway.slnx")) && Directory.Exists(candidate))
                    return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}

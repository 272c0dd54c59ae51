namespace Ropeway.Platform.Storage;

/// <summary>The app's own folder for progress and settings.</summary>
public sealed class PersistentData
{
    public PersistentData(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory))
            throw new ArgumentException("The data directory must be a path.", nameof(directory));
        // Without its trailing separator, so "DIR/" names the same files as "DIR", not "DIR//name".
        Path = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(directory));
    }

    /// <summary>Absolute path of the folder; it is created when something is first written there.</summary>
    public string Path { get; }

    public string PathOf(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>The per-user data folder: ~/.local/share/Ropeway on Linux, %LOCALAPPDATA%\Ropeway on Windows.</summary>
    public static string DefaultDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "Ropeway");
    }
}

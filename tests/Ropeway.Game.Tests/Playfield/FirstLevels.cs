namespace Ropeway.Game.Tests.Playfield;

/// <summary>
/// The shipped content with its first six levels swapped for plain fixtures: a straight road,
/// a rock to bend round, waiting people, spikes. The play-rule tests lean on their exact layouts
/// (waypoints, head counts, where a person dies), which the shipped levels are free to change.
/// </summary>
public static class FirstLevels
{
    static readonly Lazy<string> s_root = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A content folder for the whole test run, removed when the process ends.</summary>
    public static string ContentRoot => s_root.Value;

    static string Build()
    {
        var root = Path.Combine(Path.GetTempPath(), "ropeway-first-levels-" + Guid.NewGuid().ToString("N"));
        Copy(PlayHarness.ShippedContent, root);
        Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "FirstLevels"), root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return root;
    }

    /// <summary>Copies a folder's tree over another, replacing files of the same name.</summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

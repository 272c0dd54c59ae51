using System.Text.RegularExpressions;
using Mono.Unix.Native;

namespace Ropeway.Platform.Storage;

/// <summary>
/// Writes that either land whole or not at all: a crash or power loss mid-write leaves the old
/// file in place, never a torn one.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>How old a temporary of ours must be before it counts as left behind by a killed write.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>Raised with the folder's path each time a folder has been flushed after a rename.</summary>
    internal static event Action<string>? FolderFlushed;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);

        // Same directory, so the final rename never crosses a file system.
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        // The new name lives in the folder; until the folder reaches the disk, a power loss can
        // bring back the old file or none at all.
        if (!string.IsNullOrEmpty(directory))
            FlushFolder(directory);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporaries a write to <paramref name="path"/> leaves when the process dies
    /// between writing and renaming. Only names of our own making are touched, and only ones
    /// older than <see cref="StaleAfter"/>, so another write in flight keeps its file.
    /// </summary>
    /// <returns>How many were deleted.</returns>
    public static int RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory))
            return 0;

        var name = Path.GetFileName(full);
        var cutoff = DateTime.UtcNow - StaleAfter;
        int removed = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(directory, name + ".*.tmp"))
            {
                var suffix = Path.GetFileName(candidate)[name.Length..];
                if (TemporarySuffix().IsMatch(suffix) && File.GetLastWriteTimeUtc(candidate) < cutoff && TryDelete(candidate))
                    removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed is reported by whatever reads or writes it next.
        }
        return removed;
    }

    [GeneratedRegex("^\\.[0-9a-f]{8}\\.tmp$")]
    private static partial Regex TemporarySuffix();

    static void FlushFolder(string directory)
    {
        if (OperatingSystem.IsWindows())
            return; // Renames there are flushed with the file system's own journal.

        int fd = Syscall.open(directory, OpenFlags.O_RDONLY | OpenFlags.O_DIRECTORY | OpenFlags.O_CLOEXEC);
        if (fd < 0)
            return; // The rename stands; only its survival of a power loss is less certain.
        try
        {
            if (Syscall.fsync(fd) == 0)
                FolderFlushed?.Invoke(directory);
        }
        finally
        {
            Syscall.close(fd);
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }
}

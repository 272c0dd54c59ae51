using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Storage;
using Ropeway.Platform.Storage.Nrbf;

namespace Ropeway.Game.Data;

/// <summary>
/// Stores whole records as "NAME.data" in the persistent data folder. Never throws from a save
/// or a load: failures are logged and a load then yields no record.
/// </summary>
/// <remarks>
/// A save goes to a temporary file that is flushed to disk and then renamed over the old one,
/// so a crash mid-write leaves the previous save whole. A file that fails to load is moved
/// beside itself as "NAME.data.corrupt" before anything can replace it.
/// </remarks>
public static class StorageHelper
{
    public const string Extension = ".data";
    public const string CorruptSuffix = ".corrupt";

    /// <summary>A record of ours takes a few hundred bytes; anything far beyond is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Whether a save or load ends with full collections (the game's rule). A tool that plays
    /// level after level turns it off: the collections free nothing it needs and cost a few
    /// milliseconds each time. Per thread, so a tool's setting stays with the games it plays.
    /// </summary>
    public static bool CollectAfterFileWork
    {
        get => !t_skipCollections;
        set => t_skipCollections = !value;
    }

    // Inverted so that every thread starts with the game's rule.
    [ThreadStatic]
    static bool t_skipCollections;

    public static void SaveData<T>(string fileName, object? data) where T : class, new()
    {
        try
        {
            var path = GetFullPath(fileName);
            bool existed = File.Exists(path);
            if (data is not T record)
            {
                throw new ArgumentException(data == null
                    ? "Object to serialize cannot be null."
                    : $"Object of type '{data.GetType().FullName}' is not a '{typeof(T).FullName}'.");
            }

            var layout = StoredRecord<T>.Layout;
            var bytes = new NrbfRecordWriter(layout).ToBytes(StoredRecord<T>.ValuesOf(record));
            AtomicFile.WriteAllBytes(path, bytes);

            Log.Info(existed
                ? "[SaveData] Done: " + fileName + " " + DateTime.Now + "\n" + path
                : "[SaveData] Done: " + fileName + "\n" + path);
        }
        catch (Exception ex)
        {
            Log.Error("[SaveData] Exception: " + fileName + " " + ex.Message);
        }
        finally
        {
            CleanUp();
        }
    }

    public static T? LoadData<T>(string fileName) where T : class, new()
    {
        string path = "";
        try
        {
            path = GetFullPath(fileName);
            AtomicFile.RemoveStaleTemporaries(path);
            if (StoredFile.Describe(path) == null)
            {
                Log.Warning("[LoadData] Error " + fileName + " NOT found" + WhatHoldsTheFolder());
                return null;
            }

            var bytes = StoredFile.ReadAll(path, MaxFileBytes);
            var values = new NrbfRecordReader(StoredRecord<T>.Layout).Read(bytes);
            return StoredRecord<T>.FromValues(values);
        }
        catch (Exception ex)
        {
            Log.Error("[LoadData]: Exception: " + fileName + " " + ex.Message);
            if (ex is NrbfRecordException || (ex is UnusableFileException && !Directory.Exists(path)))
                KeepAside(path);
            return null;
        }
        finally
        {
            CleanUp();
        }
    }

    public static bool IsExists(string fileName) => File.Exists(GetFullPath(fileName));

    /// <summary>Writes the bytes to exactly this path, replacing the file whole; errors reach the caller.</summary>
    public static void SaveFile(string pathFile, byte[] data) => AtomicFile.WriteAllBytes(pathFile, data);

    public static byte[] LoadFile(string pathFile) => File.ReadAllBytes(pathFile);

    static string GetFullPath(string fileName)
    {
        var folder = Engine.Current.Data.Path;
        return (Path.EndsInDirectorySeparator(folder) ? folder : folder + "/") + fileName + Extension;
    }

    // A missing file is the first run, unless the data folder itself is not a folder.
    static string WhatHoldsTheFolder()
    {
        var folder = Engine.Current.Data.Path;
        var what = StoredFile.Describe(folder);
        return what == null || what == "a folder" ? "" : "; the data folder " + folder + " is " + what + ", not a folder";
    }

    /// <summary>
    /// Moves an unreadable save aside so that the next save cannot destroy what may still be
    /// recovered. Moved, not copied: a link to a device or a huge file is never read again. An
    /// earlier copy is never overwritten: later ones get a time stamp. A folder stays where it is.
    /// </summary>
    static void KeepAside(string path)
    {
        try
        {
            var aside = path + CorruptSuffix;
            if (File.Exists(aside) || Directory.Exists(aside))
                aside = path + CorruptSuffix + "-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff");
            File.Move(path, aside, overwrite: false);
            Log.Warning("[LoadData] Kept the unreadable file as " + aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[LoadData] Could not keep " + path + " aside: " + ex.Message);
        }
    }

    // Saves and loads happen only at start-up, on going to the background and on quit, so a
    // full collection here costs the player nothing and returns the file buffers at once.
    static void CleanUp()
    {
        if (!CollectAfterFileWork)
            return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}

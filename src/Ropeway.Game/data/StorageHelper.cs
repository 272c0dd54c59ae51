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
/// so a crash mid-write leaves the previous save whole. A file that fails to load is copied
/// beside itself as "NAME.data.corrupt" before anything can replace it.
/// </remarks>
public static class StorageHelper
{
    public const string Extension = ".data";
    public const string CorruptSuffix = ".corrupt";

    /// <summary>
    /// Whether a save or load ends with full collections (the game's rule). A tool that plays
    /// level after level turns it off: the collections free nothing it needs and cost a few
    /// milliseconds each time.
    /// </summary>
    public static bool CollectAfterFileWork { get; set; } = true;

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
            if (!File.Exists(path))
            {
                Log.Warning("[LoadData] Error " + fileName + " NOT found");
                return null;
            }

            var bytes = File.ReadAllBytes(path);
            var values = new NrbfRecordReader(StoredRecord<T>.Layout).Read(bytes);
            return StoredRecord<T>.FromValues(values);
        }
        catch (Exception ex)
        {
            Log.Error("[LoadData]: Exception: " + fileName + " " + ex.Message);
            if (ex is NrbfRecordException)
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

    static string GetFullPath(string fileName) => Engine.Current.Data.Path + "/" + fileName + Extension;

    /// <summary>
    /// Copies an unreadable save aside so that the next save cannot destroy what may still be
    /// recovered. An earlier copy is never overwritten: later ones get a time stamp.
    /// </summary>
    static void KeepAside(string path)
    {
        try
        {
            var aside = path + CorruptSuffix;
            if (File.Exists(aside))
                aside = path + CorruptSuffix + "-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff");
            File.Copy(path, aside, overwrite: false);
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

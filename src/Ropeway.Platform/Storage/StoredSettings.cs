using System.Text.Json;
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Storage;

/// <summary>
/// Small integer settings kept across runs (the game's debug switch, for one), stored as a flat
/// JSON object in "settings.json" of the data folder.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>A handful of numbers; a file far larger is not one of ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    readonly PersistentData _data;
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    bool _loaded;
    bool _dirty;

    public StoredSettings(PersistentData data) => _data = data;

    public string FilePath => _data.PathOf(FileName);

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        _dirty |= _values.Remove(key);
    }

    /// <summary>Writes pending changes. Failures are logged, never thrown: a setting is not worth a crash.</summary>
    public void Save()
    {
        if (!_dirty)
            return;
        try
        {
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Settings] Could not save {FilePath}: {ex.Message}");
        }
    }

    void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var path = FilePath;
        AtomicFile.RemoveStaleTemporaries(path);
        if (StoredFile.Describe(path) == null)
            return;

        try
        {
            using var doc = JsonDocument.Parse(Resources.JsonContent.WithoutBom(StoredFile.ReadAll(path, MaxFileBytes)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                    _values[property.Name] = value;
                else
                    Log.Warning($"[Settings] {path}: /{LogValue.Readable(property.Name)}: expected a whole number, got {LogValue.Readable(property.Value.GetRawText())}; ignored");
            }
        }
        catch (UnusableFileException ex) when (Directory.Exists(path))
        {
            // Not ours to move; saving will fail too, and say so.
            _values.Clear();
            Log.Error($"[Settings] {ex.Message}; starting from defaults");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Invalid UTF-8 surfaces only when a name is read, as an invalid-operation error, so
            // any failure here counts as an unreadable file, and nothing half-read is kept.
            _values.Clear();
            // Keep the unreadable file for a look later instead of overwriting it at the next save.
            Log.Error($"[Settings] {path} is unreadable ({LogValue.Readable(ex.Message, 200)}); starting from defaults, kept as {FileName}.corrupt");
            TryKeepAside(path);
        }
    }

    static void TryKeepAside(string path)
    {
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] Could not move {path} aside: {ex.Message}");
        }
    }
}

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
        if (!File.Exists(path))
            return;

        try
        {
            using var doc = JsonDocument.Parse(Resources.JsonContent.WithoutBom(File.ReadAllBytes(path)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                    _values[property.Name] = value;
                else
                    Log.Warning($"[Settings] {path}: /{property.Name}: expected a whole number, got {property.Value.GetRawText()}; ignored");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for a look later instead of overwriting it at the next save.
            Log.Error($"[Settings] {path} is unreadable ({ex.Message}); starting from defaults, kept as {FileName}.corrupt");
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

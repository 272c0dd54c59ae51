using System.Text.Json;

namespace Ropeway.Platform.Resources;

/// <summary>
/// The game's shipped content: JSON files under one folder, named by resource paths such as
/// "Levels/Level01" (no extension; folder and file names match without regard to case).
/// </summary>
public sealed class ContentStore
{
    readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Template> _templates = new(StringComparer.OrdinalIgnoreCase);
    readonly object _gate = new();
    bool _indexed;

    public ContentStore(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content folder beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    public bool Exists(string resourcePath) => TryFind(Normalize(resourcePath), out _);

    /// <summary>Looks a file up, reading the folder again on a miss: files added since the last look are found.</summary>
    bool TryFind(string key, out string full)
    {
        EnsureIndexed();
        lock (_gate)
        {
            if (_files.TryGetValue(key, out full!))
                return true;
            _indexed = false;
            _files.Clear();
        }

        EnsureIndexed();
        lock (_gate)
            return _files.TryGetValue(key, out full!);
    }

    /// <summary>Resource paths of the files below <paramref name="folder"/>, in ordinal order.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        EnsureIndexed();
        var prefix = Normalize(folder) + "/";
        return _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The file's name as errors show it: relative to the content folder.</summary>
    public string DisplayName(string resourcePath)
    {
        EnsureIndexed();
        var key = Normalize(resourcePath);
        return _files.TryGetValue(key, out var full)
            ? "content/" + Path.GetRelativePath(Root, full).Replace('\\', '/')
            : "content/" + key + ".json";
    }

    /// <summary>Reads and parses a JSON document; the caller disposes it.</summary>
    public JsonDocument LoadJson(string resourcePath)
    {
        var key = Normalize(resourcePath);
        if (!TryFind(key, out var full))
            throw new ContentException(DisplayName(resourcePath), "", null, "no such content file");
        var display = DisplayName(resourcePath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "", null, "cannot be read: " + ex.Message, ex);
        }

        return JsonContent.Parse(display, bytes);
    }

    /// <summary>Loads, checks and caches a template; a second load of the same path returns the same template.</summary>
    public Template LoadTemplate(string resourcePath)
    {
        var key = Normalize(resourcePath);
        lock (_gate)
        {
            if (_templates.TryGetValue(key, out var cached))
                return cached;
        }

        using var doc = LoadJson(resourcePath);
        var template = new Template(key, DisplayName(resourcePath));
        lock (_gate)
        {
            // Registered before parsing so that a template naming itself (a pool of its own kind) resolves.
            _templates[key] = template;
        }

        try
        {
            Template.Parse(template, this, doc.RootElement);
        }
        catch
        {
            lock (_gate)
                _templates.Remove(key);
            throw;
        }

        return template;
    }

    /// <summary>Reads a plain record (public fields, parameterless constructor) from a content file.</summary>
    public T LoadRecord<T>(string resourcePath) where T : class, new()
    {
        using var doc = LoadJson(resourcePath);
        var binder = new ValueBinder(this, DisplayName(resourcePath));
        var factory = binder.Compile(typeof(T), doc.RootElement, "");
        return (T?)factory(null!) ?? throw new ContentException(DisplayName(resourcePath), "", "null", $"expected an object for {typeof(T).Name}");
    }

    static string Normalize(string resourcePath)
    {
        var p = resourcePath.Replace('\\', '/').Trim('/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            p = p[..^5];
        return p;
    }

    void EnsureIndexed()
    {
        lock (_gate)
        {
            if (_indexed)
                return;
            _indexed = true;
            if (!Directory.Exists(Root))
                return;
            foreach (var full in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(Root, full).Replace('\\', '/');
                _files[relative[..^5]] = full;
            }
        }
    }
}

using System.IO.Enumeration;
using System.Text.Json;

namespace Ropeway.Platform.Resources;

/// <summary>
/// The game's shipped content: JSON files under one folder, named by resource paths such as
/// "Levels/Level01" (no extension; folder and file names match without regard to case).
/// Folders are listed when a path first needs them, so a level's first read lists only the
/// folders it reads from.
/// </summary>
public sealed class ContentStore
{
    readonly Dictionary<string, Template> _templates = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, (string Full, string Display)> _found = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, byte[]> _overrides = new(StringComparer.OrdinalIgnoreCase);
    readonly Lock _gate = new();
    Folder? _root;

    public ContentStore(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content folder beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    /// <summary>
    /// One folder name as paths use it: every folder on disk whose name matches it without
    /// regard to case ("levels" and "Levels" are one), with their JSON files by name (without
    /// ".json") and their folders.
    /// </summary>
    sealed class Folder
    {
        readonly List<(string Full, string Display)> _places = [];
        bool _listed;

        public Folder(string full, string display) => _places.Add((full, display));

        /// <summary>By name without ".json": where the file is, as a place index and its file name.</summary>
        public readonly Dictionary<string, (int Place, string Name)> Files = new(StringComparer.OrdinalIgnoreCase);

        public (string Full, string Display) PathOf((int Place, string Name) file) =>
            (Path.Combine(_places[file.Place].Full, file.Name), _places[file.Place].Display + "/" + file.Name);

        public readonly Dictionary<string, Folder> Folders = new(StringComparer.OrdinalIgnoreCase);

        public void EnsureListed()
        {
            if (_listed)
                return;
            _listed = true;
            for (int place = 0; place < _places.Count; place++)
            {
                var (full, display) = _places[place];
                foreach (var (name, isFolder) in Entries(full))
                {
                    if (isFolder)
                    {
                        if (Folders.TryGetValue(name, out var known))
                            known._places.Add((Path.Combine(full, name), display + "/" + name));
                        else
                            Folders[name] = new Folder(Path.Combine(full, name), display + "/" + name);
                    }
                    else if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    {
                        Files[name[..^5]] = (place, name);
                    }
                }
            }
        }
    }

    /// <summary>The names in a folder and whether each is a folder; none when it is missing or unreadable.</summary>
    static List<(string Name, bool IsFolder)> Entries(string folder)
    {
        try
        {
            return [.. new FileSystemEnumerable<(string Name, bool IsFolder)>(folder,
                static (ref FileSystemEntry e) => (e.FileName.ToString(), e.IsDirectory))];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public bool Exists(string resourcePath)
    {
        var key = Normalize(resourcePath);
        lock (_gate)
        {
            if (_overrides.ContainsKey(key))
                return true;
        }

        return TryFind(key, out _, out _);
    }

    /// <summary>
    /// Serves <paramref name="text"/> as the file at <paramref name="resourcePath"/> from now on, in
    /// place of what is on disk, until cleared with null: the editor plays a level it has not
    /// saved. Errors still name the file's usual place.
    /// </summary>
    public void Override(string resourcePath, string? text)
    {
        var key = Normalize(resourcePath);
        lock (_gate)
        {
            if (text == null)
                _overrides.Remove(key);
            else
                _overrides[key] = System.Text.Encoding.UTF8.GetBytes(text);
            // The template read from the old text would otherwise be served again.
            _templates.Remove(key);
        }
    }

    /// <summary>Looks a file up, listing its folders again on a miss: files added since the last look are found.</summary>
    bool TryFind(string key, out string full, out string display)
    {
        lock (_gate)
        {
            if (_found.TryGetValue(key, out var known))
            {
                (full, display) = known;
                return true;
            }

            full = display = "";
            // Most paths are spelled as the disk spells them, or with the folders in lower case as
            // the shipped ones are: a look at the file spares listing its folders.
            bool found = IsPlain(key) && (Probe(key, out full, out display) || Probe(LowerFolders(key), out full, out display));
            found = found || Lookup(key, out full, out display);
            if (!found)
            {
                _root = null;
                found = Lookup(key, out full, out display);
            }

            if (found)
                _found[key] = (full, display);
            return found;
        }
    }

    bool Probe(string key, out string full, out string display)
    {
        full = Path.Combine(Root, key + ".json");
        display = "content/" + key + ".json";
        return File.Exists(full);
    }

    static string LowerFolders(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash < 0 ? key : key[..slash].ToLowerInvariant() + key[slash..];
    }

    /// <summary>A path of plain names: none empty, none "." or "..", so it stays inside the content folder.</summary>
    static bool IsPlain(string key)
    {
        if (key.Length == 0)
            return false;
        foreach (var range in key.AsSpan().Split('/'))
        {
            var part = key.AsSpan(range);
            if (part.IsEmpty || part is "." or "..")
                return false;
        }

        return true;
    }

    bool Lookup(string key, out string full, out string display)
    {
        full = display = "";
        var folder = _root ??= new Folder(Root, "content");
        int start = 0;
        while (true)
        {
            folder.EnsureListed();
            int slash = key.IndexOf('/', start);
            if (slash < 0)
                break;
            if (!folder.Folders.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key.AsSpan(start, slash - start), out var next))
                return false;
            folder = next;
            start = slash + 1;
        }

        if (!folder.Files.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key.AsSpan(start), out var file))
            return false;
        (full, display) = folder.PathOf(file);
        return true;
    }

    /// <summary>Resource paths of the files below <paramref name="folder"/>, in ordinal order.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var keys = new List<string>();
        lock (_gate)
        {
            var start = _root ??= new Folder(Root, "content");
            var prefix = "";
            foreach (var part in Normalize(folder).Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                start.EnsureListed();
                if (!start.Folders.TryGetValue(part, out var next))
                    return keys;
                start = next;
                prefix += part + "/";
            }

            Collect(start, prefix, keys);
        }

        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    static void Collect(Folder folder, string prefix, List<string> into)
    {
        folder.EnsureListed();
        foreach (var name in folder.Files.Keys)
            into.Add(prefix + name);
        foreach (var (name, sub) in folder.Folders)
            Collect(sub, prefix + name + "/", into);
    }

    /// <summary>The file's name as errors show it: relative to the content folder.</summary>
    public string DisplayName(string resourcePath)
    {
        var key = Normalize(resourcePath);
        return TryFind(key, out _, out var display) ? display : "content/" + key + ".json";
    }

    /// <summary>Reads and parses a JSON document; the caller disposes it.</summary>
    public JsonDocument LoadJson(string resourcePath) => LoadJson(Normalize(resourcePath), out _);

    JsonDocument LoadJson(string key, out string display)
    {
        byte[]? given;
        lock (_gate)
            _overrides.TryGetValue(key, out given);
        if (given != null)
        {
            display = DisplayName(key);
            return JsonContent.Parse(display, given);
        }

        if (!TryFind(key, out var full, out display))
            throw new ContentException(display = "content/" + key + ".json", "", null, "no such content file");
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

        using var doc = LoadJson(key, out var display);
        var template = new Template(key, display);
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
        using var doc = LoadJson(Normalize(resourcePath), out var display);
        var binder = new ValueBinder(this, display);
        var factory = binder.Compile(typeof(T), doc.RootElement, "");
        return (T?)factory(null!) ?? throw new ContentException(display, "", "null", $"expected an object for {typeof(T).Name}");
    }

    static string Normalize(string resourcePath)
    {
        var p = resourcePath.Replace('\\', '/').Trim('/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            p = p[..^5];
        return p;
    }
}

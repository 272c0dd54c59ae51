using Raylib_cs;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// Sprite textures from PNG files under the content folder, loaded on first use and kept. A file
/// that is missing or unreadable is warned about once and remembered as absent, so the sprite
/// falls back to its shape without a file lookup every frame.
/// </summary>
public sealed class TextureCache : IDisposable
{
    readonly string _contentRoot;
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(string contentRoot) => _contentRoot = Path.GetFullPath(contentRoot);

    /// <summary>
    /// The file of a sprite's texture: a resource path such as "art/hand" names content/art/hand.png;
    /// a bare name such as "hand" is looked up in content/art as well.
    /// </summary>
    public string FileOf(string texture)
    {
        string relative = texture.Replace('\\', '/');
        if (!relative.Contains('/'))
            relative = "art/" + relative;
        if (!relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            relative += ".png";
        return Path.GetFullPath(Path.Combine(_contentRoot, relative));
    }

    public bool TryGet(string texture, out Texture2D result)
    {
        if (!_textures.TryGetValue(texture, out var cached))
        {
            cached = Load(texture);
            _textures[texture] = cached;
        }

        result = cached ?? default;
        return cached.HasValue;
    }

    Texture2D? Load(string texture)
    {
        string file = FileOf(texture);
        if (!file.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning($"[Shell] Texture '{texture}' points outside the content folder; drawing the sprite's shape instead");
            return null;
        }

        if (!File.Exists(file))
        {
            Log.Warning($"[Shell] Texture '{texture}' not found at {file}; drawing the sprite's shape instead");
            return null;
        }

        var loaded = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(loaded))
        {
            Log.Warning($"[Shell] Texture '{texture}' at {file} could not be read; drawing the sprite's shape instead");
            return null;
        }

        Raylib.GenTextureMipmaps(ref loaded);
        Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
        return loaded;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.HasValue)
                Raylib.UnloadTexture(texture.Value);
        }

        _textures.Clear();
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// The bundled TTF rasterised once at a large size and scaled down when drawn. Strings are
/// encoded into one reused buffer, so drawing text allocates nothing.
/// </summary>
public sealed unsafe class GameFont : ITextMeasure, IDisposable
{
    /// <summary>Glyphs are rasterised at this height; drawing larger than it starts to blur.</summary>
    public readonly int BaseSize;

    readonly Font _font;
    readonly bool _owned;
    byte[] _utf8 = new byte[256];

    GameFont(Font font, int baseSize, bool owned)
    {
        _font = font;
        BaseSize = baseSize;
        _owned = owned;
    }

    /// <summary>The font file shipped beside the program.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "fonts", "Quicksand-Bold.ttf");

    /// <summary>Loads the TTF; a missing or broken file logs an error and falls back to raylib's built-in font.</summary>
    public static GameFont Load(string path, int baseSize) => Load(Rasterise(path, baseSize));

    /// <summary>
    /// The half of loading that needs no window: the glyphs drawn into an atlas picture. Any
    /// thread may run it, so it runs while the window opens.
    /// </summary>
    public static RasterisedFont Rasterise(string path, int baseSize)
    {
        if (!File.Exists(path))
            return new RasterisedFont(path, baseSize, default, default, $"[Shell] Font {path} is missing; drawing text with the built-in font");

        var codepoints = Codepoints();
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null)
            return Unreadable(path, baseSize);
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, size, baseSize, points, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null)
            return Unreadable(path, baseSize);

        // As raylib's own LoadFontEx lays the atlas out.
        var font = new Font { BaseSize = baseSize, GlyphCount = codepoints.Length, GlyphPadding = 4, Glyphs = glyphs };
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, font.GlyphCount, baseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new RasterisedFont(path, baseSize, font, atlas, null);
    }

    static RasterisedFont Unreadable(string path, int baseSize) =>
        new(path, baseSize, default, default, $"[Shell] Font {path} could not be read; drawing text with the built-in font");

    /// <summary>The other half: the atlas handed to the graphics card. Call on the window's thread.</summary>
    public static GameFont Load(RasterisedFont rasterised)
    {
        if (rasterised.Problem == null)
        {
            var font = rasterised.Font;
            font.Texture = Raylib.LoadTextureFromImage(rasterised.Atlas);
            Raylib.UnloadImage(rasterised.Atlas);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new GameFont(font, rasterised.BaseSize, owned: true);
            }

            Raylib.UnloadFont(font);
            Log.Error($"[Shell] Font {rasterised.Path} could not be read; drawing text with the built-in font");
        }
        else
        {
            Log.Error(rasterised.Problem);
        }

        var fallback = Raylib.GetFontDefault();
        return new GameFont(fallback, fallback.BaseSize, owned: false);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> drawn <paramref name="pixelHeight"/> high.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float pixelHeight)
    {
        fixed (byte* p = Encode(text))
            return Raylib.MeasureTextEx(_font, (sbyte*)p, pixelHeight, Spacing(pixelHeight));
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its <paramref name="origin"/> (pixels, from the text's top
    /// left) at <paramref name="position"/>, turned clockwise on screen by <paramref name="degrees"/>.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float degrees, float pixelHeight, Color color)
    {
        fixed (byte* p = Encode(text))
            Raylib.DrawTextPro(_font, (sbyte*)p, position, origin, degrees, pixelHeight, Spacing(pixelHeight), color);
    }

    public float Width(ReadOnlySpan<char> text, float pixelHeight) => Measure(text, pixelHeight).X;

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(_font);
    }

    // A touch of tracking keeps the rounded letters from touching at small sizes.
    static float Spacing(float pixelHeight) => pixelHeight * 0.02f;

    byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        return _utf8;
    }

    // Latin letters with their accents and the typographic punctuation texts are likely to use;
    // anything else draws as raylib's '?'.
    static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }
}

/// <summary>A font's glyphs drawn into an atlas picture, not yet on the graphics card; or why there are none.</summary>
public readonly record struct RasterisedFont(string Path, int BaseSize, Font Font, Image Atlas, string? Problem);

/*
 * Sends malformed and borderline content through the engine's loader and checks that each fault
 * surfaces as a ContentException giving the file, the place and the problem. Broken bytes are
 * written raw with WriteBytes, since a C# string cannot carry invalid UTF-8; faults that can be
 * spelled as ordinary text go through the test engine's WriteContent. Two theory tables pair a
 * JSON text with the pointer expected for it. The tests for byte-order marks and the largest
 * numbers guard the other side, that valid content is not refused.
 */
using System.Text;
using Ropeway.Platform.Resources;

namespace Ropeway.Platform.Tests.Resources;

/// <summary>
/// Text and numbers that JSON allows but the game cannot hold: broken UTF-8, lone surrogates,
/// numbers too large for the field they fill, and a byte-order mark in front of the file.
/// </summary>
public sealed class ContentTextTests : IDisposable
{
    readonly TestEngine _t = new();

    /// <summary>
    /// The JSON names its component as the string "Sample", so the assembly is registered before
    /// any test loads a template.
    /// </summary>
    public ContentTextTests() => ComponentTypes.Register(typeof(Sample).Assembly);

    public void Dispose() => _t.Dispose();

    void WriteBytes(string resourcePath, byte[] bytes)
    {
        var path = Path.Combine(_t.ContentRoot, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The JSON with "@" replaced by the bytes <paramref name="bad"/>.</summary>
    static byte[] WithBytes(string json, params byte[] bad)
    {
        // Only the first "@" is replaced, and the text on either side is encoded separately so
        // that the bad bytes reach the file unchanged. The JSON must contain an "@": without one
        // the index is -1 and the slice throws.
        int at = json.IndexOf('@', StringComparison.Ordinal);
        return [.. Encoding.UTF8.GetBytes(json[..at]), .. bad, .. Encoding.UTF8.GetBytes(json[(at + 1)..])];
    }

    /// <summary>
    /// 0xC3 starts a two-byte UTF-8 sequence, but 0x28 is not a continuation byte (0x80 to 0xBF),
    /// so the pair cannot be decoded.
    /// </summary>
    static readonly byte[] s_brokenUtf8 = [0xC3, 0x28];

    /// <summary>
    /// A broken value is reported at the value itself. A broken key has no readable name to put in
    /// a pointer, so the "la@bel" case expects the object that holds the key, /components/0.
    /// </summary>
    public static TheoryData<string, string> BrokenText => new()
    {
        // A text field, the name of an object, a tag, a class name, a key, deep in a list.
        { """{ "name": "A", "components": [ { "type": "Sample", "label": "x@y" } ] }""", "/components/0/label" },
        { """{ "name": "A", "children": [ { "name": "B@" } ] }""", "/children/0/name" },
        { """{ "name": "A", "tag": "@" }""", "/tag" },
        { """{ "name": "A", "components": [ { "type": "Sam@ple" } ] }""", "/components/0/type" },
        { """{ "name": "A", "components": [ { "type": "Sample", "la@bel": "x" } ] }""", "/components/0" },
        { """{ "name": "A", "components": [ { "type": "Sample", "moods": ["Calm", "@"] } ] }""", "/components/0/moods/1" },
        { """{ "name": "A", "components": [ { "type": "Sample", "tfTarget": { "ref": "@" } } ] }""", "/components/0/tfTarget/ref" },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void Broken_utf8_in_any_text_is_a_content_error_at_that_text(string json, string pointer)
    {
        WriteBytes("Levels/Bad", WithBytes(json, s_brokenUtf8));

        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Bad"));

        Assert.Equal("content/Levels/Bad.json", ex.File);
        Assert.Equal(pointer, ex.Pointer);
        Assert.Contains("UTF-8", ex.Problem);
        Assert.NotNull(ex.Value);
    }

    /// <summary>
    /// In these raw strings the escapes stay as six plain characters, so the file is valid UTF-8
    /// and the fault appears only when JSON unescapes them. The cases cover a high half with no low
    /// half after it, a low half alone, and a broken key, which is again reported at its object.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Sample", "label": "x\ud800y" } ] }""", "/components/0/label")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Sample", "label": "\udc00" } ] }""", "/components/0/label")]
    [InlineData("""{ "name": "A", "children": [ { "name": "\ud800" } ] }""", "/children/0/name")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Sample", "\ud83d": 1 } ] }""", "/components/0")]
    public void A_lone_surrogate_escape_is_a_content_error_at_that_text(string json, string pointer)
    {
        _t.WriteContent("Levels/Bad", json);

        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Bad"));

        Assert.Equal(pointer, ex.Pointer);
        Assert.Contains("surrogate", ex.Problem);
    }

    [Fact]
    public void Broken_text_in_a_nested_template_names_that_template()
    {
        // The fault is found while loading the level, yet the file and pointer must be those of
        // the nested template, counted from that template's own root and not from /children/0.
        WriteBytes("Prefabs/Person", WithBytes("""{ "name": "Person", "components": [ { "type": "Sample", "label": "@" } ] }""", s_brokenUtf8));
        _t.WriteContent("Levels/Level01", """{ "name": "Level01", "children": [ { "template": "Prefabs/Person" } ] }""");

        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Level01"));

        Assert.Equal("content/Prefabs/Person.json", ex.File);
        Assert.Equal("/components/0/label", ex.Pointer);
    }

    [Fact]
    public void Broken_text_in_a_record_is_a_content_error()
    {
        // Records are loaded through LoadRecord instead of LoadTemplate, so broken text needs its
        // own check there. Here the bad bytes are in a key.
        WriteBytes("Config", WithBytes("""{ "count": 1, "points": [[0, 0]], "@": 2 }""", s_brokenUtf8));

        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadRecord<Settings>("Config"));

        Assert.Equal("", ex.Pointer);
        Assert.Contains("UTF-8", ex.Problem);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // EF BB BF is the UTF-8 byte-order mark. The "é" takes two bytes, so it also shows that
        // text after the mark is still decoded as UTF-8.
        WriteBytes("Levels/Level01", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "name": "Level01", "components": [ { "type": "Sample", "label": "é" } ] }""")]);
        WriteBytes("Config", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "count": 3 }""")]);

        Assert.Equal("é", _t.Engine.Content.LoadTemplate("Levels/Level01").Instantiate<Sample>(_t.Scene).label);
        Assert.Equal(3, _t.Engine.Content.LoadRecord<Settings>("Config").count);
    }

    [Fact]
    public void A_syntax_error_after_a_byte_order_mark_still_points_at_its_spot()
    {
        WriteBytes("Levels/Bad", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "name": "A", "tag": nope }""")]);

        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Bad"));

        Assert.Equal("/tag", ex.Pointer);
        // Columns count from 1 and leave out the mark. The "n" of nope is column 23, and the "o",
        // where it stops matching null, is column 24; counting the mark's three bytes would give
        // 27.
        Assert.Contains("line 1, column 24", ex.Problem);
    }

    /// <summary>
    /// Each row holds the JSON, the pointer and the number as written. The largest float is about
    /// 3.403e38, so 3.5e38 is only just too big. Inside a list the pointer goes down to the single
    /// number, as in /position/1, while a lone scale is reported at /scale.
    /// </summary>
    public static TheoryData<string, string, string> TooLarge => new()
    {
        // Finite as doubles, infinite as the single-precision values the fields hold.
        { """{ "name": "A", "components": [ { "type": "Sample", "speed": 1e39 } ] }""", "/components/0/speed", "1e39" },
        { """{ "name": "A", "components": [ { "type": "Sample", "speed": -1e308 } ] }""", "/components/0/speed", "-1e308" },
        { """{ "name": "A", "position": [0, 1e308] }""", "/position/1", "1e308" },
        { """{ "name": "A", "scale": 1e39 }""", "/scale", "1e39" },
        { """{ "name": "A", "scale": [1, 3.5e38] }""", "/scale/1", "3.5e38" },
        { """{ "name": "A", "rotation": 1e300 }""", "/rotation", "1e300" },
        { """{ "name": "A", "components": [ { "type": "Sample", "offset": [4e38, 0] } ] }""", "/components/0/offset/0", "4e38" },
        { """{ "name": "A", "components": [ { "type": "Sample", "settings": { "points": [[0, 0], [0, 1e39]] } } ] }""", "/components/0/settings/points/1/1", "1e39" },
        { """{ "name": "A", "children": [ { "template": "P", "set": { "": { "Sample": { "speed": 1e39 } } } } ] }""", "/children/0/set//Sample/speed", "1e39" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void A_number_too_large_for_its_field_is_refused(string json, string pointer, string value)
    {
        // Only the last row nests this template, to show that a number given through a set is
        // checked too; the other rows ignore it.
        _t.WriteContent("P", """{ "name": "P", "components": [ { "type": "Sample" } ] }""");
        _t.WriteContent("Levels/Bad", json);

        var ex = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Levels/Bad"));

        Assert.Equal(pointer, ex.Pointer);
        // The value is quoted exactly as the file spells it, 1e39 and not a reformatted or
        // infinite number.
        Assert.Equal(value, ex.Value);
        Assert.Contains("single-precision", ex.Problem);
    }

    [Fact]
    public void The_largest_single_precision_numbers_still_load()
    {
        // 3.4e38 lies just under the float limit and must load with either sign. 1e-50 is too
        // small for a float and rounds to zero, which is not an error; the test checks only that
        // it loads.
        _t.WriteContent("A", """{ "name": "A", "components": [ { "type": "Sample", "speed": 3.4e38, "offset": [-3.4e38, 1e-50] } ] }""");

        var sample = _t.Engine.Content.LoadTemplate("A").Instantiate<Sample>(_t.Scene);

        Assert.Equal(3.4e38f, sample.speed);
        Assert.Equal(-3.4e38f, sample.offset.X);
    }
}

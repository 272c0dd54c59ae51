/*
 * Copies the shipped JSON content into a temporary folder, damages one string of one file at byte
 * level and checks that reading it ends in a ContentException. Each row of Breaks drives one run:
 * Break swaps the bytes, then a scene over the damaged copy either boots the game or loads level
 * 24. xUnit builds a new instance for each row, so every run starts from an undamaged copy, which
 * Dispose removes.
 */
using System.Text;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Content;

/// <summary>
/// A shipped file whose text was broken on its way to the device (bad UTF-8, a lone surrogate
/// escape) stops the scene or the level with a content error naming the file, not a .NET one.
/// </summary>
public sealed class ShippedTextTests : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-text-" + Guid.NewGuid().ToString("N"));

    public ShippedTextTests()
    {
        foreach (var file in Directory.GetFiles(PlayHarnessContent, "*.json", SearchOption.AllDirectories))
        {
            // The relative path is kept, so a file such as levels/Level24.json sits where the
            // loader looks for it.
            var target = Path.Combine(_content, Path.GetRelativePath(PlayHarnessContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static string PlayHarnessContent => Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose()
    {
        if (Directory.Exists(_content))
            Directory.Delete(_content, recursive: true);
    }

    /// <summary>Replaces the first <paramref name="text"/> in a copied file with <paramref name="bytes"/>.</summary>
    void Break(string relative, string text, byte[] bytes)
    {
        var path = Path.Combine(_content, relative);
        var file = File.ReadAllBytes(path);
        var find = Encoding.UTF8.GetBytes(text);
        // The search is done on bytes because some replacements are not valid UTF-8 and would not
        // survive a string. A text that is absent gives -1 and fails here, before an undamaged
        // file could be tested.
        int at = file.AsSpan().IndexOf(find);
        Assert.True(at >= 0, $"{text} is not in {relative}");
        File.WriteAllBytes(path, [.. file[..at], .. bytes, .. file[(at + find.Length)..]]);
    }

    public static TheoryData<string, string, byte[], string> Breaks => new()
    {
        { "scene.json", "\"Home\"", [.. "\"Ho"u8, 0xC3, 0x28, .. "me\""u8], "UTF-8" },
        { "scene.json", "\"Home\"", [.. "\"Ho\\ud800me\""u8], "surrogate" },
        { "levels/Level24.json", "\"Orbiter\"", [.. "\"Orb"u8, 0xFF, .. "iter\""u8], "UTF-8" },
        { "Prefabs/Hazards/Gear.json", "\"Body\"", [.. "\"\\udfffBody\""u8], "surrogate" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Broken_text_in_a_shipped_file_is_a_content_error_naming_it(string relative, string text, byte[] bytes, string problem)
    {
        Break(relative, text, bytes);
        using var scene = new TestScene(_content);

        var error = Assert.Throws<ContentException>(() =>
        {
            // The gear prefab row also goes through level 24, so its error must name the prefab
            // and not the level that led to it.
            if (relative == "scene.json")
                GameBoot.Start(scene.Engine);
            else
                LevelFile.Load(scene.Engine.Content, LevelFile.PathOf(24));
        });

        Assert.Equal("content/" + relative, error.File);
        Assert.Contains(problem, error.Problem);
        Assert.NotEqual("", error.Pointer);
    }
}

/*
 * Tests small pieces of the desktop shell without starting the program: errors reported once,
 * texture names mapped to files, the fallback for unusable textures and the format of console
 * lines. Where logging matters, a LogCapture is set up first and the assertions read its messages.
 */
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop.Tests;

public class ShellPartsTests
{
    [Fact]
    public void ErrorsAreLoggedOncePerPlaceAndKind()
    {
        using var log = new LogCapture();
        var errors = new ErrorOnce();

        for (int i = 0; i < 5; i++)
            errors.Report("drawing the scene", new InvalidOperationException("broken sprite"));
        errors.Report("drawing the scene", new InvalidOperationException("another fault"));
        errors.Report("frame update", new InvalidOperationException("broken sprite"));

        // Seven reports make three lines: the five repeats count once, another message from the
        // same place counts again, and so does a known message from another place.
        Assert.Equal(3, log.Messages(LogLevel.Error).Count());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Shell] drawing the scene: System.InvalidOperationException: broken sprite", StringComparison.Ordinal));
    }

    /// <summary>
    /// A bare name goes under art, a name with a folder keeps it, backslashes become slashes, and
    /// .png is added only where it is missing.
    /// </summary>
    [Theory]
    [InlineData("art/hand", "art/hand.png")]
    [InlineData("hand", "art/hand.png")]
    [InlineData("art/ui/button.png", "art/ui/button.png")]
    [InlineData("Levels\\rock", "Levels/rock.png")]
    public void TexturesAreFilesUnderTheContentFolder(string texture, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "rw-content");
        using var cache = new TextureCache(root);
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), cache.FileOf(texture));
    }

    [Theory]
    [InlineData("art/missing")]
    [InlineData("../../etc/passwd")]
    public void AnUnusableTextureIsWarnedAboutOnceAndFallsBack(string texture)
    {
        using var log = new LogCapture();
        using var cache = new TextureCache(Path.Combine(Path.GetTempPath(), "rw-content-" + Guid.NewGuid().ToString("N")));

        // One warning for three tries means the cache has to remember a failure.
        for (int i = 0; i < 3; i++)
            Assert.False(cache.TryGet(texture, out _));

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"'{texture}'", warning);
    }

    [Theory]
    [InlineData(LogLevel.Info, "INFO  [Shell] hello")]
    [InlineData(LogLevel.Warning, "WARN  [Shell] hello")]
    [InlineData(LogLevel.Error, "ERROR [Shell] hello")]
    public void ConsoleLinesCarryTheirLevel(LogLevel level, string expected) =>
        Assert.Equal(expected, ConsoleLog.Format(new LogEntry(level, "[Shell] hello", 1)));
}

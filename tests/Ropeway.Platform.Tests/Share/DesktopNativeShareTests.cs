/*
 * Checks that sharing on the desktop leaves the picture where it is, puts the text in a file
 * beside it and logs the paths in one Info line. Each test has its own folder, created by the
 * constructor and deleted by Dispose, so the exact folder contents can be compared.
 */
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Platform.Tests.Share;

public sealed class DesktopNativeShareTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-share-" + Guid.NewGuid().ToString("N"));

    public DesktopNativeShareTests() => Directory.CreateDirectory(_folder);

    string Picture => Path.Combine(_folder, "screenshot.png");

    string TextFile => Path.Combine(_folder, "screenshot.txt");

    [Fact]
    public void The_text_is_written_beside_the_picture_and_both_paths_are_logged()
    {
        File.WriteAllBytes(Picture, [1, 2, 3]);
        // The old text is longer than the new one, so overwriting without truncating would leave
        // its tail behind.
        File.WriteAllText(TextFile, "an older and much longer text than the new one");
        using var log = new LogCapture();

        new DesktopNativeShare().Share("Ropeway: level 3 done", Picture);

        Assert.Equal("Ropeway: level 3 done", File.ReadAllText(TextFile));
        var line = Assert.Single(log.Messages(LogLevel.Info));
        Assert.Contains(Picture, line);
        Assert.Contains(TextFile, line);
        // GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(["screenshot.png", "screenshot.txt"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Picture));
    }

    [Fact]
    public void Without_text_the_picture_goes_alone_and_an_older_text_does_not_stay_beside_it()
    {
        File.WriteAllBytes(Picture, [1]);
        File.WriteAllText(TextFile, "from the last share");
        using var log = new LogCapture();

        new DesktopNativeShare().Share(null, Picture);

        // A leftover text would look as if it belonged to this picture, so sharing without text
        // has to delete it.
        Assert.False(File.Exists(TextFile));
        Assert.Contains(Picture, Assert.Single(log.Messages(LogLevel.Info)));
    }

    /// <summary>
    /// The extension is normally replaced by .txt. For notes.txt that would give the shared file's
    /// own path, so .txt is appended instead.
    /// </summary>
    [Theory]
    [InlineData("screenshot.png", "screenshot.txt")]
    [InlineData("notes.txt", "notes.txt.txt")]
    [InlineData("noextension", "noextension.txt")]
    public void The_text_file_never_takes_the_shared_file_s_place(string shared, string text)
    {
        Assert.Equal(Path.Combine(_folder, text), DesktopNativeShare.TextPathFor(Path.Combine(_folder, shared)));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

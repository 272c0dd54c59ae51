/*
 * Checks both outcomes of ScreenshotFile.Write: a failed write returns its cause as text and
 * leaves no file, a good one returns null and yields a PNG with the same pixels. The failure is
 * staged through a stream factory that returns FillingUp.
 */
using Ropeway.Platform.Rendering;

namespace Ropeway.Desktop.Tests;

public class ScreenshotFileTests
{
    /// <summary>
    /// Byte i holds i * 5, at most 235, so no value wraps and each one tells its position.
    /// </summary>
    static ScreenImage Picture() => new(4, 3, Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray());

    /// <summary>A file that takes its first bytes and then refuses the rest, as a disk that fills up mid-write.</summary>
    sealed class FillingUp(string path, int room) : FileStream(path, FileMode.Create, FileAccess.Write)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room 0 an empty file is left, with 20 a partial one; the writer has to remove
            // either.
            base.Write(buffer[..Math.Min(room, buffer.Length)]);
            base.Flush();
            throw new IOException("No space left on device");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void AWriteTheDiskRefusesIsAFailureWithItsCauseAndLeavesNoFile(int room)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ropeway-shotfile-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "out.png");
        try
        {
            var failure = ScreenshotFile.Write(path, Picture(), p => new FillingUp(p, room));
            Assert.Equal("No space left on device", failure);
            Assert.False(File.Exists(path));
        }
        finally
        {
            // Delete throws on a missing folder, so Write must have created it.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AWrittenScreenshotIsThePicture()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ropeway-shotfile-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "new", "out.png");
        try
        {
            Assert.Null(ScreenshotFile.Write(path, Picture()));
            var png = PngPixels.Load(path);
            Assert.Equal((4, 3), (png.Width, png.Height));
            // Pixel (1, 1) starts at byte (1 * 4 + 1) * 4 = 20.
            Assert.Equal(((byte)(5 * 20), (byte)(5 * 21), (byte)(5 * 22)), png[1, 1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

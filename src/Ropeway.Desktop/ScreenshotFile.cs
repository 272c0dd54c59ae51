using Ropeway.Platform.Rendering;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Desktop;

/// <summary>
/// Writes a screen picture as a PNG file and says whether every byte reached the disk: a write
/// the device refuses part-way (a full disk) is a failure with its cause, and leaves no torn file.
/// </summary>
internal static class ScreenshotFile
{
    /// <summary>The file as the shell writes it: through to the disk before the write counts as done.</summary>
    internal static Stream OpenOnDisk(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.WriteThrough);

    /// <summary>Null when written, otherwise why not.</summary>
    /// <param name="open">Opens the file for writing; tests hand in streams that fail.</param>
    public static string? Write(string path, ScreenImage image, Func<string, Stream>? open = null)
    {
        open ??= OpenOnDisk;
        byte[] png;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            png = PngEncoder.EncodeRgb(image.Width, image.Height, image.Rgba);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return ex.Message;
        }

        bool opened = false;
        try
        {
            using var stream = open(path);
            opened = true;
            stream.Write(png);
            if (stream is FileStream file)
                file.Flush(flushToDisk: true);
            else
                stream.Flush();
            return null;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            // What did land is not a picture; an empty or cut PNG must not pass for one.
            if (opened)
                TryDelete(path);
            return ex.Message;
        }
    }

    static bool IsFileError(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}

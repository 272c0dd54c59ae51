using Ropeway.Platform.Logging;
using Ropeway.Platform.Storage;

namespace Ropeway.Platform.Services.Share;

/// <summary>
/// The desktop's stand-in for a share sheet: the text goes into a file beside the shared file
/// ("screenshot.txt" beside "screenshot.png"), and both paths are logged for whoever shares by
/// hand. A share without text removes an older text file, so the pair on disk always belongs
/// together.
/// </summary>
public sealed class DesktopNativeShare : INativeShare
{
    public const string TextExtension = ".txt";

    /// <summary>The text file beside <paramref name="filePath"/>; never the shared file itself, even when that is a text file.</summary>
    public static string TextPathFor(string filePath)
    {
        var file = Path.GetFullPath(filePath);
        var textPath = Path.ChangeExtension(file, TextExtension);
        return string.Equals(textPath, file, StringComparison.OrdinalIgnoreCase) ? file + TextExtension : textPath;
    }

    public void Share(string? text, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var file = Path.GetFullPath(filePath);
        var textPath = TextPathFor(file);
        if (text != null)
        {
            AtomicFile.WriteAllText(textPath, text);
            Log.Info("[NativeShare] Shared " + file + " with the text in " + textPath);
        }
        else
        {
            if (File.Exists(textPath))
                File.Delete(textPath);
            Log.Info("[NativeShare] Shared " + file + " without text (no " + textPath + ")");
        }
    }
}

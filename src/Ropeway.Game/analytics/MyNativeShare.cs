using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Services.Share;
using Ropeway.Platform.Storage;
using Ropeway.Platform.Tasks;

namespace Ropeway.Game.Analytics;

/// <summary>
/// Shares a picture of the screen with a line of text: once the frame is drawn it is written as
/// "screenshot.png" in the data folder and handed to the device's share sheet. One share at a
/// time; a request made while one is under way is dropped.
/// </summary>
/// <remarks>
/// The screen comes from the engine's <see cref="IScreenCapture"/> (the headless capture when
/// the shell registered none) and the sheet from its <see cref="INativeShare"/>; an engine
/// without a share sheet, as on a developer's machine, only logs that there is none.
/// </remarks>
public sealed class MyNativeShare : Singleton<MyNativeShare>
{
    public const string NoSharingMessage = "No sharing set up for this platform.";

    /// <summary>Seconds between two looks for the written capture.</summary>
    public const double FileCheckInterval = 0.05;

    public string ScreenshotName = "screenshot.png";

    bool isProcessing;

    /// <summary>Whether a share is under way.</summary>
    public bool IsProcessing => isProcessing;

    /// <summary>Starts a share unless one is under way, and returns at once.</summary>
    /// <param name="text">The line shared with the picture; null shares the picture alone.</param>
    public void ShareScreenshotWithText(string? text)
    {
        if (isProcessing)
            return;
        StartTask(TakeScreenshotAndShare(text));
    }

    IEnumerator<Wait> TakeScreenshotAndShare(string? text)
    {
        isProcessing = true;
        try
        {
            yield return Wait.EndOfFrame;

            string path = Engine.Data.PathOf(ScreenshotName);
            if (!TryWriteCapture(path))
                yield break;

            while (!File.Exists(path))
                yield return Wait.Seconds(FileCheckInterval);

            var share = Engine.Services.Get<INativeShare>();
            if (share == null)
            {
                Log.Info(NoSharingMessage);
                yield break;
            }

            try
            {
                share.Share(text, path);
            }
            catch (Exception ex)
            {
                Log.Error("[MyNativeShare] The share sheet failed: " + ex.Message);
            }
        }
        finally
        {
            // Also when the task is cut short (the object switched off or destroyed): a share
            // stuck "under way" would drop every later request.
            isProcessing = false;
        }
    }

    // A failed capture ends the share: the sheet must never get an old picture, nor none at all.
    bool TryWriteCapture(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
            var capture = Engine.Services.Require<IScreenCapture>();
            var frame = capture.CaptureFrame();
            AtomicFile.WriteAllBytes(path, PngEncoder.EncodeRgb(frame.Width, frame.Height, frame.Rgba));
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("[MyNativeShare] Could not write the screenshot " + path + ": " + ex.Message);
            return false;
        }
    }
}

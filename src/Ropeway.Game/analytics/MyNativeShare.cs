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

    public string ScreenshotName = "screenshot.png";

    bool isProcessing;

    // The picture being encoded and written off the frame thread, if any.
    Task? writing;

    // The share waiting for that picture: handed to the sheet once, by the task or at quit.
    string? pendingText;
    string? pendingPath;

    /// <summary>How long quitting waits for a picture still being written, so the share is not lost.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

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

            // A write left running by a share that was cut short must not land over this one.
            while (writing is { IsCompleted: false })
                yield return Wait.NextFrame;

            string path = Engine.Data.PathOf(ScreenshotName);
            if (!TryCapture(path, out var frame))
                yield break;

            // Encoding a phone-sized PNG takes longer than a frame: it runs beside the game,
            // which goes on drawing while the picture of the frame just captured is written.
            var write = Task.Run(() => AtomicFile.WriteAllBytes(path, PngEncoder.EncodeRgb(frame.Width, frame.Height, frame.Rgba)));
            writing = write;
            (pendingText, pendingPath) = (text, path);
            while (!write.IsCompleted)
                yield return Wait.NextFrame;
            Deliver(write);
        }
        finally
        {
            // Also when the task is cut short (the object switched off or destroyed): a share
            // stuck "under way" would drop every later request. A share cut short is dropped,
            // not handed over later at quit.
            isProcessing = false;
            (pendingText, pendingPath) = (null, null);
        }
    }

    // Quitting while the picture is still being written would leave it without its share: the
    // game waits a little for it and hands it over before it goes. A write whose share was cut
    // short is waited for too, so the game never leaves its data folder in the middle of a write.
    protected override void OnApplicationQuit()
    {
        if (writing is not { } write || (write.IsCompleted && pendingPath == null))
            return;
        try
        {
            if (!write.Wait(QuitWait))
            {
                if (pendingPath != null)
                    Log.Error("[MyNativeShare] The screenshot " + pendingPath + " was still being written at quit; it is not shared");
                pendingPath = null;
                return;
            }
        }
        catch (AggregateException)
        {
            // The write's own fault is reported by Deliver.
        }

        Deliver(write);
    }

    void Deliver(Task write)
    {
        var (text, path) = (pendingText, pendingPath);
        (pendingText, pendingPath) = (null, null);
        if (path == null)
            return;
        if (write.Exception is { } failed)
        {
            Log.Error("[MyNativeShare] Could not write the screenshot " + path + ": " + failed.GetBaseException().Message);
            return;
        }

        var share = Engine.Services.Get<INativeShare>();
        if (share == null)
        {
            Log.Info(NoSharingMessage);
            return;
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

    // The capture reads the frame just drawn, so it stays here at the end of the frame. A
    // failed capture ends the share: the sheet must never get an old picture, nor none at all.
    bool TryCapture(string path, out ScreenImage frame)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
            var capture = Engine.Services.Require<IScreenCapture>();
            frame = capture.CaptureFrame();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("[MyNativeShare] Could not write the screenshot " + path + ": " + ex.Message);
            frame = null!;
            return false;
        }
    }
}

/*
 * Follows a screenshot share from the call to the share sheet. ShareScreenshotWithText marks the
 * share as under way, the frame is captured at the end of the tick, the PNG is written to the data
 * folder outside the frame, and a later tick hands file and text to the sheet. The tests cut in at
 * different points of that path with a second call, a quit, a switched-off object or a failure,
 * and check what was delivered and that IsProcessing clears. FramesUntilDone drives the frames in
 * between.
 */
using System.Buffers.Binary;
using Ropeway.Game.Analytics;
using Ropeway.Game.Tests.Diagnostics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Game.Tests.Analytics;

/// <summary>The screenshot share over a headless capture holding a known frame and a recording share sheet.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class MyNativeShareTests : IDisposable
{
    /// <summary>
    /// Unequal sides, so swapping width and height would show in the PNG header.
    /// </summary>
    const int Width = 5, Height = 3;

    readonly TestScene _t = new();
    readonly LogCapture _log = new();
    readonly RecordingNativeShare _sheet = new();
    readonly HeadlessScreenCapture _capture;
    /// <summary>
    /// Four bytes per pixel, 5 * 3 * 4 = 60 in all; the PNG drops the fourth.
    /// </summary>
    readonly byte[] _frame = new byte[Width * Height * 4];
    readonly MyNativeShare _share;

    public MyNativeShareTests()
    {
        // The cast wraps past 255, so byte 37 holds 259 - 256 = 3. As 7 shares no factor with 256,
        // the 60 values all differ and a misplaced byte is noticed.
        for (int i = 0; i < _frame.Length; i++)
            _frame[i] = (byte)(i * 7);
        _capture = new HeadlessScreenCapture(_t.Engine);
        _capture.Present(Width, Height, _frame);
        _t.Engine.Services.Set<IScreenCapture>(_capture);
        _t.Engine.Services.Set<INativeShare>(_sheet);
        _share = _t.Create("NativeShare").AddComponent<MyNativeShare>();
    }

    string ScreenshotPath => Path.Combine(_t.DataDirectory, "screenshot.png");

    [Fact]
    public void The_frame_is_written_at_the_end_of_the_frame_as_an_rgb_png_of_the_screen_size_and_shared_with_the_text()
    {
        _share.ShareScreenshotWithText("Level 4 done!");

        // The call itself only starts the share; nothing is captured or written until the frame
        // ends.
        Assert.False(File.Exists(ScreenshotPath));
        Assert.True(_share.IsProcessing);

        _t.Tick();
        // The frame is captured now; the picture is encoded beside the game, so the sheet
        // opens on a later frame, never inside the frame that captured it.
        _capture.Present(Width, Height, new byte[Width * Height * 4]);
        Assert.Empty(_sheet.Shared);
        Assert.True(_share.IsProcessing);
        FramesUntilDone(_t.Tick, _share);

        var shared = Assert.Single(_sheet.Shared);
        Assert.Equal("Level 4 done!", shared.Text);
        Assert.Equal(ScreenshotPath, shared.FilePath);
        var png = shared.FileBytes!;
        // A PNG opens with an 8-byte signature, then the first chunk: its length at 8, the name
        // IHDR at 12, the width at 16, the height at 20, the bit depth at 24 and the colour type
        // at 25, numbers being big-endian.
        Assert.True(png.AsSpan(0, 8).SequenceEqual(PngEncoder.Signature));
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(Width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(Height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(2, png[25]); // RGB, no alpha
        // Must match the frame on screen when it was captured, not the blank one presented
        // afterwards.
        Assert.Equal(PngEncoder.EncodeRgb(Width, Height, _frame), png);
        Assert.False(_share.IsProcessing);
        // Also shows that no temporary file is left beside the picture.
        Assert.Equal(["screenshot.png"], Directory.GetFiles(_t.DataDirectory).Select(Path.GetFileName));
    }

    [Fact]
    public void Quitting_while_the_picture_is_written_still_hands_it_and_its_text_to_the_sheet()
    {
        _share.ShareScreenshotWithText("Level 4 done!");
        _t.Tick(); // captured; the picture is being written beside the game

        // Quit has to finish the write and deliver the share before it returns, since no frame
        // runs between it and the assert.
        _t.Engine.Quit();

        var shared = Assert.Single(_sheet.Shared);
        Assert.Equal("Level 4 done!", shared.Text);
        Assert.Equal(PngEncoder.EncodeRgb(Width, Height, _frame), shared.FileBytes);
        // The task's own next step finds the share delivered and does not share again.
        _t.Tick(2);
        Assert.Single(_sheet.Shared);
    }

    /// <summary>
    /// Here the object is switched off after the capture, so the picture is already being written.
    /// The file is still completed, but the share was given up and quitting must not revive it.
    /// </summary>
    [Fact]
    public void A_share_cut_short_is_not_handed_over_at_quit()
    {
        _share.ShareScreenshotWithText("dropped");
        _t.Tick();
        _share.SceneObject.SetActive(false);
        _t.Tick();

        _t.Engine.Quit();

        Assert.Empty(_sheet.Shared);
        // Its picture is written whole before the game goes, not left half done in the data folder.
        Assert.True(File.Exists(ScreenshotPath));
        Assert.Equal([ScreenshotPath], Directory.GetFiles(_t.DataDirectory));
    }

    /// <summary>
    /// While a share is under way a further call is ignored, so the first text wins and "second" is
    /// lost. Once it is done a new call is taken, and a null text reaches the sheet as null.
    /// </summary>
    [Fact]
    public void Two_calls_in_one_frame_make_one_capture_and_one_share_and_a_later_call_makes_another()
    {
        _share.ShareScreenshotWithText("first");
        _share.ShareScreenshotWithText("second");
        FramesUntilDone(_t.Tick, _share);

        _share.ShareScreenshotWithText(null);
        FramesUntilDone(_t.Tick, _share);

        Assert.Equal(["first", null], _sheet.Shared.Select(s => s.Text));
    }

    [Fact]
    public void An_older_screenshot_is_replaced_by_the_current_frame_never_added_to()
    {
        Directory.CreateDirectory(_t.DataDirectory);
        // Far larger than the new picture, so writing over it without cutting it short would leave
        // old bytes at the end.
        File.WriteAllBytes(ScreenshotPath, new byte[100_000]);

        _share.ShareScreenshotWithText("x");
        FramesUntilDone(_t.Tick, _share);

        Assert.Equal(PngEncoder.EncodeRgb(Width, Height, _frame), File.ReadAllBytes(ScreenshotPath));
    }

    [Fact]
    public void Without_a_share_sheet_the_file_is_written_before_the_line_that_says_there_is_none()
    {
        // Removes the share made by the constructor, so that the one in the bare scene below is
        // the only one left.
        _share.SceneObject.Destroy();
        _t.Tick();
        using var t = new TestScene(services: false);
        t.Engine.Services.Set<IScreenCapture>(new HeadlessScreenCapture(t.Engine));
        var share = t.Create("NativeShare").AddComponent<MyNativeShare>();
        var path = Path.Combine(t.DataDirectory, "screenshot.png");
        // Stays null if the line is never logged, and Assert.True fails on null, so this one value
        // proves both the line and the order.
        bool? fileThereAtTheLine = null;
        void Watch(LogEntry e)
        {
            if (e.Message == MyNativeShare.NoSharingMessage)
                fileThereAtTheLine = File.Exists(path);
        }

        Log.AddListener(Watch);
        try
        {
            share.ShareScreenshotWithText("x");
            FramesUntilDone(t.Tick, share);
        }
        finally
        {
            // The listener is added to the process-wide log and would outlive the test if an
            // assert threw before its removal.
            Log.RemoveListener(Watch);
        }

        Assert.True(fileThereAtTheLine);
        Assert.False(share.IsProcessing);
    }

    /// <summary>
    /// One name for each stage that can fail: reading the screen, writing the file, opening the
    /// sheet.
    /// </summary>
    public static TheoryData<string> Failures => ["capture", "write", "sheet"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_logged_and_the_next_share_is_taken(string failing)
    {
        if (failing == "capture")
            _t.Engine.Services.Set<IScreenCapture>(new FailingCapture());
        if (failing == "write")
            Directory.CreateDirectory(ScreenshotPath); // a folder where the picture should go
        if (failing == "sheet")
            _sheet.FailWith = new InvalidOperationException("sheet down");

        _share.ShareScreenshotWithText("x");
        FramesUntilDone(_t.Tick, _share);

        var error = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.StartsWith("[MyNativeShare]", error);
        Assert.Empty(_sheet.Shared);
        Assert.False(_share.IsProcessing);

        // Repairs all three stages whichever one was broken, so the second share runs under normal
        // conditions.
        _t.Engine.Services.Set<IScreenCapture>(_capture);
        // This delete is not recursive, so it would throw if the failed write had left something
        // inside the folder.
        if (Directory.Exists(ScreenshotPath))
            Directory.Delete(ScreenshotPath);
        _sheet.FailWith = null;
        _share.ShareScreenshotWithText("again");
        FramesUntilDone(_t.Tick, _share);
        // One share in total: the failed one is dropped, not tried again along with the next.
        Assert.Equal("again", Assert.Single(_sheet.Shared).Text);
    }

    /// <summary>
    /// Switched off before any frame has run, so nothing was captured. IsProcessing must still
    /// clear, or later calls would be ignored as if a share were under way.
    /// </summary>
    [Fact]
    public void A_share_cut_short_by_switching_its_object_off_does_not_block_the_next_one()
    {
        _share.ShareScreenshotWithText("lost");
        _share.SceneObject.SetActive(false);
        _t.Tick();
        Assert.False(_share.IsProcessing);
        Assert.Empty(_sheet.Shared);

        _share.SceneObject.SetActive(true);
        _share.ShareScreenshotWithText("kept");
        FramesUntilDone(_t.Tick, _share);

        Assert.Equal("kept", Assert.Single(_sheet.Shared).Text);
    }

    [Fact]
    public void The_shipped_scene_shares_a_picture_of_the_whole_phone_screen_from_the_console()
    {
        _share.SceneObject.Destroy();
        _t.Tick();
        using var game = new ConsoleGame(storedDebugStage: 1);
        var sheet = new RecordingNativeShare();
        game.Engine.Services.Set<INativeShare>(sheet);

        // Goes through the real console button, so the scene's own wiring and share text are
        // tested too.
        game.Tap("Canvas/Debug/Controls/BtnShare");
        FramesUntilDone(frames => game.Tick(frames), MyNativeShare.instance!);
        Assert.Empty(game.Log.Messages(LogLevel.Error));

        var shared = Assert.Single(sheet.Shared);
        Assert.Equal(Path.Combine(game.DataDirectory, "screenshot.png"), shared.FilePath);
        Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(shared.FileBytes.AsSpan(16)));
        Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(shared.FileBytes.AsSpan(20)));
        Assert.False(string.IsNullOrEmpty(shared.Text));
    }

    /// <summary>Frames go on, as the game's do, until the share under way is over (at most ten seconds).</summary>
    static void FramesUntilDone(Action<int> tick, MyNativeShare share)
    {
        // At least one frame runs whatever the state, because the capture waits for the end of a
        // frame.
        tick(1);
        // Uses real time and not the game's clock, as the picture is encoded outside the frames;
        // the short sleep below gives that work room to run.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (share.IsProcessing && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            tick(1);
        }

        Assert.False(share.IsProcessing, "the share is still under way after ten seconds");
    }

    public void Dispose()
    {
        _t.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Throws when the frame is read, for the "capture" case, so the share fails before there is a
    /// picture to write.
    /// </summary>
    sealed class FailingCapture : IScreenCapture
    {
        public ScreenImage CaptureFrame() => throw new InvalidOperationException("no frame");
    }
}

/*
 * Checks what HeadlessScreenCapture returns as a screenshot when nothing is drawn on a real
 * screen. Before any frame is presented, it builds a plain picture from the engine's camera and UI
 * size; after Present, it returns the latest frame. Pixels are RGBA, four bytes each.
 */
using Ropeway.Platform.Rendering;
using Ropeway.Platform.UI;

namespace Ropeway.Platform.Tests.Share;

public sealed class HeadlessScreenCaptureTests
{
    /// <summary>
    /// Without a camera the picture is opaque black at 1080 x 1920. A camera supplies its
    /// background colour and its surface size, but a UI screen size, once set, wins over that
    /// surface. The colour #BFE6F4 is 191, 230, 244 in decimal.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1080, 1920, 0, 0, 0)]
    [InlineData(true, false, 720, 1280, 191, 230, 244)]
    [InlineData(true, true, 320, 200, 191, 230, 244)]
    public void Before_any_frame_it_shows_the_screen_cleared_to_the_camera_background(bool camera, bool uiScreen, int width, int height, int r, int g, int b)
    {
        using var t = new TestEngine();
        if (camera)
        {
            var obj = t.Scene.CreateObject("Main Camera");
            obj.Tag = Ropeway.Platform.Camera.Camera.MainCameraTag;
            var cam = obj.AddComponent<Ropeway.Platform.Camera.Camera>();
            Assert.True(Color.TryParseHex("#BFE6F4", out cam.backgroundColor));
            cam.SetSurface(720, 1280);
        }

        if (uiScreen)
            t.Engine.Ui.SetScreenSize(320, 200);

        var image = new HeadlessScreenCapture(t.Engine).CaptureFrame();

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), image[0, 0]);
        // Two opposite corners stand in for the whole picture.
        Assert.Equal(image[0, 0], image[width - 1, height - 1]);
    }

    [Fact]
    public void It_answers_with_a_copy_of_the_frame_last_handed_in()
    {
        using var t = new TestEngine();
        var capture = new HeadlessScreenCapture(t.Engine);
        var first = Frame(3, 2, 10);
        var second = Frame(2, 2, 90);
        capture.Present(3, 2, first);
        capture.Present(2, 2, second);
        // Changing the caller's buffer after Present must not reach the stored frame, so the
        // pixels have to be copied on the way in.
        second[0] = 255;

        var image = capture.CaptureFrame();
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.Equal(((byte)90, (byte)91, (byte)92, (byte)93), image[0, 0]);

        // Writing into a returned image must not change the next one either, so they are copied on
        // the way out too.
        image.Rgba[1] = 255;
        Assert.Equal(((byte)90, (byte)91, (byte)92, (byte)93), capture.CaptureFrame()[0, 0]);
    }

    /// <summary>
    /// In the first row the byte count matches the size, so the zero width alone must be refused.
    /// The second passes 12 bytes, three per pixel, where 2 x 2 needs 16.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 2, 12)]
    public void A_frame_of_the_wrong_size_is_refused(int width, int height, int bytes)
    {
        using var t = new TestEngine();

        Assert.Throws<ArgumentException>(() => new HeadlessScreenCapture(t.Engine).Present(width, height, new byte[bytes]));
    }

    /// <summary>
    /// The four channels get different values, so a swapped channel would show in the comparison.
    /// </summary>
    static byte[] Frame(int width, int height, byte start)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = start;
            rgba[i + 1] = (byte)(start + 1);
            rgba[i + 2] = (byte)(start + 2);
            rgba[i + 3] = (byte)(start + 3);
        }

        return rgba;
    }
}

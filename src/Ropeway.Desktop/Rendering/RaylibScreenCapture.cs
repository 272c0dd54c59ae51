using System.Runtime.InteropServices;
using Raylib_cs;
using Ropeway.Platform.Rendering;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// The window's capture: reads the frame buffer as raylib holds it between two frames, which is
/// the frame last drawn. Call it on the window's thread (the engine's end-of-frame tasks are).
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    public unsafe ScreenImage CaptureFrame()
    {
        // Flushes anything still batched, so a capture taken mid-drawing misses nothing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
                throw new InvalidOperationException("raylib could not read the screen");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            return new ScreenImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

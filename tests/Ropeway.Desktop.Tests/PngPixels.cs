/*
 * Decodes an image file into a managed byte array so that tests can compare single pixels or count
 * those in a box. Load converts and copies raylib's native pixels, then frees them, so an instance
 * holds managed memory and needs no disposal. Count reads through the indexer after clipping its
 * box.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ropeway.Desktop.Tests;

/// <summary>A PNG read into 8-bit RGBA through raylib's image loader, which needs no window.</summary>
public sealed class PngPixels
{
    readonly byte[] _rgba;

    PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe PngPixels Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} could not be read as an image");
        try
        {
            // The copy below takes four bytes a pixel, so other formats are converted first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            return new PngPixels(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows follow each other without padding: in a 4 by 3 picture, pixel (3, 2) starts at
            // byte (2 * 4 + 3) * 4 = 44.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>
    /// The largest difference in one channel: (10, 20, 30) against (12, 15, 30) gives 5.
    /// </summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>Pixels of the box (clipped to the image) for which <paramref name="match"/> holds.</summary>
    public int Count(int left, int top, int right, int bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                if (match(this[x, y]))
                    count++;
            }
        }

        return count;
    }
}

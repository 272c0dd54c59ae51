using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ropeway.Platform.Services.Share;

/// <summary>
/// Writes pictures as PNG: 8 bits per channel, 24-bit RGB (the alpha of the source is dropped,
/// a screen has none), no interlacing. Each row is filtered by whichever of the five PNG filters
/// leaves the smallest sum of bytes (<see cref="PngRowFilter"/>), which keeps flat interfaces
/// and gradients small. Safe to call from any thread.
/// </summary>
public static class PngEncoder
{
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="rgba">RGBA rows from the top down, 4 bytes per pixel.</param>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"A PNG needs a positive size, got {width} x {height}.");
        long expected = (long)width * height * 4;
        if (rgba.Length != expected)
            throw new ArgumentException($"A {width} x {height} picture needs {expected} bytes of RGBA, got {rgba.Length}.", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Compress(width, height, rgba));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var filter = new PngRowFilter(width);
        int rowBytes = width * 4;
        using var deflated = new MemoryStream();
        using (var zlib = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
                zlib.Write(filter.Next(rgba.Slice(y * rowBytes, rowBytes)));
        }

        return deflated.ToArray();
    }

    static void WriteChunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc32.Finish(Crc32.Append(Crc32.Append(Crc32.Start, typeBytes), data));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }
}

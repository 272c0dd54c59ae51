using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ropeway.Platform.Services.Share;

/// <summary>
/// Writes pictures as PNG: 8 bits per channel, 24-bit RGB (the alpha of the source is dropped,
/// a screen has none), no interlacing. Each row is filtered by whichever of the five PNG filters
/// leaves the smallest sum of bytes, which keeps flat interfaces and gradients small.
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
        int stride = width * 3;
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride + 1];
        using var deflated = new MemoryStream();
        using (var zlib = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0, o = 0; x < width * 4; x += 4, o += 3)
                {
                    current[o] = source[x];
                    current[o + 1] = source[x + 1];
                    current[o + 2] = source[x + 2];
                }

                long bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long score = Filter(filter, current, previous, candidate);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best[0] = filter;
                        candidate.CopyTo(best, 1);
                    }
                }

                zlib.Write(best);
                (previous, current) = (current, previous);
            }
        }

        return deflated.ToArray();
    }

    // The PNG filters over whole pixels (3 bytes); the score is the usual sum of bytes taken as signed.
    static long Filter(byte filter, byte[] row, byte[] above, byte[] output)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= 3 ? row[i - 3] : 0;
            int up = above[i];
            int upLeft = i >= 3 ? above[i - 3] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            byte value = (byte)(row[i] - predicted);
            output[i] = value;
            score += Math.Abs((int)(sbyte)value);
        }

        return score;
    }

    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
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

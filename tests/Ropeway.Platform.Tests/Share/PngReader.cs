/*
 * Decodes a PNG into RGB rows so that tests can compare it with the pixels they encoded. Read
 * walks the chunks once, collects the header and the compressed data, then passes the data through
 * Inflate and Unfilter. Broken structure fails the running test through xUnit assertions, so
 * callers only need to check the content.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Platform.Tests.Share;

/// <summary>
/// A strict reader for the PNGs the game writes (8-bit RGB, not interlaced): it checks the
/// signature, every chunk's CRC and the chunk order, and undoes all five row filters.
/// </summary>
sealed class PngReader
{
    public int Width { get; private init; }

    public int Height { get; private init; }

    public byte ColourType { get; private init; }

    public byte BitDepth { get; private init; }

    public List<string> Chunks { get; } = [];

    /// <summary>RGB rows from the top down.</summary>
    public byte[] Rgb { get; private set; } = [];

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Three bytes per pixel, row by row: in a picture 2 wide, pixel (1, 1) starts at (1 *
            // 2 + 1) * 3 = 9.
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    public static PngReader Read(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(PngEncoder.Signature), "not a PNG signature");
        int at = 8;
        PngReader? result = null;
        var idat = new MemoryStream();
        var chunks = new List<string>();
        while (at < png.Length)
        {
            // The length counts only the chunk's data, not its type or checksum.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence the start
            // at at + 4 and the 4 extra bytes.
            Assert.Equal(Crc32.Compute(png.AsSpan(at + 4, length + 4)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                result = new PngReader
                {
                    Width = BinaryPrimitives.ReadInt32BigEndian(data),
                    Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]),
                    BitDepth = data[8],
                    ColourType = data[9],
                };
                // Byte 12 of the header is the interlace method. Unfilter reads plain rows from
                // top to bottom, so it must be 0.
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // The image is one zlib stream that may be split over several IDAT chunks, so the
                // pieces are joined before inflating.
                idat.Write(data);
            }

            // Besides its data, a chunk takes 12 bytes: 4 each for length, type and checksum.
            at += 12 + length;
        }

        Assert.NotNull(result);
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        Assert.Equal(png.Length, at);
        result.Chunks.AddRange(chunks);
        result.Rgb = Unfilter(result.Width, result.Height, Inflate(idat.ToArray()));
        return result;
    }

    static byte[] Inflate(byte[] zlib)
    {
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    static byte[] Unfilter(int width, int height, byte[] filtered)
    {
        int stride = width * 3;
        // Each row starts with one filter byte, so a 2 x 2 picture inflates to (6 + 1) * 2 = 14
        // bytes.
        Assert.Equal((stride + 1) * height, filtered.Length);
        var rgb = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = filtered[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int raw = filtered[y * (stride + 1) + 1 + i];
                // Three bytes back is the same channel of the pixel to the left. Neighbours
                // outside the picture count as 0. They are read from the finished output, not the
                // filtered input, so rows and bytes must be restored in this order.
                int left = i >= 3 ? rgb[y * stride + i - 3] : 0;
                int up = y > 0 ? rgb[(y - 1) * stride + i] : 0;
                int upLeft = i >= 3 && y > 0 ? rgb[(y - 1) * stride + i - 3] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new Xunit.Sdk.XunitException($"row {y} has filter {filter}"),
                };
                // The sum wraps modulo 256, as the filters require: 250 + 10 is stored as 4.
                rgb[y * stride + i] = (byte)(raw + predicted);
            }
        }

        return rgb;
    }

    // Written out again from the PNG definition, not borrowed from the encoder under test.
    static int Paeth(int a, int b, int c)
    {
        // Picks whichever neighbour is closest to left + up - upLeft, with ties going to left,
        // then up. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the
        // result is 20.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/*
 * Checks the PNG encoder by encoding generated RGBA pictures and decoding them with PngReader,
 * which has its own filter code. Further tests cover row order, compressed size, refused sizes and
 * the chunk checksum. PngReader checks chunks with the same Crc32 class as the code under test, so
 * the test against known checksums is what ties both to the standard.
 */
using System.Text;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Platform.Tests.Share;

public sealed class PngEncoderTests
{
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "one pixel", 1, 1 },
        { "flat", 16, 9 },
        { "gradient", 37, 23 },
        { "noise", 31, 17 },
        { "stripes", 64, 48 },
        { "tall", 3, 200 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_reads_back_pixel_for_pixel_as_8_bit_rgb_without_its_alpha(string kind, int width, int height)
    {
        var rgba = Make(kind, width, height);

        var png = PngReader.Read(PngEncoder.EncodeRgb(width, height, rgba));

        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(8, png.BitDepth);
        Assert.Equal(2, png.ColourType);
        // The list must match exactly, so the compressed data has to sit in a single IDAT chunk
        // with no optional chunks around it.
        Assert.Equal(["IHDR", "IDAT", "IEND"], png.Chunks);
        var expected = new byte[width * height * 3];
        // Pixel p moves from byte 4p to byte 3p, and its fourth byte, the alpha, is left out.
        for (int p = 0; p < width * height; p++)
            rgba.AsSpan(p * 4, 3).CopyTo(expected.AsSpan(p * 3));
        Assert.Equal(expected, png.Rgb);
    }

    [Fact]
    public void The_first_row_is_the_top_of_the_picture()
    {
        var rgba = new byte[2 * 2 * 4];
        rgba.AsSpan(0, 4).Fill(200);   // top left
        rgba.AsSpan(12, 4).Fill(50);   // bottom right

        var png = PngReader.Read(PngEncoder.EncodeRgb(2, 2, rgba));

        // If the rows were written from the bottom up, the 200 would turn up at (0, 1) instead.
        Assert.Equal((200, 200, 200), (png[0, 0].R, png[0, 0].G, png[0, 0].B));
        Assert.Equal((50, 50, 50), (png[1, 1].R, png[1, 1].G, png[1, 1].B));
    }

    [Fact]
    public void A_flat_screen_compresses_to_a_small_file()
    {
        var rgba = Make("flat", 1080, 1920);

        var bytes = PngEncoder.EncodeRgb(1080, 1920, rgba);

        // The lower bound of 57 is a PNG with no image data at all: 8 bytes of signature, 25 of
        // IHDR, 12 of empty IDAT and 12 of IEND. Uncompressed, this picture would take about 6.2
        // million bytes.
        Assert.InRange(bytes.Length, 57, 64 * 1024);
    }

    /// <summary>
    /// The first two rows have sizes that are not positive; the others miss the 16 bytes of a 2 x 2
    /// picture by one in either direction.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "0 x 1")]
    [InlineData(2, -3, 0, "2 x -3")]
    [InlineData(2, 2, 15, "needs 16 bytes of RGBA, got 15")]
    [InlineData(2, 2, 17, "needs 16 bytes of RGBA, got 17")]
    public void A_wrong_size_is_refused_naming_the_numbers(int width, int height, int bytes, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(width, height, new byte[bytes]));

        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The digits 1 to 9 are the usual check input for CRC-32, and the value for "IEND" is the one
    /// that ends every PNG, as that chunk has no data.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void The_chunk_checksum_is_the_standard_crc_32(string text, uint crc)
    {
        Assert.Equal(crc, Crc32.Compute(Encoding.ASCII.GetBytes(text)));
    }

    static byte[] Make(string kind, int width, int height)
    {
        // The fixed seed gives the same picture on each run, so a failure can be repeated.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Kinds without a branch of their own, "noise" and "tall", fall through to random
                // colours.
                int i = (y * width + x) * 4;
                (int r, int g, int b) = kind switch
                {
                    "flat" or "one pixel" => (191, 230, 244),
                    "gradient" => (x * 255 / width, y * 255 / height, (x + y) % 256),
                    "stripes" => (x / 4 % 2 * 255, y / 3 % 2 * 128, 36),
                    _ => (random.Next(256), random.Next(256), random.Next(256)),
                };
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                // Alpha is random even in flat pictures, so alpha bytes leaking into the output
                // would break the comparison.
                rgba[i + 3] = (byte)random.Next(256);
            }
        }

        return rgba;
    }
}

/*
 * Feeds generated pixel rows to PngRowFilter and compares its chosen filter and filtered bytes
 * with a reference built from ScalarScores. Row makes RGBA pixels, the test packs them to RGB for
 * Expected, and each packed row then serves as the row above for the next. The filter under test
 * gets only the current row, so one instance must see the rows in order and remember the previous
 * one itself. A second theory checks Paeth on its own.
 */
using Ropeway.Platform.Services.Share;

namespace Ropeway.Platform.Tests.Share;

public sealed class PngRowFilterTests
{
    // Widths around the 16-byte step (16 bytes is 5⅓ pixels), one pixel, and a phone screen.
    public static TheoryData<string, int> Rows => new()
    {
        { "noise", 1 }, { "noise", 5 }, { "noise", 6 }, { "noise", 11 }, { "noise", 16 }, { "noise", 37 }, { "noise", 1080 },
        { "extremes", 6 }, { "extremes", 43 }, { "extremes", 1080 },
        { "near", 21 }, { "near", 1080 },
        { "flat", 64 }, { "steps", 97 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_gets_the_filter_and_bytes_the_byte_at_a_time_rule_gives(string kind, int width)
    {
        // A seed built from the case makes a failure repeatable: "noise" at width 5 gives 5 * 31 +
        // 5 = 160.
        var random = new Random(width * 31 + kind.Length);
        var filter = new PngRowFilter(width);
        // The three leading zero bytes act as the pixel left of the first one, and the zeroed
        // array as the row above row 0.
        var above = new byte[3 + width * 3];
        for (int y = 0; y < 12; y++)
        {
            var rgba = Row(kind, width, y, random);
            var row = new byte[3 + width * 3];
            for (int x = 0; x < width; x++)
                rgba.AsSpan(x * 4, 3).CopyTo(row.AsSpan(3 + x * 3));

            var expected = Expected(row, above);
            var actual = filter.Next(rgba).ToArray();

            Assert.True(expected.SequenceEqual(actual), $"{kind} row {y}: filter {actual[0]} where {expected[0]} was expected, or different bytes");
            above = row;
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(255, 0, 255)]
    [InlineData(0, 255, 255)]
    [InlineData(255, 255, 0)]
    [InlineData(100, 101, 100)]
    [InlineData(10, 200, 100)]
    public void The_paeth_predictor_takes_the_nearest_of_left_up_and_up_left_ties_in_that_order(int a, int b, int c)
    {
        int p = a + b - c;
        int[] candidates = [a, b, c];
        // MinBy returns the first of equal minima, so the array order encodes the tie rule. For
        // 10, 200, 100 the estimate is 110, the distances are 100, 90 and 10, and 100 wins.
        int nearest = candidates.MinBy(v => Math.Abs(p - v));
        Assert.Equal(nearest, PngRowFilter.Paeth(a, b, c));
    }

    static byte[] Expected(byte[] row, byte[] above)
    {
        var outputs = new byte[PngRowFilter.FilterCount][];
        for (int f = 0; f < outputs.Length; f++)
            outputs[f] = new byte[row.Length - 3 + 1];
        var scores = new long[PngRowFilter.FilterCount];
        PngRowFilter.ScalarScores(row, above, outputs, scores);
        int best = 0;
        // Strict comparison leaves a tie with the lowest filter number.
        for (int f = 1; f < scores.Length; f++)
        {
            if (scores[f] < scores[best])
                best = f;
        }

        outputs[best][0] = (byte)best;
        return outputs[best];
    }

    static byte[] Row(string kind, int width, int y, Random random)
    {
        var rgba = new byte[width * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The cast in "steps" keeps the low eight bits: byte 140 of row 0 is 20 * 13 = 260,
            // stored as 4.
            rgba[i] = kind switch
            {
                // Wrap-around in every filter: neighbours at opposite ends of the range.
                "extremes" => (byte)(random.Next(2) * 255),
                // Averages and Paeth distances that tie or differ by one.
                "near" => (byte)(127 + random.Next(-2, 3)),
                "flat" => 200,
                "steps" => (byte)(i / 7 * 13 + y * 40),
                _ => (byte)random.Next(256),
            };
        }

        return rgba;
    }
}

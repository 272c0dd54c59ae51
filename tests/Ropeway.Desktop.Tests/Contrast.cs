using System.Globalization;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>How well a text stands out, measured in a picture the way the accessibility guidelines define contrast.</summary>
public static class Contrast
{
    /// <summary>The guidelines' ratio of two colours' relative luminances, 1 to 21.</summary>
    public static double Ratio((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance((byte R, byte G, byte B) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    static double Linear(byte v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    /// <summary>
    /// The lowest contrast between <paramref name="ink"/> and any colour that covers at least a
    /// tenth of the box's other pixels: a text over two backdrops is as readable as its worse one.
    /// Pixels close to the ink (its letters and their soft edges) are left out of the backdrop.
    /// </summary>
    public static (double Ratio, (byte R, byte G, byte B) Behind) Worst(PngPixels png, Rendering.PixelRect box, (byte R, byte G, byte B) ink)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        int total = 0;
        for (int y = Math.Max(0, box.Y); y < Math.Min(png.Height, box.Y + box.Height); y++)
        {
            for (int x = Math.Max(0, box.X); x < Math.Min(png.Width, box.X + box.Width); x++)
            {
                var p = png[x, y];
                if (PngPixels.Distance(p, ink) < 120)
                    continue;
                counts[p] = counts.GetValueOrDefault(p) + 1;
                total++;
            }
        }

        double worst = double.MaxValue;
        (byte, byte, byte) behind = default;
        foreach (var (colour, n) in counts)
        {
            if (n * 10 < total)
                continue;
            double r = Ratio(colour, ink);
            if (r < worst)
                (worst, behind) = (r, colour);
        }

        return (worst, behind);
    }

    /// <summary>
    /// A text is there (more pixels of its ink than the box is tall) and reads at
    /// <paramref name="minimum"/>:1 or better against its worst backdrop; the ratio goes to the test's output.
    /// </summary>
    public static void AssertReadable(PngPixels png, Rendering.PixelRect box, (byte R, byte G, byte B) ink, string what, ITestOutputHelper output, double minimum = 4.5)
    {
        int letters = png.Count(box.X, box.Y, box.X + box.Width, box.Y + box.Height, p => PngPixels.Distance(p, ink) <= 40);
        var (ratio, behind) = Worst(png, box, ink);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {ratio:0.00}:1 against {behind} in {box}"));
        Assert.True(letters > box.Height, $"{what}: only {letters} pixels of its ink in {box}");
        Assert.True(ratio >= minimum, string.Create(CultureInfo.InvariantCulture, $"{what}: contrast {ratio:0.00}:1 against {behind}"));
    }
}

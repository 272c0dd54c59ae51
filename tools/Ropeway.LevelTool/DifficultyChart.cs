/*
 * Stacks three bar charts on one pixel canvas, with one 14-pixel column per report in list order,
 * so a level keeps the same column in every band. A first pass finds the largest values, which set
 * the scales of the upper two bands; the third is scaled to a fixed ceiling, the open window.
 * Within each band the frame and grid lines go down first and the bars after, because later fills
 * overwrite earlier pixels. The finished pixels are then encoded as PNG bytes.
 */
using Ropeway.Platform.Services.Share;

namespace Ropeway.LevelTool;

/// <summary>
/// Draws the difficulty curve as a PNG: three bands over the levels, the solver's runs to a win
/// (log scale), the rope shapes that win out of those the drags leave, and the tightest timing
/// window of the stored play. Plain pixels and a small bitmap font, so it needs no drawing library.
/// </summary>
public static class DifficultyChart
{
    const int Left = 70;
    const int Right = 20;
    const int Top = 64;
    const int BandHeight = 150;
    const int BandGap = 46;
    const int Bar = 14;

    static readonly Rgb Background = new(0x12, 0x1D, 0x36);
    static readonly Rgb Ink = new(0xF4, 0xF1, 0xDE);
    static readonly Rgb Grid = new(0x2C, 0x3A, 0x5C);
    static readonly Rgb Runs = new(0x56, 0xCF, 0xE1);
    static readonly Rgb Found = new(0x4A, 0x5A, 0x7C);
    static readonly Rgb Winning = new(0x2E, 0xC4, 0xB6);
    static readonly Rgb Timed = new(0xF4, 0xA2, 0x61);
    static readonly Rgb Open = new(0x6B, 0x7A, 0x99);
    static readonly Rgb Failed = new(0xEF, 0x6F, 0x6C);

    public static byte[] Draw(IReadOnlyList<DifficultyReport> reports)
    {
        // An empty list still gets one column, giving a canvas 70 + 14 + 20 = 104 pixels wide.
        int n = Math.Max(1, reports.Count);
        var canvas = new Canvas(Left + n * Bar + Right, Top + 3 * BandHeight + 2 * BandGap + 40, Background);
        canvas.Text(Left, 14, "ROPEWAY DIFFICULTY BY LEVEL", Ink, 2);

        // Both maxima start at 1, so the logarithm below is defined and the shape heights never
        // divide by zero.
        int maxRuns = 1;
        int maxShapes = 1;
        foreach (var r in reports)
        {
            maxRuns = Math.Max(maxRuns, r.Runs);
            maxShapes = Math.Max(maxShapes, r.RopeShapes);
        }

        // Rounds up to whole powers of ten: a maximum of 250 runs gives 3 decades and a top line
        // of 1000. A maximum of 1 would give 0, so at least one decade is kept for the divisions.
        double decades = Math.Max(1, Math.Ceiling(Math.Log10(maxRuns)));

        // Runs to a win, log scale.
        int y0 = Top;
        Band(canvas, y0, "SOLVER RUNS TO A WIN", n);
        for (int d = 0; d <= decades; d++)
        {
            int y = y0 + BandHeight - (int)Math.Round(BandHeight * d / decades);
            canvas.Fill(Left, y, n * Bar, 1, Grid);
            canvas.Text(8, y - 3, Math.Pow(10, d).ToString("0", System.Globalization.CultureInfo.InvariantCulture), Ink, 1);
        }

        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            // One run has logarithm 0 and would vanish, so any positive count gets at least 3% of
            // the band, about 4 pixels. With 3 decades, 100 runs give 150 * 2 / 3 = 100 pixels.
            // Zero runs draw nothing.
            int h = r.Runs <= 0 ? 0 : (int)Math.Round(BandHeight * Math.Max(0.03, Math.Log10(r.Runs) / decades));
            BarAt(canvas, i, y0, h, r.Solved ? Runs : Failed);
        }

        // Winning rope shapes out of those found.
        y0 += BandHeight + BandGap;
        Band(canvas, y0, "ROPE SHAPES: WINNING OF FOUND", n);
        // The step is a whole number of shapes: a maximum of 10 labels 0, 2, 4 up to 10, while a
        // maximum of 3 divides to 0 and is raised to 1, without which the loop would not end.
        for (int s = 0; s <= maxShapes; s += Math.Max(1, maxShapes / 4))
        {
            int y = y0 + BandHeight - BandHeight * s / maxShapes;
            canvas.Fill(Left, y, n * Bar, 1, Grid);
            canvas.Text(8, y - 3, s.ToString(System.Globalization.CultureInfo.InvariantCulture), Ink, 1);
        }

        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            // Found goes first at full height and winning is painted over its foot, so the order
            // matters. Multiplying before dividing keeps the integer division from cutting
            // fractions to 0.
            BarAt(canvas, i, y0, BandHeight * r.RopeShapes / maxShapes, Found);
            BarAt(canvas, i, y0, BandHeight * r.WinningShapes / maxShapes, Winning);
        }

        // The tightest timing window: short bars are hard levels.
        y0 += BandHeight + BandGap;
        Band(canvas, y0, "TIGHTEST TIMING WINDOW S (GREY: OPEN)", n);
        double top = DifficultyReport.OpenWindow;
        for (double w = 0; w <= top + 1e-9; w += 0.5)
        {
            int y = y0 + BandHeight - (int)Math.Round(BandHeight * w / top);
            canvas.Fill(Left, y, n * Bar, 1, Grid);
            canvas.Text(8, y - 3, w.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), Ink, 1);
        }

        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            // Windows above the ceiling are capped to a full bar.
            int h = (int)Math.Round(BandHeight * Math.Min(r.Tightest, top) / top);
            // At least 2 pixels are drawn, so a zero window still shows its colour. A problem
            // outranks an open window; an unsolved level without a problem is red only in the
            // first band.
            BarAt(canvas, i, y0, Math.Max(2, h), r.Problem != null ? Failed : r.Open ? Open : Timed);
        }

        // Level numbers under the last band.
        int axis = y0 + BandHeight + 6;
        for (int i = 0; i < reports.Count; i++)
        {
            int level = reports[i].Level;
            // Position follows the list index, not the level number, so gaps in the numbering
            // leave no empty columns.
            if (level == 1 || level % 5 == 0)
                canvas.Text(Left + i * Bar + 1, axis, level.ToString(System.Globalization.CultureInfo.InvariantCulture), Ink, 1);
        }

        canvas.Text(Left, axis + 14, "LEVEL", Ink, 1);
        return PngEncoder.EncodeRgb(canvas.Width, canvas.Height, canvas.Pixels);
    }

    static void Band(Canvas canvas, int y0, string title, int n)
    {
        canvas.Text(Left, y0 - 16, title, Ink, 1);
        canvas.Fill(Left - 1, y0, 1, BandHeight + 1, Ink);
        canvas.Fill(Left - 1, y0 + BandHeight, n * Bar + 1, 1, Ink);
    }

    static void BarAt(Canvas canvas, int index, int bandTop, int height, Rgb colour)
    {
        // Bars grow upwards from the band's foot, and the clamp keeps them from running into the
        // band above.
        height = Math.Clamp(height, 0, BandHeight);
        canvas.Fill(Left + index * Bar + 2, bandTop + BandHeight - height, Bar - 4, height, colour);
    }

    readonly record struct Rgb(byte R, byte G, byte B);

    sealed class Canvas
    {
        public Canvas(int width, int height, Rgb background)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
            Fill(0, 0, width, height, background);
        }

        public int Width { get; }

        public int Height { get; }

        public byte[] Pixels { get; }

        /// <summary>
        /// Clips to the canvas, so callers may pass rectangles partly or wholly outside it; a zero
        /// width or height paints nothing.
        /// </summary>
        public void Fill(int x, int y, int w, int h, Rgb c)
        {
            int x1 = Math.Min(Width, x + w);
            int y1 = Math.Min(Height, y + h);
            for (int py = Math.Max(0, y); py < y1; py++)
            {
                for (int px = Math.Max(0, x); px < x1; px++)
                {
                    int at = (py * Width + px) * 4;
                    Pixels[at] = c.R;
                    Pixels[at + 1] = c.G;
                    Pixels[at + 2] = c.B;
                    Pixels[at + 3] = 255;
                }
            }
        }

        /// <summary>Upper-case text in a 5×7 font, <paramref name="scale"/> pixels a dot, top left at (x, y).</summary>
        public void Text(int x, int y, string text, Rgb c, int scale)
        {
            foreach (char ch in text)
            {
                var rows = Font.Glyph(ch);
                for (int row = 0; row < rows.Length; row++)
                {
                    for (int col = 0; col < rows[row].Length; col++)
                    {
                        if (rows[row][col] != '.')
                            Fill(x + col * scale, y + row * scale, scale, scale, c);
                    }
                }

                // Five dots of glyph and one of space.
                x += 6 * scale;
            }
        }
    }
}

using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// Levels drawn at phone and desktop shapes: the cliffs reach the bottom corners, nothing below
/// the land tops shows the bare sky colour at the window's edges, and the pause button and the
/// counter stand wholly inside the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameScreenshotTests(ITestOutputHelper output)
{
    // The camera's clear colour: the sky, which must not show where the ground should be.
    static readonly (byte R, byte G, byte B) Sky = (0x1B, 0x2B, 0x4B);
    static readonly (byte R, byte G, byte B) PauseButton = (0xFF, 0xF7, 0xEC);
    static readonly (byte R, byte G, byte B) Counter = (0xF7, 0xED, 0xE2);

    public static TheoryData<int, int, int, string, string> Shots
    {
        get
        {
            var data = new TheoryData<int, int, int, string, string>();
            (int Level, string Start, string End)[] levels = [(1, "#E0A458", "#C96F4A"), (12, "#E0A458", "#8C6E9E"), (17, "#DDA15E", "#6D8A5E")];
            (int W, int H)[] shapes = [(1080, 1920), (450, 800), (1280, 800), (1280, 592), (800, 600)];
            foreach (var (w, h) in shapes)
            {
                foreach (var (level, start, end) in levels)
                    data.Add(level, w, h, start, end);
            }

            return data;
        }
    }

    static (byte R, byte G, byte B) Hex(string s) =>
        (Convert.ToByte(s.Substring(1, 2), 16), Convert.ToByte(s.Substring(3, 2), 16), Convert.ToByte(s.Substring(5, 2), 16));

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_level_fills_the_window_and_keeps_its_controls_inside(int level, int width, int height, string startCliff, string endCliff)
    {
        if (!DesktopProgram.CanOpenWindow)
            return;
        using var shot = ShotRun.Game("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", $"{width}x{height}", "--pointer", "1,1");
        var px = shot.CleanPicture();
        Assert.Equal((width, height), (px.Width, px.Height));
        var start = Hex(startCliff);
        var end = Hex(endCliff);

        // The lands reach the bottom corners: the start cliff bottom left, the end cliff bottom right.
        Assert.True(PngPixels.Distance(px[0, height - 1], start) <= 2, $"bottom left is {px[0, height - 1]}, not the start cliff");
        Assert.True(PngPixels.Distance(px[width - 1, height - 1], end) <= 2, $"bottom right is {px[width - 1, height - 1]}, not the end cliff");

        // Below the lower land top, the edges are ground of some kind, never the bare sky.
        int leftTop = TopOfRun(px, 0, height, start), rightTop = TopOfRun(px, width - 1, height, end);
        int horizon = Math.Max(leftTop, rightTop);
        output.WriteLine($"level {level} {width}x{height}: cliffs from row {leftTop} (left) and {rightTop} (right)");
        Assert.True(horizon < height * 0.9, $"the cliffs show only below row {horizon}");
        Assert.Equal(0, px.Count(0, height - 1, width, height, IsSky));
        Assert.Equal(0, px.Count(0, horizon, 1, height, IsSky));
        Assert.Equal(0, px.Count(width - 1, horizon, width, height, IsSky));

        // The pause button in the top left and the counter on the end land, each clear of the window's edges.
        AssertInside(px, "pause button", 0, 0, width / 2, height / 2, PauseButton);
        AssertInside(px, "counter", width / 2, 0, width, height, Counter);
    }

    static bool IsSky((byte R, byte G, byte B) c) => PngPixels.Distance(c, Sky) <= 1;

    // The highest row of the unbroken run of the cliff's colour that climbs the edge column from the bottom.
    static int TopOfRun(PngPixels px, int x, int height, (byte R, byte G, byte B) colour)
    {
        int y = height - 1;
        while (y > 0 && PngPixels.Distance(px[x, y - 1], colour) <= 2)
            y--;
        return y;
    }

    static void AssertInside(PngPixels px, string what, int left, int top, int right, int bottom, (byte R, byte G, byte B) colour)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (PngPixels.Distance(px[x, y], colour) > 2)
                    continue;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }

        Assert.True(maxX >= 0, $"no {what} in the picture");
        Assert.True(minX > 0 && minY > 0 && maxX < px.Width - 1 && maxY < px.Height - 1,
            $"the {what} ({minX}, {minY})..({maxX}, {maxY}) touches the edge of the {px.Width}x{px.Height} window");
    }
}

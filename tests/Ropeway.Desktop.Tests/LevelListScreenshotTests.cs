/*
 * Checks the level list's picture for a player with some levels won: the face colours of
 * completed, current and locked buttons, the locked number, and how the columns fill the window.
 * ProgressedList makes the picture on first use by running the program twice on one data folder,
 * first to win a level and then to photograph the list. The button boxes come from the shared
 * GameShots canvas, so its layout has to match the window in the picture. The column test needs
 * only those boxes and takes no picture.
 */
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Feedback;
using Xunit.Abstractions;
using EngineColor = Ropeway.Platform.Rendering.Color;

namespace Ropeway.Desktop.Tests;

/// <summary>The level list of a player who has completed levels 1 to 7: one run that wins level 7, then the list.</summary>
public sealed class ProgressedList : IDisposable
{
    public const int Completed = 7;

    /// <summary>
    /// The runs happen once, when a test first reads the picture. A failed assertion inside is kept
    /// by the Lazy and thrown again on every later read, so both runs are not repeated.
    /// </summary>
    readonly Lazy<(PngPixels? Png, string Transcript)> _shot;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-list-" + Guid.NewGuid().ToString("N"));

    public ProgressedList()
    {
        _shot = new(() =>
        {
            if (!DesktopProgram.CanOpenWindow)
                return (null, "");
            string data = Path.Combine(_folder, "data"), png = Path.Combine(_folder, "list.png");
            // The win has to be finished, with exit code 0, before the list starts, because the
            // second run reads its progress from the same data folder. An early start could show
            // level 7 as not yet won.
            using (var win = DesktopProgram.Start(window: true, "--level", Completed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screen", "gameover-won", "--frames", "5", "--data-dir", data))
                Assert.True(win.WaitForExit(TimeSpan.FromSeconds(60)) == 0, win.Transcript);
            using var list = DesktopProgram.Start(window: true, "--screen", "levels", "--frames", "60", "--screenshot", png, "--data-dir", data, "--pointer", "5,5");
            Assert.True(list.WaitForExit(TimeSpan.FromSeconds(60)) == 0, list.Transcript);
            return (PngPixels.Load(png), list.Transcript);
        });
    }

    /// <summary>
    /// The picture is null only where no window can be opened. Tests must check NoWindowHere first,
    /// or this throws.
    /// </summary>
    public PngPixels Picture => _shot.Value.Png ?? throw new InvalidOperationException("no picture: " + _shot.Value.Transcript);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}

[Collection(WindowCollection.Name)]
public class LevelListScreenshotTests(GameShots shots, ProgressedList list, ITestOutputHelper output) : IClassFixture<ProgressedList>
{
    static (byte R, byte G, byte B) Bytes(EngineColor c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    /// <summary>
    /// The locked colours and the cream of the tick are written out here, unlike the other faces,
    /// which are read from LevelListLook. A change to how they are drawn has to be repeated here.
    /// </summary>
    static readonly (byte, byte, byte) LockedFace = (0xC5, 0xCD, 0xD6), LockedInk = (0x4A, 0x58, 0x68), Cream = (0xFF, 0xF7, 0xEC);

    static void AssertNear(PngPixels png, PixelRect box, float fx, float fy, (byte, byte, byte) expected, string what)
    {
        // The fractions run from the box's left and top edges, and the result is cut to whole
        // pixels: 0.15 across a box at 100 that is 80 wide gives 112.
        var at = ((int)(box.X + box.Width * fx), (int)(box.Y + box.Height * fy));
        var p = png[at.Item1, at.Item2];
        Assert.True(PngPixels.Distance(p, expected) <= 4, $"{what} at {at} is {p}, expected {expected}");
    }

    [Fact]
    public void Completed_current_and_locked_levels_each_look_their_own_way_and_every_number_shows()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = list.Picture;
        var done = shots.Canvas.LevelButtonBox(3);
        // With 7 levels completed the current one is 8, so 3 lies among the completed ones and 12
        // among the locked.
        var current = shots.Canvas.LevelButtonBox(ProgressedList.Completed + 1);
        var locked = shots.Canvas.LevelButtonBox(12);

        AssertNear(png, done, 0.15f, 0.5f, Bytes(LevelListLook.CompletedFace), "a completed level's face");
        AssertNear(png, done, 0.75f, 0.17f, Cream, "a completed level's tick badge");
        AssertNear(png, current, 0.2f, 0.5f, Bytes(LevelListLook.CurrentFace), "the current level's face");
        AssertNear(png, current, 0.02f, 0.5f, Bytes(LevelListLook.CurrentFrame), "the current level's frame");
        AssertNear(png, locked, 0.15f, 0.5f, LockedFace, "a locked level's face");

        // The locked number is drawn, not only the padlock: its ink fills the middle of the face.
        var middle = new PixelRect(locked.X + locked.Width / 4, locked.Y + locked.Height / 4, locked.Width / 2, locked.Height / 2);
        int ink = png.Count(middle.X, middle.Y, middle.X + middle.Width, middle.Y + middle.Height, p => PngPixels.Distance(p, LockedInk) <= 30);
        // The bar rises with the button: a middle 40 pixels high needs more than 120 pixels of
        // ink. The distance of 30 also counts the softened edges of the digits.
        Assert.True(ink > middle.Height * 3, $"{ink} pixels of a locked level's number in {middle}");
    }

    [Fact]
    public void The_columns_fill_the_width_of_a_wide_window()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var first = shots.Canvas.LevelButtonBox(1);
        var tenth = shots.Canvas.LevelButtonBox(10);
        var eleventh = shots.Canvas.LevelButtonBox(11);
        var scroll = shots.Canvas.Box("Levels/Scroll");

        // Level 10 on the first row and level 11 below it together mean exactly ten columns.
        Assert.Equal(first.Y, tenth.Y);
        Assert.True(eleventh.Y > first.Y, "level 11 starts the second row");
        // What is left beside the rows is less than one more column.
        int spare = scroll.Width - (tenth.X + tenth.Width - first.X);
        // The bound is two button widths, to allow for gaps. Ten buttons 100 wide with gaps of 10
        // take 1090 pixels, so a scroll area of 1200 leaves 110, under the limit of 200.
        Assert.True(spare < first.Width * 2, $"{spare} px left beside the rows of {scroll.Width}");
    }
}

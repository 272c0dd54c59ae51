/*
 * Checks pictures taken from the running desktop program against a layout of the same interface
 * held in this process. A test gets a clean picture of a screen, switches the shared canvas to
 * that screen with Show, and asks it for an element's box and ink. It then measures contrast or
 * counts colours in those pixels. Picture and canvas must show the same screen, or the boxes point
 * at the wrong pixels. Where no window can open, the tests return early, except on CI, where that
 * fails.
 */
using System.Globalization;
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Feedback;
using Ropeway.Platform.UI;
using Xunit.Abstractions;
using EngineColor = Ropeway.Platform.Rendering.Color;

namespace Ropeway.Desktop.Tests;

/// <summary>Level 1 played from its stored solution up to the moment the rope is ready and the hint shows.</summary>
public sealed class ReadyShot : IDisposable
{
    /// <summary>
    /// Just before the press that sends the first person, well after the drag has let go on the
    /// ring: read from the stored play, so a solution written again moves the shot with it.
    /// </summary>
    public static readonly int Frames = FirstSendFrame() - 3;

    /// <summary>
    /// Lazy, because the fixture is built even where no window can open: the program starts only
    /// when a test first reads Run, after its check for a display.
    /// </summary>
    readonly Lazy<ShotRun> _run = new(() => ShotRun.GameAt(Frames, "--level", "1", "--script", SolutionPath, "--pointer", "5,5"));

    public static string SolutionPath => Path.Combine(AppContext.BaseDirectory, "content", "solutions", "Level01.script");

    public ShotRun Run => _run.Value;

    static int FirstSendFrame()
    {
        // The first press belongs to the drag and the second sends. With presses at frames 40 and
        // 200 this returns 200, and Frames becomes 197.
        int presses = 0;
        foreach (var c in Ropeway.Platform.Input.InputScript.Load(SolutionPath).Commands)
        {
            if (c.Action == Ropeway.Platform.Input.InputScriptAction.Down && ++presses == 2)
                return c.Frame;
        }

        throw new InvalidOperationException("level 1's stored play never presses to send");
    }

    public void Dispose()
    {
        // Reading Value here unasked would start the program only to dispose of it.
        if (_run.IsValueCreated)
            _run.Value.Dispose();
    }
}

/// <summary>
/// The collection's tests run one after another, which the shared canvas needs: Show changes it for
/// whoever reads it next.
/// </summary>
[Collection(WindowCollection.Name)]
public class FeelScreenshotTests(GameShots shots, ReadyShot ready, ITestOutputHelper output) : IClassFixture<ReadyShot>
{
    /// <summary>
    /// The contrast ratio WCAG level AA asks of normal-size text.
    /// </summary>
    public const double MinimumContrast = 4.5;

    /// <summary>
    /// Brings an engine colour to the byte scale of the PNG's pixels; alpha is dropped, so the ink
    /// is compared as if opaque.
    /// </summary>
    static (byte R, byte G, byte B) Bytes(EngineColor c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    (byte R, byte G, byte B) Ink(string path) => Bytes(shots.Canvas.Object(path).GetComponent<Text>()!.color);

    void AssertReadable(PngPixels png, PixelRect box, (byte R, byte G, byte B) ink, string what) =>
        Contrast.AssertReadable(png, box, ink, what, output, MinimumContrast);

    [Fact]
    public void The_hint_and_the_level_number_stand_out_once_the_rope_is_ready()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = ready.Run.CleanPicture();
        shots.Canvas.Show(StartScreen.Play);
        // The hint is shown while the rope is ready; the plate under it has the same place.
        shots.Canvas.Object("Main/SuggestTouch").SetActive(true);
        shots.Canvas.Object("Main/SuggestPlate").SetActive(true);
        // Must follow the two SetActive calls, so that the boxes read below come from a layout
        // with the hint and its plate shown.
        shots.Canvas.Layout();

        AssertReadable(png, shots.Canvas.Box("Main/SuggestPlate"), Ink("Main/SuggestTouch"), "hint");
        AssertReadable(png, shots.Canvas.Box("Main/LevelNumber"), Ink("Main/LevelNumber/Label"), "level number");
    }

    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        // Only the number of files is used, so levels must be numbered from 1 without gaps: twelve
        // files give 1 to 12, whatever their names.
        int count = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "Level*.json").Length;
        for (int n = 1; n <= count; n++)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_levels_counter_and_number_stand_out_from_what_is_behind_them(int level)
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = shots.Screen("play", "--level", level.ToString(CultureInfo.InvariantCulture)).CleanPicture();
        // The counter stands in the level's world and not on the canvas, so its box and ink are
        // worked out from the level and the picture's width.
        var (counter, ink) = shots.Canvas.WorldTextBox(level, "EndLand/Counter", GameShots.Width);

        AssertReadable(png, counter, Bytes(ink), $"level {level} counter");
        shots.Canvas.Show(StartScreen.Play);
        AssertReadable(png, shots.Canvas.Box("Main/LevelNumber"), Ink("Main/LevelNumber/Label"), $"level {level} number");
    }

    [Fact]
    public void The_lost_card_says_what_happened_and_leaves_no_hole_between_its_buttons()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = shots.Screen("gameover-lost").CleanPicture();
        shots.Canvas.Show(StartScreen.GameOverLost);
        var panel = shots.Canvas.Box("PopupGameOver/Panel");
        var reason = shots.Canvas.Box("PopupGameOver/Panel/Reason");
        var face = Bytes(shots.Canvas.Object("PopupGameOver/Panel").GetComponent<Image>()!.color);

        AssertReadable(png, reason, Ink("PopupGameOver/Panel/Reason"), "reason line");
        AssertReadable(png, shots.Canvas.Box("PopupGameOver/Panel/Title"), Ink("PopupGameOver/Panel/Title"), "card title");

        // Down the card's middle from under the reason line: bare card runs only between
        // neighbours and below the last button, never a button's height.
        int x = panel.X + panel.Width / 2;
        int longest = 0, run = 0;
        for (int y = reason.Y + reason.Height; y < panel.Y + panel.Height; y++)
        {
            // Counts bare rows in a row and starts again at any other colour: 3 bare, 1 button, 5
            // bare gives runs of 3 and 5, so longest is 5. Rows in the card's bottom room don't
            // raise it.
            run = PngPixels.Distance(png[x, y], face) <= 3 ? run + 1 : 0;
            bool bottomRoom = y >= panel.Y + panel.Height - (int)(GameOverCard.BottomRoom * Scale);
            if (!bottomRoom)
                longest = Math.Max(longest, run);
        }

        // The pitch is in canvas units, hence Scale. Ordinary gaps stay under half a pitch, while
        // a button's empty place would exceed it.
        Assert.True(longest < GameOverCard.ButtonPitch * 0.5f * Scale, $"a bare stretch of {longest} px between the buttons");
    }

    [Fact]
    public void A_frame_in_the_middle_of_the_win_celebration_shows_confetti_and_a_lost_level_does_not()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        // Both pictures are taken at the same frame, so the outcome is what differs between them.
        var won = shots.ScreenAt(45, "gameover-won").CleanPicture();
        var lost = shots.ScreenAt(45, "gameover-lost").CleanPicture();
        shots.Canvas.Show(StartScreen.GameOverWon);
        var panel = shots.Canvas.Box("PopupGameOver/Panel");

        int Confetti(PngPixels png)
        {
            int n = 0;
            // Cream is the card's own face; the other colours are confetti only.
            foreach (var colour in Palette.Confetti)
            {
                if (colour == Palette.Flash)
                    continue;
                var c = Bytes(colour);
                // Subtracts the card's area, whose own artwork may use these colours: 2000 matches
                // in the picture with 300 on the card count as 1700.
                n += png.Count(0, 0, png.Width, png.Height, p => PngPixels.Distance(p, c) <= 6)
                    - png.Count(panel.X, panel.Y, panel.X + panel.Width, panel.Y + panel.Height, p => PngPixels.Distance(p, c) <= 6);
            }

            return n;
        }

        int wonPieces = Confetti(won), lostPieces = Confetti(lost);
        output.WriteLine($"confetti-coloured pixels off the card: won {wonPieces}, lost {lostPieces}");
        Assert.True(wonPieces > 1500, $"{wonPieces} confetti-coloured pixels mid-celebration");
        // Not zero, so a few stray pixels of a similar colour don't fail the test.
        Assert.True(lostPieces < 50, $"{lostPieces} confetti-coloured pixels after a loss");
    }

    [Fact]
    public void The_home_screen_shows_the_games_world_behind_its_title()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = shots.Screen("home").CleanPicture();
        (byte, byte, byte) cliff = (0xE0, 0xA4, 0x58), rope = Bytes(Palette.RopeReady);

        // Counts over the whole picture, so the thresholds below prove that cliff and rope are
        // drawn, not where.
        int Near((byte, byte, byte) c) => png.Count(0, 0, png.Width, png.Height, p => PngPixels.Distance(p, c) <= 4);
        Assert.True(Near(cliff) > 10_000, $"{Near(cliff)} pixels of the start cliff");
        Assert.True(Near(rope) > 500, $"{Near(rope)} pixels of the rope");
        shots.Canvas.Show(StartScreen.Home);
        AssertReadable(png, shots.Canvas.Box("Home/Title"), Ink("Home/Title"), "home title");
    }

    /// <summary>Window pixels per canvas unit at the test window's size.</summary>
    static float Scale => GameShots.Height / 1920f;
}

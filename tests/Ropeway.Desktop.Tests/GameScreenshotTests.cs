/*
 * Compares pictures taken from the running game with the positions and colours that the same
 * layout code gives inside the test process. GameShots starts each run on first request and keeps
 * it, so tests asking for the same flags share one picture, and it also owns the windowless
 * GameCanvas and the level sheet run. A typical test takes a picture, shows the same screen on the
 * canvas, then reads boxes and colours from the canvas and looks for them in the pixels. The
 * canvas is shared and changes with each Show, so a test must show its screen before asking for a
 * box.
 */
using System.Numerics;
using Ropeway.Desktop.Ads;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.UI;
using Xunit.Abstractions;
using EngineColor = Ropeway.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Ropeway.Desktop.Tests;

/// <summary>The real game's screens, its placeholder ads and its level sheet, each taken once and shared.</summary>
public sealed class GameShots : IDisposable
{
    /// <summary>
    /// The canvas is laid out at this size, so its boxes match a picture only when the picture is
    /// just as large; the screen test asserts that first.
    /// </summary>
    public const int Width = 1280, Height = 800;

    // Xvfb starts its pointer in the middle of the screen, over the Play button; a pointer held in
    // a corner keeps hover tints out of the pictures.
    static readonly string[] Still = ["--pointer", "5,5"];

    /// <summary>
    /// Keyed by the joined flags. A Lazy also keeps an exception its factory throws, so a run that
    /// failed to start fails each test that asks for it without being started again.
    /// </summary>
    readonly Dictionary<string, Lazy<ShotRun>> _runs = new(StringComparer.Ordinal);
    readonly Lazy<GameCanvas> _canvas = new(() => new GameCanvas(Width, Height));
    readonly Lazy<SheetRun> _sheet = new(() => new SheetRun());

    /// <summary>The game after "--screen NAME"; "home" is the game as it opens.</summary>
    public ShotRun Screen(string name, params string[] more) => Run(name == "home" ? more : ["--screen", name, .. more]);

    /// <summary>The game exactly <paramref name="frames"/> frames after start, on "--screen NAME".</summary>
    public ShotRun ScreenAt(int frames, string name) => Run(["--screen", name, "--frames-at", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>The home screen with an ad asked for after the first frame.</summary>
    public ShotRun Ad(string kind) => Run(["--show-ad", kind]);

    /// <summary>The home screen in the debug-lines view.</summary>
    public ShotRun DebugLines => Run(["--debug-lines"]);

    public GameCanvas Canvas => _canvas.Value;

    public SheetRun Sheet => _sheet.Value;

    /// <summary>
    /// The pointer flags are added after the key is made, so they are not part of it. The same
    /// flags in another order make another key and therefore another run.
    /// </summary>
    ShotRun Run(string[] flags)
    {
        string key = string.Join(' ', flags);
        // The lock is held while the run itself is made, so two callers never start windows
        // through here at the same time.
        lock (_runs)
        {
            if (!_runs.TryGetValue(key, out var run))
                _runs[key] = run = new Lazy<ShotRun>(() => At(flags, out int frames, out var rest)
                    ? ShotRun.GameAt(frames, [.. rest, .. Still])
                    : ShotRun.Game([.. flags, .. Still]));
            return run.Value;
        }
    }

    // "--frames-at N" is this fixture's own key for a run of N frames; the program never sees it.
    static bool At(string[] flags, out int frames, out string[] rest)
    {
        // For example "--screen play --frames-at 30" gives i = 2, frames = 30 and rest = "--screen
        // play". Without the key, rest is the flags unchanged and frames is 0, which the caller
        // ignores.
        int i = Array.IndexOf(flags, "--frames-at");
        frames = i >= 0 ? int.Parse(flags[i + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        rest = i >= 0 ? [.. flags[..i], .. flags[(i + 2)..]] : flags;
        return i >= 0;
    }

    public void Dispose()
    {
        foreach (var run in _runs.Values)
        {
            // Reading Value on an entry that never ran would start the game just to dispose of it.
            if (run.IsValueCreated)
                run.Value.Dispose();
        }

        if (_sheet.IsValueCreated)
            _sheet.Value.Dispose();
        if (_canvas.IsValueCreated)
            _canvas.Value.Dispose();
    }
}

/// <summary>One run of --preview-sheet.</summary>
public sealed class SheetRun : IDisposable
{
    /// <summary>
    /// Runs the program to its end within the constructor, so the properties are final once a test
    /// sees them. Without a window the exit code stays -1 and Pixels stays null.
    /// </summary>
    public SheetRun()
    {
        // A fresh name for each run keeps an earlier sheet from passing as this one's. The folder
        // is only named here, so Dispose has to check that it exists.
        Folder = Path.Combine(Path.GetTempPath(), "ropeway-sheet-" + Guid.NewGuid().ToString("N"));
        if (!DesktopProgram.CanOpenWindow)
            return;
        PngPath = Path.Combine(Folder, "sheet", "levels.png");
        using var program = DesktopProgram.Start(window: true, "--preview-sheet", PngPath);
        ExitCode = program.WaitForExit(TimeSpan.FromSeconds(120));
        Transcript = program.Transcript;
        // A missing picture is left as null rather than thrown, so the test can fail with the
        // program's transcript in its message.
        if (File.Exists(PngPath))
            Pixels = PngPixels.Load(PngPath);
    }

    public string Folder { get; }

    public string PngPath { get; } = "";

    public int ExitCode { get; } = -1;

    public string Transcript { get; } = "";

    public PngPixels? Pixels { get; }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}

[Collection(WindowCollection.Name)]
public class GameScreenshotTests(GameShots shots, ITestOutputHelper output)
{
    static (byte R, byte G, byte B) Bytes(EngineColor c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    static (byte R, byte G, byte B) Bytes(RlColor c) => (c.R, c.G, c.B);

    /// <summary>
    /// Count leaves out its right and bottom ends, so X + Width covers exactly Width columns.
    /// </summary>
    static int CountNear(PngPixels png, PixelRect box, (byte, byte, byte) colour, int tolerance) =>
        png.Count(box.X, box.Y, box.X + box.Width, box.Y + box.Height, p => PngPixels.Distance(p, colour) <= tolerance);

    static void AssertNear(PngPixels png, (int X, int Y) at, (byte R, byte G, byte B) expected, int tolerance, string what)
    {
        var pixel = png[at.X, at.Y];
        Assert.True(PngPixels.Distance(pixel, expected) <= tolerance, $"{what} at {at} is {pixel}, expected {expected}");
    }

    /// <summary>
    /// Reads the colour set on the canvas element, not a drawn pixel, so it works for a hidden
    /// element too.
    /// </summary>
    EngineColor ImageColour(string path) => shots.Canvas.Object(path).GetComponent<Image>()!.color;

    [Theory]
    // Screen, an opaque element with a point inside it clear of its words, and the screen's title.
    [InlineData("home", StartScreen.Home, "Home/BtnPlay", 0.2f, 0.5f, "Home/Title")]
    // The grid fills the list's width; the band above its first row is clear.
    [InlineData("levels", StartScreen.Levels, "Levels/Scroll", 0.5f, 0.02f, "Levels/Title")]
    [InlineData("play", StartScreen.Play, "Main/BtnPause", 0.5f, 0.15f, null)]
    [InlineData("pause", StartScreen.Pause, "PopupPause/Panel", 0.06f, 0.5f, "PopupPause/Panel/Title")]
    [InlineData("gameover-lost", StartScreen.GameOverLost, "PopupGameOver/Panel", 0.06f, 0.5f, "PopupGameOver/Panel/Title")]
    public void EachScreenDrawsItsPanelAndTitleWhereTheLayoutPutsThem(string flag, StartScreen screen, string element, float fx, float fy, string? title)
    {
        // With no window to open, the test ends here and counts as passed.
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = shots.Screen(flag).CleanPicture();
        Assert.Equal((GameShots.Width, GameShots.Height), (png.Width, png.Height));
        // Must come before At and Box below, which read the layout of whichever screen was shown
        // last.
        shots.Canvas.Show(screen);

        AssertNear(png, shots.Canvas.At(element, fx, fy), Bytes(ImageColour(element)), 3, element);
        if (title == null)
            return;
        var box = shots.Canvas.Box(title);
        var ink = Bytes(shots.Canvas.Object(title).GetComponent<Text>()!.color);
        // The wide tolerance also takes in the softened edges of the letters, which blend ink with
        // panel.
        int letters = CountNear(png, box, ink, 40);
        // The least count grows with the title's height: a box 40 pixels tall needs more than 160
        // inked pixels.
        Assert.True(letters > box.Height * 4, $"{letters} pixels of the title's colour in {box}");
    }

    [Fact]
    public void ThePlayButtonStandsOutFromTheHomeScreen()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = shots.Screen("home").CleanPicture();
        shots.Canvas.Show(StartScreen.Home);
        var button = shots.Canvas.Box("Home/BtnPlay");
        var background = Bytes(ImageColour("Home"));
        // The pill's middle band, its rounded ends left out.
        var band = new PixelRect(button.X + button.Height / 2, button.Y + button.Height / 4, button.Width - button.Height, button.Height / 2);
        // A button of 300 by 80 gives a band of 220 by 40, and all 8800 pixels must stand apart
        // from the background. Pixels of the label count as well, so its colour must differ from
        // the background too.
        int differing = png.Count(band.X, band.Y, band.X + band.Width, band.Y + band.Height, p => PngPixels.Distance(p, background) > 40);
        // The same band moved right by the button's width and 20 more lands wholly beside the
        // button, which shows that the background colour really is what surrounds it.
        int beside = CountNear(png, band with { X = band.X + button.Width + 20 }, background, 3);

        Assert.Equal(band.Width * band.Height, differing);
        Assert.Equal(band.Width * band.Height, beside);
    }

    [Fact]
    public void AWonLevelOffersTheNextOneAndALostOneDoesNot()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var won = shots.Screen("gameover-won").CleanPicture();
        var lost = shots.Screen("gameover-lost").CleanPicture();
        shots.Canvas.Show(StartScreen.GameOverWon);
        var next = shots.Canvas.At("PopupGameOver/Panel/BtnNextLevel", 0.15f, 0.5f);

        AssertNear(won, next, Bytes(ImageColour("PopupGameOver/Panel/BtnNextLevel")), 3, "the next-level button of a won level");
        // The lost card stacks its buttons without the hidden one: its colour is nowhere on the card.
        shots.Canvas.Show(StartScreen.GameOverLost);
        // Taken after the lost screen is shown, because the card's box must be the one that
        // belongs to the lost picture.
        var card = shots.Canvas.Box("PopupGameOver/Panel");
        Assert.Equal(0, CountNear(lost, card, Bytes(ImageColour("PopupGameOver/Panel/BtnNextLevel")), 3));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void AnAskedForAdCoversTheGameWithItsMarkedPanel(string kind)
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var run = shots.Ad(kind);
        var png = run.CleanPicture();
        // Uses the overlay's own layout for the picture's real size; the game canvas plays no part
        // in the ad tests.
        var layout = AdOverlayLayout.For(png.Width, png.Height);
        var panel = layout.Panel;

        // Three percent in from the left at half height, to stay clear of the panel's words and
        // controls.
        AssertNear(png, ((int)(panel.X + panel.Width * 0.03f), (int)(panel.Y + panel.Height * 0.5f)), Bytes(AdOverlay.PanelColor), 2, "the ad's panel");
        var title = Box(layout.Title);
        int letters = CountNear(png, title, Bytes(AdOverlay.TitleColor), 30);
        // The same box over the backdrop above the panel holds none of the title's colour.
        int above = CountNear(png, title with { Y = (int)panel.Y - title.Height - 4 }, Bytes(AdOverlay.TitleColor), 30);
        // Together with the empty box above the panel, this shows that the colour comes from the
        // title and not from the backdrop.
        Assert.True(letters > title.Height * 6, $"{letters} title-coloured pixels in {title}");
        Assert.Equal(0, above);

        var button = layout.Button;
        if (kind == "interstitial")
        {
            // The countdown sits in the close button's place until it runs out.
            AssertNear(png, ((int)(button.X + button.Width * 0.12f), (int)(button.Y + button.Height * 0.5f)), Bytes(AdOverlay.WaitingButtonColor), 2, "the waiting close button");
        }
        else
        {
            // Both ends of the bar are sampled, so the picture has to fall after playback has
            // begun and before it is complete.
            var bar = layout.Progress;
            int middle = (int)(bar.Y + bar.Height * 0.5f);
            AssertNear(png, ((int)bar.X + 2, middle), Bytes(AdOverlay.ProgressColor), 2, "the played part of the bar");
            AssertNear(png, ((int)(bar.X + bar.Width) - 3, middle), Bytes(AdOverlay.ProgressTrackColor), 2, "the part still to play");
            // The panel's colour at the button's place means that no button is drawn there yet.
            AssertNear(png, ((int)(button.X + button.Width * 0.12f), (int)(button.Y + button.Height * 0.5f)), Bytes(AdOverlay.PanelColor), 2, "no close button yet");
        }

        // The log line confirms which kind of ad was shown.
        Assert.Contains(kind == "interstitial" ? "[Shell] Interstitial shown" : "[Shell] Rewarded video shown", run.Stdout);
    }

    [Fact]
    public void TheBannerIsAStripAlongTheBottom()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = shots.Ad("banner").CleanPicture();
        var strip = AdOverlayLayout.Banner(AdPosition.Bottom, png.Width, png.Height);
        int middle = (int)(strip.Y + strip.Height * 0.5f);

        AssertNear(png, (8, middle), Bytes(AdOverlay.BannerColor), 2, "the banner's left end");
        AssertNear(png, (png.Width - 8, middle), Bytes(AdOverlay.BannerColor), 2, "the banner's right end");
        // Just above it the home screen goes on, its world drawn as without the banner (the same
        // frame of the same run).
        var plain = shots.Screen("home").CleanPicture();
        // Four rows above the strip the two pictures must agree, so a banner that is drawn too
        // tall fails here.
        AssertNear(png, (8, (int)strip.Y - 4), plain[8, (int)strip.Y - 4], 3, "the home screen above the banner");
    }

    [Fact]
    public void TheAdKeysAreNamedOnlyInTheDebugLinesView()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var on = shots.DebugLines.CleanPicture();
        var off = shots.Screen("home").CleanPicture();
        var panel = WindowShell.AdKeyHintPanel(400f, on.Height);
        // Drawn in by 8 pixels on the left and 2 rows at top and bottom, which keeps the panel's
        // rim out of the count.
        var box = new PixelRect((int)panel.X + 8, (int)panel.Y + 2, 400, (int)panel.Height - 4);

        // The home world behind is the same frame in both runs, so every pixel that differs is the hint's.
        int differing = 0;
        for (int y = box.Y; y < box.Y + box.Height; y++)
        {
            for (int x = box.X; x < box.X + box.Width; x++)
            {
                if (PngPixels.Distance(on[x, y], off[x, y]) > 8)
                    differing++;
            }
        }

        // More than half the box must differ, so the panel's fill has to show; thin letters alone
        // would not reach that.
        Assert.True(differing > box.Width * box.Height / 2, $"{differing} hint pixels in {box}");
    }

    [Fact]
    public void ThePreviewSheetHasACellForEveryLevelAndNothingElse()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var run = shots.Sheet;
        // The exit code and the file are checked before any pixel, so a failed run reports its
        // transcript.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Transcript}");
        Assert.True(run.Pixels != null, $"no sheet at {run.PngPath}\n{run.Transcript}");
        var png = run.Pixels;
        int levels = shots.Canvas.TotalLevel;
        // Division rounded up: were there 5 columns, 12 levels would give (12 + 4) / 5 = 3 rows,
        // the last one partly filled.
        int rows = (levels + PreviewSheet.Columns - 1) / PreviewSheet.Columns;
        Assert.Equal((PreviewSheet.Columns * PreviewSheet.CellWidth, rows * PreviewSheet.CellHeight), (png.Width, png.Height));

        var empty = Bytes(PreviewSheet.SheetBackground);
        // Goes on past the last level to the end of the last row, so the unused cells are checked
        // as well.
        for (int cell = 0; cell < rows * PreviewSheet.Columns; cell++)
        {
            // Cells run left to right, then down: with 5 columns, cell 7 would stand in column 2
            // of row 1, both counted from 0.
            int left = cell % PreviewSheet.Columns * PreviewSheet.CellWidth, top = cell / PreviewSheet.Columns * PreviewSheet.CellHeight;
            var colours = new HashSet<(byte, byte, byte)>();
            // Every fourth pixel in each direction is enough to tell a drawn level from a blank,
            // and the 2-pixel margin keeps neighbouring cells out.
            for (int y = top + 2; y < top + PreviewSheet.CellHeight - 2; y += 4)
            {
                for (int x = left + 2; x < left + PreviewSheet.CellWidth - 2; x += 4)
                    colours.Add(png[x, y]);
            }

            // A drawn level must show at least 8 sampled colours, so a flat fill fails. A spare
            // cell must show the sheet's background and no other colour.
            if (cell < levels)
                Assert.True(colours.Count >= 8, $"level {cell + 1}'s cell shows only {colours.Count} colours");
            else
                Assert.Equal([empty], colours);
        }
    }

    /// <summary>
    /// Each value is cut to a whole pixel on its own, so 10.7 becomes 10 and the box can be
    /// slightly smaller than the rectangle.
    /// </summary>
    static PixelRect Box(Raylib_cs.Rectangle r) => new((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
}

/*
 * Compares screenshots of the placeholder scene, taken by running the desktop program, with the
 * places and colours that DemoCanvas and PlaceholderScene give for the same window size.
 * InterfaceShots starts its runs lazily and keeps them, so tests that ask for the same window
 * share one picture, and its Dispose ends the runs that were started. Each test returns early
 * where no window can be opened, before it touches a run. A sample is only meaningful if the
 * DemoCanvas has the size of the picture it is read from.
 */
using System.Numerics;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Rendering;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>The placeholder at other window sizes, with the pointer resting on the button, and with the debug lines on.</summary>
public sealed class InterfaceShots : IDisposable
{
    public const int PortraitWidth = 500, PortraitHeight = 1000;
    public const int TinyWidth = ShellOptionsMin.Width, TinyHeight = ShellOptionsMin.Height;

    /// <summary>
    /// The pointer is worked out on a DemoCanvas of the same size as the window, so it rests on the
    /// middle of the button. With another size it would miss, and the hovered colour would not
    /// appear.
    /// </summary>
    readonly Lazy<ShotRun> _portrait = new(() =>
    {
        var (x, y) = new DemoCanvas(PortraitWidth, PortraitHeight).At("Hint Button", 0.5f, 0.5f);
        return new ShotRun("--size", $"{PortraitWidth}x{PortraitHeight}", "--pointer", $"{x},{y}");
    });

    readonly Lazy<ShotRun> _tiny = new(() => new ShotRun("--size", $"{TinyWidth}x{TinyHeight}"));

    readonly Lazy<ShotRun> _debugLines = new(() => new ShotRun("--debug-lines"));

    /// <summary>A tall window with the pointer resting on the hint button.</summary>
    public ShotRun PortraitHovered => _portrait.Value;

    /// <summary>The smallest window the shell allows.</summary>
    public ShotRun Tiny => _tiny.Value;

    /// <summary>The default window with the debug-lines view on.</summary>
    public ShotRun DebugLines => _debugLines.Value;

    public void Dispose()
    {
        foreach (var run in new[] { _portrait, _tiny, _debugLines })
        {
            // Reading Value on a run that no test asked for would start the program only to
            // dispose of it.
            if (run.IsValueCreated)
                run.Value.Dispose();
        }
    }

    static class ShellOptionsMin
    {
        /// <summary>
        /// These have to be constants, because TinyWidth and TinyHeight are built from them and are
        /// used as attribute arguments in the size theory.
        /// </summary>
        public const int Width = 320, Height = 360;
    }
}

[Collection(WindowCollection.Name)]
public class InterfaceScreenshotTests(PlaceholderScreenshot plain, InterfaceShots shots, ITestOutputHelper output)
{
    static (byte R, byte G, byte B) Bytes(Color c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    /// <summary>
    /// Multiplies channel by channel, as a button's tint works on its own colour: a channel of 0.8
    /// under a tint of 0.5 gives 0.4. A white tint leaves the colour unchanged.
    /// </summary>
    static Color Times(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B);

    static void AssertColour(PngPixels png, (int X, int Y) at, Color expected, string what)
    {
        var pixel = png[at.X, at.Y];
        // A distance of up to 2 passes, which leaves room for rounding to bytes without letting a
        // different tint through unnoticed when it is further off than that.
        Assert.True(PngPixels.Distance(pixel, Bytes(expected)) <= 2, $"{what} at {at} is {pixel}, expected {Bytes(expected)}");
    }

    static int CountNear(PngPixels png, PixelRect box, Color colour, int tolerance) =>
        png.Count(box.X, box.Y, box.X + box.Width, box.Y + box.Height, p => PngPixels.Distance(p, Bytes(colour)) <= tolerance);

    /// <summary>
    /// Attribute arguments can't hold a run, so the theory passes a name and this turns it into
    /// one. The lazy runs start here, on first use; an unknown name throws instead of falling back
    /// to the default window.
    /// </summary>
    ShotRun Run(string which) => which switch
    {
        "default" => plain,
        "portrait" => shots.PortraitHovered,
        "tiny" => shots.Tiny,
        _ => throw new ArgumentOutOfRangeException(nameof(which), which, null),
    };

    [Theory]
    [InlineData("default", 1280, 800, false)]
    [InlineData("portrait", InterfaceShots.PortraitWidth, InterfaceShots.PortraitHeight, true)]
    [InlineData("tiny", InterfaceShots.TinyWidth, InterfaceShots.TinyHeight, false)]
    public void ThePanelAndTheButtonAreDrawnWhereTheLayoutPutsThemAtEverySize(string which, int width, int height, bool hovered)
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = Run(which).CleanPicture();
        // The size is checked first, since the sample points below are laid out for the requested
        // width and height and would land elsewhere in a picture of another size.
        Assert.Equal((width, height), (png.Width, png.Height));
        var demo = new DemoCanvas(width, height);

        // Inside the rounded corners, clear of the title's letters.
        AssertColour(png, demo.At("Title Panel", 0.06f, 0.5f), PlaceholderScene.PanelColor, "the title panel's left");
        AssertColour(png, demo.At("Title Panel", 0.94f, 0.5f), PlaceholderScene.PanelColor, "the title panel's right");
        AssertColour(png, demo.At("Title Panel", 0.5f, 0.96f), PlaceholderScene.PanelColor, "the title panel's foot");

        // At rest the button is dimmed; under the pointer it lights up to its own colour.
        var tint = hovered ? PlaceholderScene.ButtonTints.highlightedColor : PlaceholderScene.ButtonTints.normalColor;
        AssertColour(png, demo.At("Hint Button", 0.2f, 0.5f), Times(PlaceholderScene.ButtonColor, tint), "the hint button");
    }

    [Fact]
    public void TheButtonsLabelIsWrittenInsideIt()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = plain.CleanPicture();
        var demo = new DemoCanvas(png.Width, png.Height);
        var button = demo.Box("Hint Button");
        var label = CountNear(png, button, PlaceholderScene.LabelColor, 16);
        // The middle of the pill's left end, clear of its curve and of the words.
        var end = new PixelRect(button.X + 4, button.Y + button.Height / 3, button.Width / 6, button.Height / 3);
        // The same colour and tolerance as the count over the whole button, but here none may be
        // found, so a label that spills towards the left edge fails even though it has plenty of
        // pixels.
        var left = CountNear(png, end, PlaceholderScene.LabelColor, 16);

        // The threshold grows with the button, so it holds at other sizes: a button 50 pixels high
        // needs more than 100 pixels of label.
        Assert.True(label > button.Height * 2, $"{label} label pixels in the button at {button}");
        Assert.Equal(0, left);
    }

    [Fact]
    public void TheLevelStripShowsTheChipsInsideItAndClipsTheOnesBeyond()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = plain.CleanPicture();
        var demo = new DemoCanvas(png.Width, png.Height);

        for (int i = 1; i <= PlaceholderScene.ChipCount; i++)
        {
            var chip = demo.Box($"Level Strip/Levels/Level {i}");
            int teal = CountNear(png, chip, PlaceholderScene.ChipColor, 24);
            // The first four chips must show their colour over more than half their box, so a 40
            // by 40 chip needs over 800 pixels. From the fifth on not one pixel may show, because
            // the strip has to clip them although the layout still gives them a box.
            if (i <= 4)
                Assert.True(teal > chip.Width * chip.Height / 2, $"chip {i} at {chip} shows {teal} chip pixels");
            else
                Assert.True(teal == 0, $"chip {i} at {chip} beyond the strip shows {teal} chip pixels");
        }
    }

    [Fact]
    public void DebugLinesShowOnlyInTheirView()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var off = plain.CleanPicture();
        var on = shots.DebugLines.CleanPicture();
        // Maps world points to pixels with a camera at the origin and the scene's own camera size.
        // If the scene's camera moved, the strip sampled below would no longer lie on the outline.
        var view = new ViewTransform(Vector2.Zero, PlaceholderScene.CameraSize, on.Width, on.Height);

        // The landing point's outline: its top edge, left of where the ring reaches up to it.
        var ring = new Vector2(5.8f - 0.4f, -2.4f + 0.55f);
        // The ring's centre is (5.4, -1.85), so this corner of the outline is at (4.85, -1.3) in
        // the world.
        var left = view.WorldToScreen(ring + new Vector2(-0.55f, 0.55f));
        // Starts 2 pixels in from the corner, runs a quarter of a unit along the edge, and reaches
        // from 3 pixels above it to 3 below, so a thin line is caught even if it is rounded to a
        // neighbouring row.
        var edge = new PixelRect((int)left.X + 2, (int)left.Y - 3, (int)(0.25f * view.PixelsPerUnit), 6);
        int whiteOn = CountNear(on, edge, Color.White, 12);
        int whiteOff = CountNear(off, edge, Color.White, 12);

        // As many white pixels as the strip is wide amounts to one unbroken row of the line. The
        // same strip must hold none with the view off, which shows that the white comes from the
        // debug lines.
        Assert.True(whiteOn >= edge.Width, $"{whiteOn} white pixels along the outline's edge at {edge}");
        Assert.Equal(0, whiteOff);
    }
}

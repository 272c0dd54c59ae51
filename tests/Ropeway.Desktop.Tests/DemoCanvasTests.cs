/*
 * Checks the placeholder scene's interface without opening a window. Each test builds its own
 * DemoCanvas at a chosen size, so no state passes from one to another. It then taps an element and
 * reads the scene objects, or compares the elements' boxes in window pixels.
 */
using Ropeway.Platform.UI;

namespace Ropeway.Desktop.Tests;

public class DemoCanvasTests
{
    [Fact]
    public void TheHintButtonHidesAndShowsTheSubtitleAndSaysWhatItWillDoNext()
    {
        var demo = new DemoCanvas(1280, 800);
        var subtitle = demo.Object("Title Panel/Subtitle");
        var label = demo.Object("Hint Button/Label").GetComponent<Text>()!;
        Assert.True(subtitle.ActiveSelf);
        Assert.Equal(PlaceholderScene.HideHint, label.text);

        demo.Tap("Hint Button");
        Assert.False(subtitle.ActiveSelf);
        Assert.Equal(PlaceholderScene.ShowHint, label.text);

        demo.Tap("Hint Button");
        Assert.True(subtitle.ActiveSelf);
        Assert.Equal(PlaceholderScene.HideHint, label.text);
    }

    [Fact]
    public void TappingTheTitlePanelClicksNothing()
    {
        var demo = new DemoCanvas(1280, 800);
        demo.Tap("Title Panel");
        Assert.True(demo.Object("Title Panel/Subtitle").ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(500, 1000)]
    [InlineData(320, 200)]
    [InlineData(7680, 4320)]
    public void ThePortraitLayoutStaysCentredAndOnScreenAtAnyWindowSize(int width, int height)
    {
        var demo = new DemoCanvas(width, height);
        foreach (var path in new[] { "Title Panel", "Level Strip", "Hint Button" })
        {
            var box = demo.Box(path);
            // Boxes are whole pixels, so a centred element may sit up to a pixel off the exact
            // middle.
            Assert.InRange(DemoCanvas.Centre(box).X, width * 0.5f - 1f, width * 0.5f + 1f);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= width && box.Y + box.Height <= height, $"{path} at {box} in {width}x{height}");
        }

        var panel = demo.Box("Title Panel");
        var strip = demo.Box("Level Strip");
        var button = demo.Box("Hint Button");
        Assert.True(panel.Y + panel.Height <= strip.Y && strip.Y + strip.Height <= button.Y, "panel, strip and button overlap");
        // The whole phone-shaped reference screen fits: its height where the window is wide, its width where it is tall.
        float scale = Math.Min(width / 1080f, height / 1920f);
        // At 1280x800 the height decides: min(1.185, 0.417) makes the 1000-unit panel about 417
        // pixels wide. At 500x1000 the width does: min(0.463, 0.521) gives about 463.
        Assert.Equal(1000f * scale, panel.Width, 1f);
    }

    [Fact]
    public void TheLastChipsLieBeyondTheStripSoTheStripMustClipThem()
    {
        var demo = new DemoCanvas(1280, 800);
        var strip = demo.Box("Level Strip");
        for (int i = 1; i <= PlaceholderScene.ChipCount; i++)
        {
            var chip = demo.Box($"Level Strip/Levels/Level {i}");
            bool inside = chip.X >= strip.X && chip.X + chip.Width <= strip.X + strip.Width;
            bool beyond = chip.X >= strip.X + strip.Width;
            // Chips 1 to 4 must lie wholly inside and the rest start at or past the right edge. A
            // chip cut by the edge satisfies neither, so it fails whichever its number.
            Assert.True(i <= 4 ? inside : beyond, $"chip {i} at {chip}, strip at {strip}");
        }
    }
}

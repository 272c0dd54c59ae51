/*
 * Checks the ad overlay's rectangles, its text and its choice of control as plain values, without
 * opening a window. Layout tests feed window sizes to AdOverlayLayout, and text tests chain Clear
 * and Append on an OverlayText and read Span. The last test joins layout and ad state, since
 * ControlAt needs both.
 */
using System.Numerics;
using Ropeway.Desktop.Ads;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Desktop.Tests;

public class AdOverlayPartsTests
{
    /// <summary>
    /// Only the top and height vary, never the width: at 1280x800 a bottom banner starts at 800 -
    /// 90 = 710, and at 320x200 a centred one at (200 - 32) / 2 = 84.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 1280, 800, 0f, 90f)]
    [InlineData(AdPosition.TopRight, 1280, 800, 0f, 90f)]
    [InlineData(AdPosition.Bottom, 1280, 800, 710f, 90f)]
    [InlineData(AdPosition.BottomLeft, 640, 480, 430f, 50f)]
    [InlineData(AdPosition.Center, 320, 200, 84f, 32f)]
    public void TheBannerSpansTheWindowAtItsEdge(AdPosition position, int width, int height, float top, float strip)
    {
        var r = AdOverlayLayout.Banner(position, width, height);
        Assert.Equal((0f, top, (float)width, strip), (r.X, r.Y, r.Width, r.Height));
    }

    [Theory]
    [InlineData(320, 200)]
    [InlineData(1280, 800)]
    [InlineData(500, 1000)]
    [InlineData(7680, 4320)]
    public void EveryPartOfTheAdFitsInsideItsPanelAndThePanelInsideTheWindow(int width, int height)
    {
        var l = AdOverlayLayout.For(width, height);
        Assert.True(Inside(l.Panel, l.Screen), $"panel {l.Panel}");
        foreach (var part in new[] { l.Title, l.Info, l.Status, l.Progress, l.Button, l.Skip })
            Assert.True(Inside(part, l.Panel), $"{part} outside the panel {l.Panel}");
        // The two controls never share a pixel, so a click means one of them.
        Assert.True(l.Skip.Y + l.Skip.Height <= l.Button.Y);
    }

    /// <summary>
    /// Edges may touch, but a rectangle without width or height fails, so a part that collapsed to
    /// nothing does not pass as fitting.
    /// </summary>
    static bool Inside(Raylib_cs.Rectangle a, Raylib_cs.Rectangle b) =>
        a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.Height <= b.Y + b.Height && a.Width > 0 && a.Height > 0;

    /// <summary>
    /// A started second counts whole: 4.01 shows 5, exactly 4 shows 4. NaN and negative times give
    /// 0, and infinity gives int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(4.01f, 5)]
    [InlineData(4f, 4)]
    [InlineData(0.001f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    public void TheCountdownShowsTheSecondsStillToGoRoundedUp(float remaining, int shown) =>
        Assert.Equal(shown, OverlayText.CountdownSeconds(remaining));

    [Fact]
    public void LinesArePutTogetherWithoutAllocatingOnceTheBufferIsBigEnough()
    {
        var text = new OverlayText();
        // These 23 characters are written before measuring starts, so the buffer already has room
        // for the loop's longest line, which is 12.
        text.Clear().Append("Reward in ").Append(int.MinValue).Append(" s");
        Assert.Equal("Reward in -2147483648 s", text.Span.ToString());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            text.Clear().Append("Close in ").Append(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Close in 999", text.Span.ToString());
    }

    [Fact]
    public void ALongLineGrowsTheBuffer()
    {
        var id = new string('x', 300);
        var text = new OverlayText().Append("Interstitial   ").Append(id);
        Assert.Equal("Interstitial   " + id, text.Span.ToString());
    }

    [Fact]
    public void TheControlUnderThePointerFollowsWhatTheAdOffers()
    {
        var l = AdOverlayLayout.For(1280, 800);
        var counting = new PlaceholderAdState(PlaceholderAdKind.Rewarded, "u", 1f, 9f, false, 0.1f, false);
        // Layout and points stay the same for both states, so a different answer can only come
        // from the fields changed here.
        var paid = counting with { CanClose = true, RewardGranted = true, RewardProgress = 1f };
        var button = new Vector2(l.Button.X + 2f, l.Button.Y + 2f);
        var skip = new Vector2(l.Skip.X + l.Skip.Width - 1f, l.Skip.Y + l.Skip.Height - 1f);

        Assert.Equal(
            (AdControl.None, AdControl.Skip, AdControl.Close, AdControl.None),
            (l.ControlAt(button, counting), l.ControlAt(skip, counting), l.ControlAt(button, paid), l.ControlAt(skip, paid)));
    }
}

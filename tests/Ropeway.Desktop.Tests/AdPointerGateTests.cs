/*
 * Plays scripted pointer frames through AdPointerGate and checks, frame by frame, whether the game
 * gets the pointer and which ad control was clicked. Sequences holds the scripts as Frame records
 * built by F, and RoutesThePointer feeds each script to one gate in order, because the answer
 * depends on where the current press began. The layout, banner strip and ad states are fixed and
 * shared by the tests. A separate test checks that routing allocates no memory.
 */
using System.Numerics;
using Ropeway.Desktop.Ads;
using Ropeway.Platform.Services.Ads;
using Rectangle = Raylib_cs.Rectangle;

namespace Ropeway.Desktop.Tests;

public class AdPointerGateTests
{
    const int Width = 1280, Height = 800;
    static readonly AdOverlayLayout Layout = AdOverlayLayout.For(Width, Height);
    static readonly Rectangle Strip = AdOverlayLayout.Banner(AdPosition.Bottom, Width, Height);

    static readonly PlaceholderAdState Counting = new(PlaceholderAdKind.Interstitial, "unit", 1f, 4f, false, 0f, false);
    /// <summary>
    /// Differs from Counting only in the finished countdown and CanClose, so a pair of rows using
    /// the two states shows what the countdown alone decides.
    /// </summary>
    static readonly PlaceholderAdState Closable = Counting with { CountdownRemaining = 0f, CanClose = true };

    static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>
    /// Well above the bottom banner, whose strip starts at y = 710 in this window, so a press here
    /// belongs to the game when no ad is up.
    /// </summary>
    static readonly Vector2 Game = new(40f, 40f);
    static readonly Vector2 CloseButton = Centre(Layout.Button);
    static readonly Vector2 SkipLink = Centre(Layout.Skip);
    static readonly Vector2 Banner = Centre(Strip);

    // One frame: where the pointer is, whether it is down, which ad is up and whether the banner is.
    public sealed record Frame(Vector2 At, bool Down, PlaceholderAdState? Ad, bool BannerUp, PointerFeed Feed, AdControl Clicked = AdControl.None);

    /// <summary>
    /// The usual case is no click and no banner, so those two come last with defaults and a row
    /// names them only when they matter.
    /// </summary>
    static Frame F(Vector2 at, bool down, PlaceholderAdState? ad, PointerFeed feed, AdControl clicked = AdControl.None, bool banner = false) =>
        new(at, down, ad, banner, feed, clicked);

    /// <summary>
    /// Each row is a reason, shown on failure, and frames whose order matters. In the second row
    /// the game holds a press when an ad appears: the first ad frame gives Lift, so the game sees
    /// its press end, and later frames give Withhold. That goes on after the ad has gone, through
    /// the release frame itself, and only the next press gives Pass. Without this the game would
    /// see the tail of an old press as a new one.
    /// </summary>
    public static TheoryData<string, Frame[]> Sequences => new()
    {
        {
            "without ads the game gets every frame",
            [F(Game, false, null, PointerFeed.Pass), F(Game, true, null, PointerFeed.Pass), F(Banner, false, null, PointerFeed.Pass)]
        },
        {
            "a press the game holds is lifted once when an ad comes, and the rest of it is nobody's",
            [
                F(Game, true, null, PointerFeed.Pass),
                F(Game, true, Counting, PointerFeed.Lift),
                F(Game, true, Counting, PointerFeed.Withhold),
                F(Game, true, null, PointerFeed.Withhold),
                F(Game, false, null, PointerFeed.Withhold),
                F(Game, true, null, PointerFeed.Pass),
            ]
        },
        {
            "presses and hovering under an ad never reach the game",
            [F(Game, false, Counting, PointerFeed.Withhold), F(Game, true, Counting, PointerFeed.Withhold), F(Game, false, Counting, PointerFeed.Withhold)]
        },
        {
            "close acts on release over the button, once the countdown is over",
            [F(CloseButton, true, Closable, PointerFeed.Withhold), F(CloseButton, false, Closable, PointerFeed.Withhold, AdControl.Close)]
        },
        {
            "the close button does nothing while the countdown runs",
            [F(CloseButton, true, Counting, PointerFeed.Withhold), F(CloseButton, false, Counting, PointerFeed.Withhold)]
        },
        {
            "skip works only while the countdown runs",
            [
                F(SkipLink, true, Counting, PointerFeed.Withhold), F(SkipLink, false, Counting, PointerFeed.Withhold, AdControl.Skip),
                F(SkipLink, true, Closable, PointerFeed.Withhold), F(SkipLink, false, Closable, PointerFeed.Withhold),
            ]
        },
        {
            "a press dragged off the button before release clicks nothing",
            [F(CloseButton, true, Closable, PointerFeed.Withhold), F(Game, false, Closable, PointerFeed.Withhold)]
        },
        {
            "a press that starts in the game and is released on the button is no click",
            [F(Game, true, null, PointerFeed.Pass), F(CloseButton, true, Closable, PointerFeed.Lift), F(CloseButton, false, Closable, PointerFeed.Withhold)]
        },
        {
            "the ad's press stays the ad's after it has gone",
            [F(CloseButton, true, Closable, PointerFeed.Withhold), F(CloseButton, true, null, PointerFeed.Withhold), F(CloseButton, false, null, PointerFeed.Withhold)]
        },
        {
            "a press that starts on the banner is the banner's, one that starts in the game stays the game's over it",
            [
                F(Banner, true, null, PointerFeed.Withhold, banner: true), F(Game, true, null, PointerFeed.Withhold, banner: true),
                F(Game, false, null, PointerFeed.Withhold, banner: true),
                F(Game, true, null, PointerFeed.Pass, banner: true), F(Banner, true, null, PointerFeed.Pass, banner: true),
                F(Banner, false, null, PointerFeed.Pass, banner: true),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void RoutesThePointer(string because, Frame[] frames)
    {
        // One gate serves the whole script, since it must remember from frame to frame who owns
        // the press. A new one per row keeps a press from leaking into the next script.
        var gate = new AdPointerGate();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            // A null strip tells the gate that no banner is up, so the same point then counts as
            // the game's.
            Rectangle? strip = f.BannerUp ? Strip : null;
            var feed = gate.Route(f.At, f.Down, Layout, f.Ad, strip, out var clicked);
            // Feed and click are compared together, so an unexpected click fails a frame even when
            // its feed is right.
            Assert.True((f.Feed, f.Clicked) == (feed, clicked), $"{because}: frame {i} gave {feed}/{clicked}, expected {f.Feed}/{f.Clicked}");
        }
    }

    [Fact]
    public void RoutingAFrameAllocatesNothing()
    {
        var gate = new AdPointerGate();
        PlaceholderAdState? ad = Closable;
        Rectangle? strip = Strip;
        // One call before measuring keeps what only a first call costs out of the count.
        gate.Route(Game, false, Layout, ad, strip, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The layout is worked out again inside the measured loop, so its own allocations
            // would count too.
            var layout = AdOverlayLayout.For(Width, Height);
            // The three remainders repeat together every 12 frames and mix point, button state and
            // ad. Frame 6 presses the close button under an ad, frame 7 releases over the banner,
            // and frame 8 presses the banner with no ad up.
            gate.Route(i % 3 == 0 ? CloseButton : Banner, i % 2 == 0, layout, i % 4 == 0 ? null : ad, strip, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

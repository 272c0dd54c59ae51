/*
 * Draws the placeholder ads with Raylib from the state handed in for each frame, keeping nothing
 * between frames but its fonts and one reused text buffer. Draw paints the banner first and the
 * full-screen ad second, so the ad covers the banner. Positions and text sizes come from
 * AdOverlayLayout, worked out again from the window size on each call, so a resized window needs
 * no extra handling. All text passes through DrawCentred, which picks a font and shrinks lines
 * that are too wide.
 */
using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Services.Ads;
using Rectangle = Raylib_cs.Rectangle;

namespace Ropeway.Desktop.Ads;

/// <summary>
/// Draws the desktop's placeholder ads over everything: the full-screen ad as a clearly marked
/// panel with its kind, unit id and countdown (and the rewarded video's progress), and the
/// banner as a strip at its edge. Reads the ads service's state, never changes it.
/// </summary>
public sealed class AdOverlay
{
    public const string TitleText = "AD \u2014 placeholder";
    public const string InterstitialName = "Interstitial";
    public const string RewardedName = "Rewarded video";

    // The placeholder service does not pause anything, and neither does a phone's ad.
    const string UnderneathText = "The game goes on underneath";

    public static readonly Color BackdropColor = new(10, 8, 20, 215);
    public static readonly Color PanelColor = new(92, 48, 140, 255);
    public static readonly Color TitleColor = new(255, 210, 60, 255);
    public static readonly Color TextColor = new(240, 236, 250, 255);
    public static readonly Color ButtonColor = new(52, 178, 110, 255);
    public static readonly Color WaitingButtonColor = new(122, 100, 150, 255);
    public static readonly Color ProgressTrackColor = new(58, 28, 92, 255);
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below TitleColor, and
    /// BannerColor below PanelColor; placed earlier, they would copy an empty, transparent colour.
    /// </summary>
    public static readonly Color ProgressColor = TitleColor;
    public static readonly Color BannerColor = PanelColor;

    readonly GameFont _font;
    readonly GameFont _smallFont;
    /// <summary>
    /// Shared by all the composed lines: each must be drawn before the next Clear, because its Span
    /// reads this same buffer.
    /// </summary>
    readonly OverlayText _line = new();

    public AdOverlay(GameFont font, GameFont smallFont)
    {
        _font = font;
        _smallFont = smallFont;
    }

    public void Draw(PlaceholderAdState? ad, PlaceholderBannerState? banner, int width, int height)
    {
        if (banner is { IsVisible: true } strip)
            DrawBanner(strip, width, height);
        if (ad is { } shown)
            DrawAd(shown, AdOverlayLayout.For(width, height));
    }

    void DrawBanner(in PlaceholderBannerState banner, int width, int height)
    {
        var strip = AdOverlayLayout.Banner(banner.Position, width, height);
        Raylib.DrawRectangleRec(strip, BannerColor);
        Raylib.DrawRectangleLinesEx(strip, 2f, TitleColor);
        _line.Clear().Append(TitleText).Append(" banner   ").Append(banner.AdUnitId);
        // The text height follows the strip: a 90 pixel strip gets 36 pixel text.
        DrawCentred(_line.Span, strip, strip.Height * 0.4f, TextColor);
    }

    void DrawAd(in PlaceholderAdState ad, in AdOverlayLayout layout)
    {
        Raylib.DrawRectangleRec(layout.Screen, BackdropColor);
        Raylib.DrawRectangleRounded(layout.Panel, 0.08f, 0, PanelColor);
        DrawCentred(TitleText, layout.Title, layout.TitleSize, TitleColor);

        bool rewarded = ad.Kind == PlaceholderAdKind.Rewarded;
        _line.Clear().Append(rewarded ? RewardedName : InterstitialName).Append("   ").Append(ad.AdUnitId);
        DrawCentred(_line.Span, layout.Info, layout.InfoSize, TextColor);

        // Used by the reward line and by the interstitial's waiting button, whichever applies.
        int seconds = OverlayText.CountdownSeconds(ad.CountdownRemaining);
        if (rewarded)
        {
            if (ad.RewardGranted)
                _line.Clear().Append("Reward granted");
            else
                _line.Clear().Append("Reward in ").Append(seconds).Append(" s");
            DrawCentred(_line.Span, layout.Status, layout.StatusSize, TextColor);

            var track = layout.Progress;
            Raylib.DrawRectangleRec(track, ProgressTrackColor);
            // Clamped so the bar cannot leave its track; a share of 0.25 fills the left quarter,
            // and zero draws no bar.
            float share = Math.Clamp(ad.RewardProgress, 0f, 1f);
            if (share > 0f)
                Raylib.DrawRectangleRec(new Rectangle(track.X, track.Y, track.Width * share, track.Height), ProgressColor);
        }

        // This matches AdOverlayLayout.ControlAt, which answers to Button when the ad can close
        // and to Skip otherwise. Change both together, or the control on screen will not be the
        // one that responds.
        if (ad.CanClose)
        {
            DrawButton(layout.Button, ButtonColor);
            DrawCentred("Close", layout.Button, layout.ButtonTextSize, TextColor);
        }
        else
        {
            // A rewarded ad already shows its countdown in the status line, so only the
            // interstitial uses that line for the note and draws a waiting button. That button is
            // only a display: until the ad can close, Skip alone responds.
            if (!rewarded)
            {
                DrawCentred(UnderneathText, layout.Status, layout.StatusSize * 0.7f, TextColor);
                DrawButton(layout.Button, WaitingButtonColor);
                _line.Clear().Append("Close in ").Append(seconds);
                DrawCentred(_line.Span, layout.Button, layout.ButtonTextSize, TextColor);
            }

            DrawCentred(rewarded ? "Skip (no reward)" : "Skip", layout.Skip, layout.SkipTextSize, TextColor);
        }
    }

    static void DrawButton(Rectangle rect, Color color) => Raylib.DrawRectangleRounded(rect, 1f, 0, color);

    // Shrinks a line that would run over its box, such as a long unit id in a small window.
    void DrawCentred(ReadOnlySpan<char> text, Rectangle box, float pixelHeight, Color color)
    {
        // Written as a negated comparison so that a NaN height is turned away as well as one below
        // a pixel.
        if (text.IsEmpty || !(pixelHeight >= 1f))
            return;
        // Chosen by the height asked for, before any shrinking, and kept afterwards, so both
        // measurements and the drawing use the same font.
        var font = pixelHeight <= _smallFont.BaseSize ? _smallFont : _font;
        var size = font.Measure(text, pixelHeight);
        if (size.X > box.Width && size.X > 0f)
        {
            // Text 400 wide at height 40 in a box 300 wide drops to height 30. A very narrow
            // window can give the Info box a negative width; the height then turns negative and
            // the check below draws nothing.
            pixelHeight *= box.Width / size.X;
            if (pixelHeight < 1f)
                return;
            // Measured again because the centring below needs the size at the reduced height.
            size = font.Measure(text, pixelHeight);
        }

        var at = new Vector2(box.X + (box.Width - size.X) * 0.5f, box.Y + (box.Height - size.Y) * 0.5f);
        font.Draw(text, at, Vector2.Zero, 0f, pixelHeight, color);
    }
}

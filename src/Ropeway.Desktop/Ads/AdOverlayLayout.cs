using System.Numerics;
using Ropeway.Platform.Services.Ads;
using Rectangle = Raylib_cs.Rectangle;

namespace Ropeway.Desktop.Ads;

/// <summary>
/// Where the placeholder ad's parts stand in a window of a given size, in pixels from the top
/// left. Everything scales with the panel's height, so the smallest window still fits it all.
/// </summary>
public readonly struct AdOverlayLayout
{
    const float MaxPanelWidth = 820f, MaxPanelHeight = 560f;

    AdOverlayLayout(int width, int height)
    {
        float panelWidth = MathF.Min(width * 0.9f, MaxPanelWidth);
        float panelHeight = MathF.Min(height * 0.86f, MaxPanelHeight);
        float unit = panelHeight / 100f;
        float left = (width - panelWidth) * 0.5f, top = (height - panelHeight) * 0.5f;

        Screen = new Rectangle(0f, 0f, width, height);
        Panel = new Rectangle(left, top, panelWidth, panelHeight);
        Title = new Rectangle(left, top + 10f * unit, panelWidth, 16f * unit);
        Info = new Rectangle(left + 4f * unit, top + 29f * unit, panelWidth - 8f * unit, 8f * unit);
        Status = new Rectangle(left, top + 45f * unit, panelWidth, 10f * unit);
        float barWidth = panelWidth * 0.7f;
        Progress = new Rectangle(left + (panelWidth - barWidth) * 0.5f, top + 59f * unit, barWidth, 5f * unit);
        float buttonWidth = MathF.Min(panelWidth * 0.5f, 60f * unit);
        Button = new Rectangle(left + (panelWidth - buttonWidth) * 0.5f, top + 72f * unit, buttonWidth, 15f * unit);
        Skip = new Rectangle(left + panelWidth - 44f * unit, top + 2f * unit, 42f * unit, 9f * unit);
        TitleSize = 12f * unit;
        InfoSize = 5.5f * unit;
        StatusSize = 8f * unit;
        ButtonTextSize = 7.5f * unit;
        SkipTextSize = 5f * unit;
    }

    public static AdOverlayLayout For(int width, int height) => new(Math.Max(1, width), Math.Max(1, height));

    public Rectangle Screen { get; }

    public Rectangle Panel { get; }

    /// <summary>"AD — placeholder".</summary>
    public Rectangle Title { get; }

    /// <summary>The ad's kind and unit id.</summary>
    public Rectangle Info { get; }

    /// <summary>The rewarded video's "Reward in N s", and then the word that it has paid.</summary>
    public Rectangle Status { get; }

    /// <summary>The rewarded video's progress bar.</summary>
    public Rectangle Progress { get; }

    /// <summary>"Close in N" while the countdown runs, then the close button.</summary>
    public Rectangle Button { get; }

    /// <summary>The way out before the countdown is over, top right of the panel.</summary>
    public Rectangle Skip { get; }

    public float TitleSize { get; }

    public float InfoSize { get; }

    public float StatusSize { get; }

    public float ButtonTextSize { get; }

    public float SkipTextSize { get; }

    /// <summary>
    /// The banner's strip. The game asks for the smart size, which spans the screen whatever the
    /// corner asked for, so the corners sit along the top or bottom edge; the height follows the
    /// window's height as the phone service picks it.
    /// </summary>
    public static Rectangle Banner(AdPosition position, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float strip = height <= 400 ? 32f : height <= 720 ? 50f : 90f;
        float top = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => (height - strip) * 0.5f,
            _ => height - strip,
        };
        return new Rectangle(0f, top, width, strip);
    }

    /// <summary>The control of the ad under a window pixel, given what the ad offers now.</summary>
    public AdControl ControlAt(Vector2 point, in PlaceholderAdState ad)
    {
        if (ad.CanClose)
            return Contains(Button, point) ? AdControl.Close : AdControl.None;
        return Contains(Skip, point) ? AdControl.Skip : AdControl.None;
    }

    public static bool Contains(Rectangle r, Vector2 p) =>
        p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}

/// <summary>The placeholder ad's two controls.</summary>
public enum AdControl
{
    None,
    /// <summary>Once the countdown is over (or the video has paid): the ad goes.</summary>
    Close,
    /// <summary>While the countdown runs: the ad goes at once, and a video pays nothing.</summary>
    Skip,
}

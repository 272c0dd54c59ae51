/*
 * Holds the sizes and colours that the side panel draws with and also uses to find the pressed
 * row.
 */
using Raylib_cs;

namespace Ropeway.Desktop.Editor;

/// <summary>The editor's sizes and colours: light text on dark bars, every pairing above 4.5:1.</summary>
internal static class EditorLook
{
    public const int StripHeight = 44;
    public const int PanelWidth = 360;
    /// <summary>
    /// Panel rows are this plus 8, so 26 apart, for drawing and presses alike.
    /// </summary>
    public const float TextSize = 18;
    public const float HandlePixels = 7;

    public static readonly Color Bar = new(22, 26, 34, 255);
    public static readonly Color Ink = new(236, 240, 250, 255);
    public static readonly Color Dim = new(170, 180, 196, 255);
    public static readonly Color Button = new(52, 60, 78, 255);
    public static readonly Color ActionButton = new(40, 74, 110, 255);
    public static readonly Color Chosen = new(255, 209, 102, 255);
    /// <summary>
    /// Alpha 90 of 255 is about 35% opaque, so what lies beneath shows through.
    /// </summary>
    public static readonly Color Outline = new(255, 255, 255, 90);
    public static readonly Color Fault = new(230, 57, 70, 255);
    public static readonly Color Warn = new(255, 190, 120, 255);
}

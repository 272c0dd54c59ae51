using Ropeway.Desktop.Rendering;
using Ropeway.Game.Flow;
using Ropeway.Platform.UI;
using Xunit.Abstractions;
using EngineColor = Ropeway.Platform.Rendering.Color;

namespace Ropeway.Desktop.Tests;

/// <summary>What a sliding switch must show in a picture of the window: a readable label and state word, and its knob at the end that matches its state.</summary>
static class SwitchPicture
{
    const double MinimumContrast = 4.5;

    static (byte R, byte G, byte B) Bytes(EngineColor c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    /// <param name="path">The switch's object under the canvas, e.g. "Home/MusicToggle".</param>
    public static void AssertShows(GameShots shots, PngPixels png, string path, bool on, ITestOutputHelper output)
    {
        var look = shots.Canvas.Object(path).GetComponent<SwitchLook>()!;
        var track = shots.Canvas.Box(path + "/Track");
        var label = shots.Canvas.Box(path + "/Label");
        var knob = Bytes(look.knob!.GetComponent<Image>()!.color);
        var trackColour = Bytes(on ? look.onColor : look.offColor);
        string state = $"{path} {(on ? "on" : "off")}";

        // The label up to the track, where its words are; the word on the track, against the track.
        var ink = shots.Canvas.Object(path + "/Label").GetComponent<Text>()!.color;
        Contrast.AssertReadable(png, label with { Width = track.X - label.X }, Bytes(ink), state + " label", output, MinimumContrast);
        Contrast.AssertReadable(png, track, Bytes(look.state!.color), state + " word", output, MinimumContrast);

        // Near each end of the track, clear of the word: the knob at one end, the bare track at the other.
        int y = track.Y + track.Height / 2;
        var left = png[track.X + track.Width * 7 / 100, y];
        var right = png[track.X + track.Width * 93 / 100, y];
        var (knobAt, bareAt) = on ? (right, left) : (left, right);
        Assert.True(PngPixels.Distance(knobAt, knob) <= 6, $"{state}: the knob's end is {knobAt}, expected {knob}");
        Assert.True(PngPixels.Distance(bareAt, trackColour) <= 6, $"{state}: the bare end is {bareAt}, expected {trackColour}");
    }
}

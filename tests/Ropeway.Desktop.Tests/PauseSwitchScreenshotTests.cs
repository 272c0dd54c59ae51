using Ropeway.Desktop.Rendering;
using Ropeway.Game.Flow;
using Ropeway.Platform.UI;
using Xunit.Abstractions;
using EngineColor = Ropeway.Platform.Rendering.Color;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The pause card's switches as the window draws them: every label and state word readable, and
/// each knob at the end that matches its state, as shipped (all on) and with the music stored off.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseSwitchScreenshotTests(GameShots shots, ITestOutputHelper output) : IDisposable
{
    const double MinimumContrast = 4.5;
    static readonly string[] Switches = ["MusicToggle", "SoundToggle", "ShakeToggle"];

    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-pause-switch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    static (byte R, byte G, byte B) Bytes(EngineColor c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    PngPixels PausedWithMusicStoredOff()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"musicOn\": 0 }");
        var png = Path.Combine(_folder, "pause.png");
        using var program = DesktopProgram.Start(window: true, "--screen", "pause", "--level", "1", "--frames", "60", "--screenshot", png, "--data-dir", data, "--pointer", "5,5");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(120)) == 0, program.Transcript);
        return PngPixels.Load(png);
    }

    void AssertReadable(PngPixels png, PixelRect box, EngineColor ink, string what) =>
        Contrast.AssertReadable(png, box, Bytes(ink), what, output, MinimumContrast);

    void AssertSwitch(PngPixels png, string name, bool on)
    {
        string path = "PopupPause/Panel/" + name;
        var look = shots.Canvas.Object(path).GetComponent<SwitchLook>()!;
        var track = shots.Canvas.Box(path + "/Track");
        var label = shots.Canvas.Box(path + "/Label");
        var knob = Bytes(look.knob!.GetComponent<Image>()!.color);
        var trackColour = Bytes(on ? look.onColor : look.offColor);
        string state = $"{name} {(on ? "on" : "off")}";

        // The label up to the track, where its words are; the word on the track, against the track.
        AssertReadable(png, label with { Width = track.X - label.X }, shots.Canvas.Object(path + "/Label").GetComponent<Text>()!.color, state + " label");
        AssertReadable(png, track, look.state!.color, state + " word");

        // Near each end of the track, clear of the word: the knob at one end, the bare track at the other.
        int y = track.Y + track.Height / 2;
        var left = png[track.X + track.Width * 7 / 100, y];
        var right = png[track.X + track.Width * 93 / 100, y];
        var (knobAt, bareAt) = on ? (right, left) : (left, right);
        Assert.True(PngPixels.Distance(knobAt, knob) <= 6, $"{state}: the knob's end is {knobAt}, expected {knob}");
        Assert.True(PngPixels.Distance(bareAt, trackColour) <= 6, $"{state}: the bare end is {bareAt}, expected {trackColour}");
    }

    [Fact]
    public void Every_switch_reads_on_as_shipped_and_the_music_reads_off_when_stored_off()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var shipped = shots.Screen("pause").CleanPicture();
        shots.Canvas.Show(StartScreen.Pause);
        foreach (var name in Switches)
            AssertSwitch(shipped, name, on: true);

        var stored = PausedWithMusicStoredOff();
        shots.Canvas.Show(StartScreen.Pause);
        AssertSwitch(stored, "MusicToggle", on: false);
        AssertSwitch(stored, "SoundToggle", on: true);
        AssertSwitch(stored, "ShakeToggle", on: true);
    }
}

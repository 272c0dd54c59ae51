/*
 * Photographs the pause card twice, once with the shared shipped run and once with a data folder
 * whose settings turn the music off, and hands each switch to SwitchPicture.AssertShows with the
 * state it should show. The private folder is made only for the stored run and is deleted in
 * Dispose.
 */
using Ropeway.Desktop.Rendering;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The pause card's switches as the window draws them: every label and state word readable, and
/// each knob at the end that matches its state, as shipped (all on) and with the music stored off.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseSwitchScreenshotTests(GameShots shots, ITestOutputHelper output) : IDisposable
{
    static readonly string[] Switches = ["MusicToggle", "SoundToggle", "ShakeToggle"];

    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-pause-switch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    PngPixels PausedWithMusicStoredOff()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // The file has to exist before the program starts. It names only the music, so the test
        // also requires that settings missing from the file still read on.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"musicOn\": 0 }");
        var png = Path.Combine(_folder, "pause.png");
        using var program = DesktopProgram.Start(window: true, "--screen", "pause", "--level", "1", "--frames", "60", "--screenshot", png, "--data-dir", data, "--pointer", "5,5");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(120)) == 0, program.Transcript);
        return PngPixels.Load(png);
    }

    void AssertSwitch(PngPixels png, string name, bool on) =>
        SwitchPicture.AssertShows(shots, png, "PopupPause/Panel/" + name, on, output);

    [Fact]
    public void Every_switch_reads_on_as_shipped_and_the_music_reads_off_when_stored_off()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var shipped = shots.Screen("pause").CleanPicture();
        // The canvas is shared with other tests, which may have left it on another screen, so the
        // pause card is put up before switches are looked for by their path under PopupPause.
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

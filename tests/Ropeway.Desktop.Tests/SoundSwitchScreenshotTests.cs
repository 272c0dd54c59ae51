/*
 * Checks the home screen's two sound switches in pictures of the window. The first picture is the
 * shared "home" shot held by GameShots; the second comes from a program started here on a data
 * folder whose settings turn music off. Both go through AssertSwitch to SwitchPicture, which reads
 * the label, the state word and the knob's end.
 */
using Ropeway.Desktop.Rendering;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>The home screen's Music and Sounds switches as the window draws them, in the pause card's sliding look: on as shipped, off as stored.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundSwitchScreenshotTests(GameShots shots, ITestOutputHelper output) : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-switch-shot-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder exists only once the test has created its data directory, so an early return
    /// leaves nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    void AssertSwitch(PngPixels png, string toggle, bool on) =>
        SwitchPicture.AssertShows(shots, png, "Home/" + toggle, on, output);

    [Fact]
    public void Both_switches_show_on_when_nothing_is_stored_and_music_shows_off_when_stored_off()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var shipped = shots.Screen("home");
        Assert.True(shipped.ExitCode == 0, shipped.Transcript);
        AssertSwitch(shipped.Pixels!, "MusicToggle", on: true);
        AssertSwitch(shipped.Pixels!, "SoundToggle", on: true);

        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Only musicOn is stored, so the sound switch must still come up on.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"musicOn\": 0 }");
        var png = Path.Combine(_folder, "home.png");
        using var program = DesktopProgram.Start(window: true, "--frames", "30", "--screenshot", png, "--data-dir", data, "--pointer", "5,5");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(120)) == 0, program.Transcript);

        var stored = PngPixels.Load(png);
        AssertSwitch(stored, "MusicToggle", on: false);
        AssertSwitch(stored, "SoundToggle", on: true);
    }
}

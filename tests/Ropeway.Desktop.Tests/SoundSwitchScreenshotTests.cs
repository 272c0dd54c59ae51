using Ropeway.Desktop.Rendering;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>The home screen's Music and Sounds switches as the window draws them, on as shipped and off as stored.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundSwitchScreenshotTests(GameShots shots, ITestOutputHelper output) : IDisposable
{
    static readonly (byte R, byte G, byte B) Check = (0x2E, 0xA6, 0xA0);
    static readonly (byte R, byte G, byte B) EmptyBox = (0xFF, 0xF7, 0xEC);

    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-switch-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    void AssertMark(PngPixels png, string toggle, (byte R, byte G, byte B) expected, string what)
    {
        var (x, y) = shots.Canvas.At($"Home/{toggle}/Box/Check", 0.5f, 0.5f);
        var pixel = png[x, y];
        Assert.True(PngPixels.Distance(pixel, expected) <= 6, $"{what}: {toggle} at ({x}, {y}) is {pixel}, expected {expected}");
    }

    [Fact]
    public void Both_switches_show_on_when_nothing_is_stored_and_music_shows_off_when_stored_off()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var shipped = shots.Screen("home");
        Assert.True(shipped.ExitCode == 0, shipped.Transcript);
        AssertMark(shipped.Pixels!, "MusicToggle", Check, "as shipped");
        AssertMark(shipped.Pixels!, "SoundToggle", Check, "as shipped");

        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"musicOn\": 0 }");
        var png = Path.Combine(_folder, "home.png");
        using var program = DesktopProgram.Start(window: true, "--frames", "30", "--screenshot", png, "--data-dir", data, "--pointer", "5,5");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(120)) == 0, program.Transcript);

        var stored = PngPixels.Load(png);
        AssertMark(stored, "MusicToggle", EmptyBox, "music stored off");
        AssertMark(stored, "SoundToggle", Check, "music stored off");
    }
}

using System.Numerics;
using Ropeway.Desktop.Rendering;
using Ropeway.Platform.Rendering;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>Runs the program for 30 frames with the given flags and keeps its screenshot.</summary>
public class ShotRun : IDisposable
{
    /// <summary>The shell's demo scene with the given flags.</summary>
    public ShotRun(params string[] flags)
        : this(demo: true, flags)
    {
    }

    /// <summary>
    /// The real game with the given flags, a second in: long enough for a screen's fade and a
    /// popup's motion to come to rest.
    /// </summary>
    public static ShotRun Game(params string[] flags) => new(demo: false, flags, frames: 60);

    /// <summary>The real game after exactly <paramref name="frames"/> frames, for a picture in the middle of a motion.</summary>
    public static ShotRun GameAt(int frames, params string[] flags) => new(demo: false, flags, frames);

    ShotRun(bool demo, string[] flags, int frames = 30)
    {
        Frames = frames;
        Folder = Path.Combine(Path.GetTempPath(), "ropeway-shot-" + Guid.NewGuid().ToString("N"));
        if (!DesktopProgram.CanOpenWindow)
            return;

        // The screenshot goes into folders that do not exist yet.
        PngPath = Path.Combine(Folder, "shots", "deeper", "out.png");
        string[] args = [.. demo ? ["--demo"] : Array.Empty<string>(), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", PngPath, "--data-dir", Path.Combine(Folder, "data"), .. flags];
        using var program = DesktopProgram.Start(window: true, SteadyCode, args);
        ExitCode = program.WaitForExit(TimeSpan.FromSeconds(120));
        Transcript = program.Transcript;
        Stdout = program.Stdout;
        Stderr = program.Stderr;
        if (File.Exists(PngPath))
            Pixels = PngPixels.Load(PngPath);
    }

    /// <summary>
    /// These runs hold the drawing to no allocation at all, so the code they measure is compiled
    /// once, fully, as the Release pass does: a runtime recompiling a hot method in the middle of
    /// a frame (on a loaded machine, at a moment nobody chose) is not the game allocating.
    /// </summary>
    static readonly Dictionary<string, string> SteadyCode = new() { ["DOTNET_TieredCompilation"] = "0" };

    public string Folder { get; }

    public int Frames { get; }

    public string PngPath { get; } = "";

    public int ExitCode { get; } = -1;

    public string Transcript { get; } = "";

    public string Stdout { get; } = "";

    public string Stderr { get; } = "";

    public PngPixels? Pixels { get; }

    /// <summary>The picture of a clean run: exit code 0, no errors, nothing allocated while drawing after warm-up.</summary>
    public PngPixels CleanPicture()
    {
        Assert.True(ExitCode == 0, $"exit code {ExitCode}\n{Transcript}");
        Assert.True(Pixels != null, $"no screenshot at {PngPath}\n{Transcript}");
        Assert.False(Stderr.Contains("ERROR", StringComparison.Ordinal), Transcript);
        // The whole transcript on failure: the quit line says how much was allocated, and the
        // lines before it say what the game was doing.
        string clean = $"drawing allocated 0 bytes in {Frames - 10} frames after warm-up";
        Assert.True(Stdout.Contains(clean, StringComparison.Ordinal), $"expected \"{clean}\"\n{Transcript}");
        return Pixels;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>The placeholder scene at the default window size, shared by the window tests.</summary>
public sealed class PlaceholderScreenshot : ShotRun;

[Collection(WindowCollection.Name)]
public class ScreenshotTests(PlaceholderScreenshot shot, ITestOutputHelper output)
{
    static (byte R, byte G, byte B) Bytes(Color c) => (RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B));

    PngPixels Pixels()
    {
        Assert.True(shot.ExitCode == 0, $"exit code {shot.ExitCode}\n{shot.Transcript}");
        Assert.True(shot.Pixels != null, $"no screenshot at {shot.PngPath}\n{shot.Transcript}");
        return shot.Pixels;
    }

    ViewTransform View(PngPixels png) => new(Vector2.Zero, PlaceholderScene.CameraSize, png.Width, png.Height);

    [Fact]
    public void RunsCleanlyWithTheBundledFontAndAllocationFreeDrawing()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        Pixels();
        Assert.Contains("[Shell] Screenshot saved to", shot.Stdout);
        Assert.True(shot.Stderr.Length == 0 || !shot.Stderr.Contains("ERROR", StringComparison.Ordinal), shot.Transcript);
        Assert.Contains("drawing allocated 0 bytes in 20 frames after warm-up", shot.Stdout);
    }

    [Fact]
    public void IsAPictureNotABlankScreen()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = Pixels();
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 8)
        {
            for (int x = 0; x < png.Width; x += 8)
                colours.Add(png[x, y]);
        }

        Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours");
    }

    [Fact]
    public void ACornerShowsTheCameraBackground()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = Pixels();
        var corner = png[png.Width - 3, 2];
        Assert.True(PngPixels.Distance(corner, Bytes(PlaceholderScene.Sky)) <= 2, $"top right corner is {corner}");
    }

    [Fact]
    public void WorldTextIsWrittenWhereTheCameraPutsIt()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = Pixels();
        var view = View(png);
        var centre = view.WorldToScreen(PlaceholderScene.CounterPosition);
        float height = PlaceholderScene.CounterFontSize * view.PixelsPerUnit;
        var ink = Bytes(PlaceholderScene.TitleColor);
        bool IsInk((byte R, byte G, byte B) p) => PngPixels.Distance(p, ink) <= 8;

        int inside = png.Count((int)(centre.X - height), (int)(centre.Y - 0.4f * height),
            (int)(centre.X + height), (int)(centre.Y + 0.4f * height), IsInk);
        // The same box a text's height higher is open sky.
        int above = png.Count((int)(centre.X - height), (int)(centre.Y - 1.4f * height),
            (int)(centre.X + height), (int)(centre.Y - 0.6f * height), IsInk);

        Assert.True(inside > height * height * 0.15f, $"{inside} counter-coloured pixels around {centre}");
        Assert.Equal(0, above);
    }

    [Fact]
    public void TheFrameRateCounterIsDrawnBottomLeft()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var png = Pixels();
        var sky = Bytes(PlaceholderScene.Sky);
        int bottom = png.Height - 8;
        int panel = png.Count(8, bottom - 26, 70, bottom, p => PngPixels.Distance(p, sky) > 12);
        int letters = png.Count(8, bottom - 26, 90, bottom, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(panel > 800, $"{panel} panel pixels");
        Assert.True(letters > 40, $"{letters} letter pixels");
    }
}

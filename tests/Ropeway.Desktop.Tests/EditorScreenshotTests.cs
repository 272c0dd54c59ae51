using Ropeway.Desktop.Editor;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>The editor opened on a level whose cannon has no bullet speed: it opens on the cannon, marked, its fault in the panel.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorScreenshotTests(ITestOutputHelper output) : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-editor-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    internal static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Fact]
    public void The_editor_shows_the_selection_its_handles_and_a_finding_on_its_item()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var content = Path.Combine(_folder, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var level = Path.Combine(content, "levels", "Level12.json");
        var text = File.ReadAllText(level).Replace("\"speedFire\": 6", "\"speedFire\": 0", StringComparison.Ordinal);
        File.WriteAllText(level, text);
        var png = Path.Combine(_folder, "editor.png");

        using (var run = DesktopProgram.Start(window: true, "--edit", "12", "--content", content, "--frames", "20", "--screenshot", png))
        {
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)) == 0, run.Transcript);
            // A frame at rest makes no garbage, the panel's texts included.
            Assert.Contains("drawing allocated 0 bytes in 10 frames after warm-up", run.Stdout, StringComparison.Ordinal);
            // Its previews and plays keep to a data folder of their own, gone when the window closes.
            var data = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"data in (\S+)").Groups[1].Value;
            Assert.Contains("ropeway-editor-data-", data, StringComparison.Ordinal);
            Assert.False(Directory.Exists(data), data);
        }

        var shot = PngPixels.Load(png);
        int sceneRight = EditorWindow.SceneWidth(shot.Width);
        int chosen = shot.Count(0, EditorWindow.StripHeight, sceneRight, shot.Height, p => PngPixels.Distance(p, (255, 209, 102)) <= 12);
        int mark = shot.Count(0, EditorWindow.StripHeight, sceneRight, shot.Height, p => PngPixels.Distance(p, (230, 57, 70)) <= 12);
        int fault = shot.Count(sceneRight, EditorWindow.StripHeight, shot.Width, shot.Height, p => PngPixels.Distance(p, (255, 190, 120)) <= 40);
        Assert.True(chosen > 200, $"{chosen} pixels of the selection's outline and handles");
        Assert.True(mark > 200, $"{mark} pixels of the finding's mark");
        Assert.True(fault > 300, $"{fault} pixels of the finding's text in the panel");
        // The panel's text stands on its dark ground: light ink on (22, 26, 34).
        Assert.True(Contrast.Ratio((255, 190, 120), (22, 26, 34)) >= 4.5);
        Assert.Equal(text, File.ReadAllText(level));
    }
}

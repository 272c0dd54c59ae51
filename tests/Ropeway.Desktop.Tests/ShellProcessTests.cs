/*
 * Starts the desktop program as a process of its own and judges it from outside, by exit code,
 * output and the files it leaves in its data folder. A test starts it with flags, may wait for a
 * line that shows how far it has come, then waits for the exit before reading results. Exit code 0
 * is a clean run, 1 a run that failed and 2 a usage error. Tests that need a window return early
 * where none can be opened, and their classes share a collection, so xunit does not run them side
 * by side.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

[Collection(WindowCollection.Name)]
public partial class ShellProcessTests(ITestOutputHelper output)
{
    /// <summary>
    /// Limits each single wait, not the whole test.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Only makes up a unique name. The folder does not exist until the test or the program creates
    /// it.
    /// </summary>
    static string TempFolder() => Path.Combine(Path.GetTempPath(), "ropeway-run-" + Guid.NewGuid().ToString("N"));

    [GeneratedRegex(@"\(pid (\d+)\)")]
    private static partial Regex PidPattern();

    /// <summary>
    /// A line without a pid makes Parse throw, so the test stops before a signal is sent.
    /// </summary>
    static int PidIn(string line) => int.Parse(PidPattern().Match(line).Groups[1].Value);

    [Fact]
    public void ABadFlagValueIsAUsageError()
    {
        using var program = DesktopProgram.Start(window: false, "--frames", "abc");
        Assert.Equal(2, program.WaitForExit(Patience));
        Assert.StartsWith("Ropeway.Desktop: --frames: 'abc' is not a whole number of at least 1\nusage:", program.Stderr);
    }

    [Fact]
    public void AHeadlessRunTicksItsFramesAndExits()
    {
        using var program = DesktopProgram.Start(window: false, "--headless", "--frames", "120", "--data-dir", TempFolder());
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        // 120 frames count as 2 s, so a headless frame is 1/60 s of game time however fast the run
        // goes.
        Assert.Contains("[Shell] Quit after 120 frames, 2 s of game time", program.Stdout);
    }

    [Fact]
    public void SigtermEndsAHeadlessRunCleanlyAndSavesTheProgress()
    {
        if (OperatingSystem.IsWindows())
            return;
        var data = TempFolder();
        // The frame count is far too high to be reached within the wait, so it is the signal that
        // ends the run.
        using var program = DesktopProgram.Start(window: false, "--headless", "--frames", "2147483647", "--level", "3", "--data-dir", data);
        int pid = PidIn(program.WaitForLine("INFO  [Shell] Headless run (pid ", Patience));
        // Mid-level: wait until the level's start has been reported to analytics.
        var deadline = DateTime.UtcNow + Patience;
        // Running out of time does not fail the test here. The signal is sent anyway and the
        // checks below decide.
        while (!program.Stdout.Contains("\"name\":\"play_3\"", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        DesktopProgram.Terminate(pid);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Contains("[Shell] Stopping: SIGTERM", program.Stdout);
        Assert.Contains("[Shell] Quit after ", program.Stdout);
        // Index 0 is the level started last, here the 3 from the command line.
        Assert.Equal(3, SavedProgress(data)[0]);
    }

    /// <summary>The shipped levels, one file each, as many as the scene counts (the level tests check that).</summary>
    static int LevelCount => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "Level*.json").Length;

    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void ALevelPastTheLastOneIsRefusedByName(int pastTheLast)
    {
        // 1 gives the first number after the last level. int.MaxValue is passed on as it is,
        // because adding it to the count would overflow.
        string level = (pastTheLast == int.MaxValue ? int.MaxValue : LevelCount + pastTheLast).ToString(CultureInfo.InvariantCulture);
        using var program = DesktopProgram.Start(window: false, "--headless", "--level", level, "--frames", "10", "--data-dir", TempFolder());

        Assert.Equal(1, program.WaitForExit(Patience));
        Assert.Contains($"[Shell] --level {level}: there is no such level, the game has {LevelCount}", program.Transcript);
    }

    [Fact]
    public void TheLastLevelStartsFromTheCommandLine()
    {
        string last = LevelCount.ToString(CultureInfo.InvariantCulture);
        using var program = DesktopProgram.Start(window: false, "--headless", "--level", last, "--frames", "10", "--data-dir", TempFolder());

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        // An exit code of 0 alone would not show which level ran; the reported play event does.
        Assert.Contains($"\"name\":\"play_{last}\"", program.Stdout);
    }

    [Fact]
    public void TheConsoleScreenShowsTheConsoleButLeavesTheStoredDebugSettingAlone()
    {
        var data = TempFolder();
        using var program = DesktopProgram.Start(window: false, "--headless", "--screen", "console", "--frames", "10", "--data-dir", data);

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Contains("Rope ready: drag the ring onto the landing point", program.Stdout);
        // The settings are opened from the same folder after the process has ended, so they show
        // what it really stored.
        var settings = new Ropeway.Platform.Storage.StoredSettings(new Ropeway.Platform.Storage.PersistentData(data));
        Assert.False(settings.HasKey("debugStage"), "debugStage was stored: " + settings.GetInt("debugStage"));
    }

    /// <summary>The two numbers of the progress file: the level started last and the highest unlocked.</summary>
    static int[] SavedProgress(string dataFolder)
    {
        // Callers read the numbers by position, so the order of the names matters: currentLevel is
        // index 0 and levelUnlocked index 1.
        var layout = new Ropeway.Platform.Storage.Nrbf.Int32RecordLayout(
            "PlayerData", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", ["currentLevel", "levelUnlocked"]);
        return new Ropeway.Platform.Storage.Nrbf.NrbfRecordReader(layout).Read(File.ReadAllBytes(Path.Combine(dataFolder, "PlayerData.data")));
    }

    [Fact]
    public void SigtermClosesTheWindowCleanly()
    {
        if (OperatingSystem.IsWindows() || DesktopProgram.NoWindowHere(output))
            return;
        var data = TempFolder();
        // Without --frames the window stays open until it is told to close, which leaves the
        // ending to the signal.
        using var program = DesktopProgram.Start(window: true, "--data-dir", data);
        // The pid is the program's own, not that of xvfb-run around it.
        DesktopProgram.Terminate(PidIn(program.WaitForLine("INFO  [Shell] Window open (pid ", Patience)));

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.Contains("[Shell] Stopping: SIGTERM", program.Stdout);
        Assert.Contains("[Shell] Quit after ", program.Stdout);
        // No level was asked for, so both numbers are 0, but the file must have been written all
        // the same for the read to succeed.
        Assert.Equal([0, 0], SavedProgress(data));
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var folder = TempFolder();
        Directory.CreateDirectory(folder);
        // A file where the screenshot's folder should be.
        File.WriteAllText(Path.Combine(folder, "taken"), "");
        // No folder can be made where a file has that name, so the write fails whatever rights the
        // user has.
        using var program = DesktopProgram.Start(window: true,
            "--frames", "2", "--screenshot", Path.Combine(folder, "taken", "out.png"), "--data-dir", folder);

        Assert.True(program.WaitForExit(Patience) == 1, program.Transcript);
        Assert.Contains("ERROR [Shell] Could not write the screenshot", program.Stderr);
        // Reached only if the checks above hold, so a failed test leaves its folder behind.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AScreenshotOntoAFullDeviceFailsTheRunWithItsCause()
    {
        // /dev/full takes the file open and refuses every byte, as a full disk does.
        if (DesktopProgram.NoWindowHere(output) || !File.Exists("/dev/full"))
            return;
        var folder = TempFolder();
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "out.png");
        // The link gives the device a name ending in .png, without which --screenshot would be
        // refused as a usage error before anything is drawn.
        File.CreateSymbolicLink(shot, "/dev/full");
        using var program = DesktopProgram.Start(window: true, "--frames", "2", "--screenshot", shot, "--data-dir", folder);

        Assert.True(program.WaitForExit(Patience) == 1, program.Transcript);
        // The cause after the path is the system's own text for a full device.
        Assert.Contains("ERROR [Shell] Could not write the screenshot " + shot + ": No space left on device", program.Stderr);
        Assert.DoesNotContain("Screenshot saved", program.Stdout);
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>A recorded play the shell cannot read stops it before a frame, naming the file.</summary>
public class ScriptFlagTests
{
    [Fact]
    public void A_missing_script_is_named_and_the_run_fails()
    {
        string data = Path.Combine(Path.GetTempPath(), "ropeway-script-" + Guid.NewGuid().ToString("N"));
        string missing = Path.Combine(data, "no-such.script");
        using var program = DesktopProgram.Start(window: false, "--headless", "--frames", "5", "--level", "1", "--script", missing, "--data-dir", data);

        // The flag itself is well formed and the fault shows only on reading the file, hence 1 and
        // not the 2 of a usage error.
        Assert.Equal(1, program.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("ERROR [Shell] " + missing + ": cannot read the script", program.Stderr);
        // The run may stop before it creates its data folder, and Delete throws on a missing one.
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }
}

[Collection(WindowCollection.Name)]
public class ScreenshotShareTests(ITestOutputHelper output)
{
    [Fact]
    public void A_shared_screenshot_is_a_png_of_the_drawn_frame_with_its_text_beside_it()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        var data = Path.Combine(Path.GetTempPath(), "ropeway-share-" + Guid.NewGuid().ToString("N"));
        // The text is a single argument, spaces included, and has to come back unchanged in
        // screenshot.txt.
        using var program = DesktopProgram.Start(window: true, "--frames", "30", "--level", "1", "--share", "Look at my rope!", "--data-dir", data);
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)) == 0, program.Transcript);

        var png = PngPixels.Load(Path.Combine(data, "screenshot.png"));
        // No --size is given, so this is the default window size, and the fixed pixel positions
        // below depend on it.
        Assert.Equal((1280, 800), (png.Width, png.Height));
        // The night sky behind level 1 fills the top right corner.
        var sky = png[1270, 10];
        Assert.True(PngPixels.Distance(sky, ((byte)0x1B, (byte)0x2B, (byte)0x4B)) <= 3, $"top right corner is {sky}");
        // The start land's warm ground at the bottom left, under the frame counter's height.
        var land = png[150, 700];
        // Loose bounds on each channel accept a range of warm tones, unlike the sky, which must
        // match one colour to within 3.
        Assert.True(land.R > 180 && land.G > 120 && land.B < 120, $"start land pixel is {land}");
        Assert.Equal("Look at my rope!", File.ReadAllText(Path.Combine(data, "screenshot.txt")));
        Directory.Delete(data, recursive: true);
    }
}

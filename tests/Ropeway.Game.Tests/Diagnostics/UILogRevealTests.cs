/*
 * Follows debug mode from the taps that reveal it to the value stored for the next start. The
 * tests drive a ConsoleGame by tapping its controls, then check three things that must agree:
 * UILog.isDebugMode, which controls are shown, and the stored stage. Tests that need a settings
 * file or two runs pass their own data directory and delete it themselves. The last test builds a
 * bare UILog to show what happens when its references are missing.
 */
using Ropeway.Game.Diagnostics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Diagnostics;

/// <summary>The hidden debug mode: the eleven taps, the toggle, and "debugStage" across runs.</summary>
public sealed class UILogRevealTests
{
    [Fact]
    public void Ten_taps_change_nothing_and_the_eleventh_shows_the_controls_and_stores_the_mode()
    {
        using var game = new ConsoleGame();
        Assert.False(game.Shown(ConsoleGame.DebugToggle));
        Assert.False(game.Shown(ConsoleGame.Controls));
        Assert.True(game.Shown(ConsoleGame.RevealButton));

        game.Tap(ConsoleGame.RevealButton, times: 10);

        Assert.Equal(10, game.Console.showDebugModeCount);
        Assert.False(game.Shown(ConsoleGame.DebugToggle));
        Assert.False(game.Shown(ConsoleGame.Controls));
        Assert.False(UILog.isDebugMode);
        // Null, not 0: until the mode first changes, nothing is stored at all.
        Assert.Null(game.StoredDebugStage());

        game.Tap(ConsoleGame.RevealButton);

        Assert.True(UILog.isDebugMode);
        Assert.True(game.Shown(ConsoleGame.DebugToggle));
        Assert.True(game.Shown(ConsoleGame.Controls));
        Assert.True(game.Get<Toggle>(ConsoleGame.DebugToggle).isOn);
        Assert.Equal(1, game.StoredDebugStage());
        Assert.DoesNotContain(game.Log.Messages(LogLevel.Warning), w => w.StartsWith("[UILog]"));
    }

    [Fact]
    public void The_toggle_turns_the_mode_off_and_one_more_tap_in_the_same_run_turns_it_back_on()
    {
        using var game = new ConsoleGame();
        game.Tap(ConsoleGame.RevealButton, times: 11);

        game.Tap(ConsoleGame.DebugToggle);

        Assert.False(UILog.isDebugMode);
        Assert.False(game.Shown(ConsoleGame.DebugToggle));
        Assert.False(game.Shown(ConsoleGame.Controls));
        Assert.Equal(0, game.StoredDebugStage());

        // The earlier taps still count, so a single tap is enough here; a count reset by the
        // toggle would need eleven again.
        game.Tap(ConsoleGame.RevealButton);

        Assert.True(game.Shown(ConsoleGame.Controls));
        Assert.Equal(1, game.StoredDebugStage());
    }

    /// <summary>
    /// Null means that nothing is stored. The 2 shows that just the value 1 turns the mode on, not
    /// any value above zero, and the stored value must come through the start unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_start_shows_the_controls_at_once_only_when_the_stored_mode_is_one(int? stored, bool shown)
    {
        using var game = new ConsoleGame(storedDebugStage: stored);

        Assert.Equal(shown, UILog.isDebugMode);
        Assert.Equal(shown, game.Shown(ConsoleGame.DebugToggle));
        Assert.Equal(shown, game.Shown(ConsoleGame.Controls));
        Assert.Equal(shown, game.Get<Toggle>(ConsoleGame.DebugToggle).isOn);
        Assert.Equal(stored, game.StoredDebugStage());
    }

    [Fact]
    public void A_settings_file_of_invalid_text_is_kept_aside_and_the_console_still_works()
    {
        var data = ConsoleGame.NewDataDirectory();
        Directory.CreateDirectory(data);
        var settingsFile = Path.Combine(data, Ropeway.Platform.Storage.StoredSettings.FileName);
        // The byte 0xFF cannot occur in UTF-8. It stands after a well-formed "debugStage": 1, so
        // the test also shows that the readable beginning of a broken file is not used: the mode
        // starts off.
        byte[] garbled = [.. "{ \"debugStage\": 1, \"x"u8, 0xFF, .. "\": 2 }"u8];
        File.WriteAllBytes(settingsFile, garbled);
        try
        {
            using var game = new ConsoleGame(data);

            Assert.False(UILog.isDebugMode);
            Assert.Equal(garbled, File.ReadAllBytes(settingsFile + ".corrupt"));
            game.Tap(ConsoleGame.RevealButton, times: 11);
            Assert.True(game.Shown(ConsoleGame.Controls));
            Assert.Equal(1, game.StoredDebugStage());
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before its directory is
            // deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_mode_turned_on_by_taps_is_there_at_the_next_start_and_a_new_run_counts_from_zero()
    {
        var data = ConsoleGame.NewDataDirectory();
        try
        {
            // The first game must be disposed before the second opens the same directory, as a
            // real restart would have it. The stage carries over, but the tap count does not.
            using (var first = new ConsoleGame(data))
                first.Tap(ConsoleGame.RevealButton, times: 11);

            using var second = new ConsoleGame(data);

            Assert.True(second.Shown(ConsoleGame.Controls));
            Assert.Equal(0, second.Console.showDebugModeCount);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_console_without_its_references_names_each_missing_one_and_still_keeps_lines()
    {
        using var t = new TestScene();
        using var log = new LogCapture();

        var console = t.Create("Console").AddComponent<UILog>();
        console.SetLog(true);
        UILog.Log("still here");

        // The whole list is compared, so the order of the warnings counts, and any further warning
        // fails the test.
        Assert.Equal(
            ["[UILog] debugToggle is NULL", "[UILog] showLogPanel is NULL", "[UILog] showDebugButton is NULL", "[UILog] sendDebugButton is NULL"],
            log.Messages(LogLevel.Warning));
        Assert.False(UILog.isDebugMode);
        // Without its references the console does not take up the mode: the property still reads
        // false after being set to true.
        UILog.isDebugMode = true;
        Assert.False(UILog.isDebugMode);
        Assert.EndsWith(" - still here\n", Assert.Single(UILog.events));
    }
}

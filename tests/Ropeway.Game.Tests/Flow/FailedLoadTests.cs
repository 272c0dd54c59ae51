/*
 * Boots the game over a content folder in which one level file was deleted or overwritten, then
 * taps towards that level and checks what was logged and what stayed put. The damage goes in
 * through the `prepare` callback, which runs after the bare levels are written and before the game
 * boots. LoadErrors narrows the error log to load failures, so unrelated errors do not disturb the
 * exact comparisons.
 */
using Ropeway.Game.Flow;

namespace Ropeway.Game.Tests.Flow;

/// <summary>A level whose layout is missing or broken: the game says which and stays where it was.</summary>
public sealed class FailedLoadTests
{
    /// <summary>What the game said about layouts it could not start.</summary>
    internal static string[] LoadErrors(FlowGame game) =>
        [.. game.Errors.Where(e => e.StartsWith("Cannot get level") || e.StartsWith("content/"))];

    [Fact]
    public void A_missing_layout_from_home_logs_its_number_and_stays_on_home()
    {
        using var game = new FlowGame(prepare: g => g.DeleteLevel(3));
        game.PlayerData.levelUnlocked = 3;
        game.Mark();

        game.Tap("Canvas/Home/BtnPlay");

        Assert.Equal(["Cannot get level: 3"], LoadErrors(game));
        Assert.Equal("Home", game.Showing);
        Assert.Null(game.LoadedLevel);
        // The level number is stored even though the load failed, so a later replay asks for the
        // missing level and not for the last one that loaded.
        Assert.Equal(3, game.PlayerData.currentLevel);
        Assert.Empty(game.CallsSinceMark);
    }

    [Fact]
    public void A_missing_next_layout_keeps_the_previous_layout_the_popup_and_the_state()
    {
        using var game = new FlowGame(prepare: g => g.DeleteLevel(3));
        game.PlayerData.levelUnlocked = 2;
        game.Tap("Canvas/Home/BtnPlay");
        var level2 = game.Container.Transform.GetChild(0).SceneObject;
        GameManager.instance!.ShowPopupGameOver(true);

        game.Tap("Canvas/PopupGameOver/Panel/BtnNextLevel");

        Assert.Equal(["Cannot get level: 3"], LoadErrors(game));
        Assert.Equal("Main + PopupGameOver", game.Showing);
        Assert.Same(level2, game.Container.Transform.GetChild(0).SceneObject);
        Assert.False(level2.IsDestroyed);
        Assert.Equal(GameState.GameOver, GameManager.gameState);

        // Replay now asks for level 3 again, and says so again.
        game.Tap("Canvas/PopupGameOver/Panel/BtnReplay");
        Assert.Equal(["Cannot get level: 3", "Cannot get level: 3"], LoadErrors(game));
    }

    /// <summary>
    /// Each row pairs a bad layout with the start of the expected fault line. The first text stops
    /// before its array and root object close, and only the file and place are pinned for it, not
    /// the wording that follows. The other two are well-formed JSON with an unknown type or no
    /// LevelScript on the root.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "name": "Level02", "components": [ { "type": "LevelScript" } """, "content/Levels/Level02.json: /components/0" },
        { """{ "name": "Level02", "components": [ { "type": "NoSuchThing" } ] }""", "content/Levels/Level02.json: /components/0/type: no component class" },
        { """{ "name": "Level02", "children": [ { "name": "Land" } ] }""", "content/Levels/Level02.json: /components: a level's root needs a LevelScript component" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_layout_is_a_failed_load_that_names_the_file_and_the_fault(string json, string detail)
    {
        using var game = new FlowGame(prepare: g => g.WriteLevel(2, json));
        game.PlayerData.levelUnlocked = 2;
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Mark();

        game.Tap(2);

        var errors = LoadErrors(game);
        Assert.Equal(2, errors.Length);
        Assert.Equal("Cannot get level: 2", errors[0]);
        Assert.StartsWith(detail, errors[1]);
        Assert.Equal("Levels", game.Showing);
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.DoesNotContain(game.CallsSinceMark, c => c.StartsWith("event"));
        // One more frame runs before the container is read, so a layout that turned up a frame
        // late would fail the test too.
        game.Tick();
        Assert.Null(game.LoadedLevel);
    }
}

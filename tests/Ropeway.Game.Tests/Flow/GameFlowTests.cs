/*
 * Walks the game from screen to screen and checks what is showing, which layout is loaded, what
 * the player data holds and which analytics calls were recorded. Each flow test boots its own
 * FlowGame, sets the player data where it matters, calls Mark to ignore earlier analytics, then
 * taps buttons by scene path or level number. Wins and losses are declared by calling
 * ShowPopupGameOver directly, because the bare levels hold no people to play with. GameManager's
 * instance and state are static, so they are read only after a FlowGame has been built. Unless a
 * test asks for another count or the shipped levels, there are six levels.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;

namespace Ropeway.Game.Tests.Flow;

/// <summary>The road of a play through the screens, driven by taps on the shipped scene's buttons.</summary>
public sealed class GameFlowTests
{
    /// <summary>
    /// These match the recorded analytics text exactly. Showing home or starting a level records
    /// LevelsView first and then its own view, while opening the list records LevelsView alone, so
    /// a lone LevelsView in an expected sequence means the list.
    /// </summary>
    const string LevelsView = "screen LevelsScene LevelsSceneActivity";
    const string HomeView = "screen HomeScene HomeSceneActivity";
    const string PlayView = "screen PlayScene PlaySceneActivity";

    [Fact]
    public void The_game_opens_on_home_with_everything_else_hidden_in_its_place()
    {
        using var game = new FlowGame();

        Assert.Equal("Home", game.Showing);
        Assert.False(game.Container.ActiveSelf);
        Assert.Same(game.Home, UIScreen.screenActive);
        // Only the screen calls are compared, so other calls made while booting do not matter
        // here.
        Assert.Equal([LevelsView, HomeView], game.Analytics.Calls.Where(c => c.StartsWith("screen")));

        // Hidden panels stand where the scene data put them; home is centred.
        Assert.Equal(Vector3.Zero, FlowGame.LocalPosition(game.Home));
        Assert.Equal(new Vector3(-1200, 0, 0), FlowGame.LocalPosition(game.Main));
        Assert.Equal(new Vector3(1200, 0, 0), FlowGame.LocalPosition(game.Levels));
        Assert.Equal(new Vector3(0, -2100, 0), FlowGame.LocalPosition(game.Pause));
        Assert.Equal(new Vector3(1200, -2100, 0), FlowGame.LocalPosition(game.GameOver));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// An unlocked level of 0, as in untouched player data, still starts level 1; from 1 to 6 the
    /// unlocked number itself is started.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    public void Play_on_home_starts_the_highest_unlocked_level(int levelUnlocked, int started)
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = levelUnlocked;
        game.Mark();

        game.Tap("Canvas/Home/BtnPlay");

        Assert.Equal("Main", game.Showing);
        Assert.True(game.Container.ActiveSelf);
        Assert.Equal($"Level{started:00}", game.LoadedLevel);
        // The manager must hold the script of the layout now in the container; one kept from an
        // earlier layout would fail here.
        Assert.Same(game.Container.Transform.GetChild(0).SceneObject.GetComponent<LevelScript>(), GameManager.instance!.levelScript);
        Assert.Equal(started, game.PlayerData.currentLevel);
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.Equal([LevelsView, PlayView, "event play_" + started], game.CallsSinceMark);
    }

    /// <summary>
    /// With six levels, an unlocked level of 7 means the last one has been won. There is no level 7
    /// to start, so Play turns to the list instead of attempting a load.
    /// </summary>
    [Fact]
    public void Play_on_home_after_the_last_level_opens_the_list_and_changes_nothing_else()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 7;
        game.PlayerData.currentLevel = 6;
        // Set to GameOver beforehand so that the check below can tell an untouched state from one
        // that was reset to Play.
        GameManager.gameState = GameState.GameOver;
        game.Mark();

        game.Tap("Canvas/Home/BtnPlay");

        Assert.Equal("Levels", game.Showing);
        Assert.Null(game.LoadedLevel);
        Assert.Equal(6, game.PlayerData.currentLevel);
        Assert.Equal(GameState.GameOver, GameManager.gameState);
        Assert.Equal([LevelsView], game.CallsSinceMark);
    }

    /// <summary>
    /// The unlocked number is raised to at least 1 but not cut down to the level count: 0 gives
    /// levelUnlock 1 and opens one button, while 7 stays 7 and opens all six.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    public void The_list_shows_numbers_up_to_the_unlocked_level_and_locks_beyond(int levelUnlocked, int lastOpen)
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = levelUnlocked;

        game.Tap("Canvas/Home/BtnChooseLevels");

        Assert.Equal("Levels", game.Showing);
        Assert.Equal(Math.Max(1, levelUnlocked), game.Levels.levelUnlock);
        for (int n = 1; n <= 6; n++)
        {
            var button = game.LevelButton(n);
            bool open = n <= lastOpen;
            Assert.Equal(n, button.indexLevel);
            // Number and lock exclude each other: an open button shows its title and hides the
            // lock, a locked one the reverse. The title's text is checked only where it can be
            // seen.
            Assert.Equal((open, !open), (button.txtTitle!.SceneObject.ActiveSelf, button.imgLock!.ActiveSelf));
            if (open)
                Assert.Equal(n.ToString(), button.txtTitle.text);
        }
    }

    /// <summary>The level last started (or, before any, the highest unlocked), and whether the list must scroll to show it.</summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(45, 50, true)]
    [InlineData(0, 60, true)]
    [InlineData(60, 60, true)]
    public void The_list_opens_with_the_current_level_in_view(int currentLevel, int levelUnlocked, bool scrolls)
    {
        // The shipped levels are kept because the rows reach up to level 60, far past the six bare
        // ones.
        using var game = new FlowGame(shippedLevels: true);
        game.PlayerData.currentLevel = currentLevel;
        game.PlayerData.levelUnlocked = levelUnlocked;

        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Tick();

        // A started level wins over the unlocked one: 45 with 50 unlocked must show 45, while 0
        // with 60 unlocked falls back to 60.
        int shown = currentLevel >= 1 ? currentLevel : levelUnlocked;
        var view = game.Get<Ropeway.Platform.UI.RectTransform>("Canvas/Levels/Scroll").ScreenRect();
        var button = game.LevelButton(shown).GetComponent<Ropeway.Platform.UI.RectTransform>()!.ScreenRect();
        // The whole button has to lie between the top and bottom of the view, with half a unit
        // allowed for rounding.
        Assert.True(button.Y >= view.Y - 0.5f && button.Y + button.Height <= view.Y + view.Height + 0.5f,
            $"level {shown} at {button} lies outside the list's view {view}");
        var scroll = game.Get<Ropeway.Platform.UI.ScrollRect>("Canvas/Levels/Scroll");
        // A list resting at its top has a normalized position of 1, so anything below 0.999 counts
        // as scrolled. Early levels must leave it at the top.
        Assert.Equal(scrolls, scroll.verticalNormalizedPosition < 0.999f);
    }

    [Fact]
    public void A_locked_level_does_nothing_and_an_unlocked_one_starts()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 2;
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Mark();

        game.Tap(3);
        Assert.Equal("Levels", game.Showing);
        Assert.Empty(game.CallsSinceMark);
        // The refused tap must not store the level either, or the list would later open around a
        // level that was never started.
        Assert.Equal(0, game.PlayerData.currentLevel);

        game.Tap(2);
        Assert.Equal("Main", game.Showing);
        Assert.Equal("Level02", game.LoadedLevel);
        Assert.Equal([LevelsView, PlayView, "event play_2"], game.CallsSinceMark);
    }

    [Fact]
    public void The_list_is_built_once_and_its_locks_are_refreshed_each_time_it_is_shown()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnChooseLevels");
        var built = game.Levels.btnLevels;
        game.Tap(1);
        // Winning level 1 unlocks level 2 after the list was already built, so the second showing
        // has to update existing buttons.
        GameManager.instance!.ShowPopupGameOver(true);
        game.Tap("Canvas/PopupGameOver/Panel/BtnHome");

        game.Tap("Canvas/Home/BtnChooseLevels");

        Assert.Same(built, game.Levels.btnLevels);
        Assert.Equal(6, game.Levels.tfLevels!.ChildCount);
        Assert.True(game.LevelButton(2).txtTitle!.SceneObject.ActiveSelf);
        Assert.True(game.LevelButton(3).imgLock!.ActiveSelf);
        // Tapping proves that the refreshed button also accepts the press and does not merely look
        // open.
        game.Tap(2);
        Assert.Equal("Level02", game.LoadedLevel);
    }

    [Fact]
    public void Past_ten_levels_the_pool_makes_the_extra_buttons_and_they_stand_in_level_order()
    {
        using var game = new FlowGame(totalLevel: 12);

        game.Tap("Canvas/Home/BtnChooseLevels");

        var container = game.Levels.tfLevels!;
        Assert.Equal(12, container.ChildCount);
        // The pool's copy count equals the number of buttons, so no spare copies are left over.
        // Order is checked by position in the container: child 0 must be level 1 and child 11
        // level 12.
        Assert.Equal(12, game.PooledButtons());
        for (int i = 0; i < 12; i++)
            Assert.Equal(i + 1, container.GetChild(i).SceneObject.GetComponent<Level>()!.indexLevel);
    }

    [Fact]
    public void Pause_opens_over_the_game_and_resume_only_switches_it_off()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnPlay");
        game.Mark();

        game.Tap("Canvas/Main/BtnPause");
        Assert.Equal("Main + PopupPause", game.Showing);
        Assert.Equal(GameState.Play, GameManager.gameState);

        game.Tap("Canvas/PopupPause/Panel/BtnResume");
        Assert.Equal("Main", game.Showing);
        // Resume leaves the popup centred and still registered as the active screen. Pausing again
        // has to work from that state, which the second tap on BtnPause checks.
        Assert.Equal(Vector3.Zero, FlowGame.LocalPosition(game.Pause));
        Assert.Same(game.Pause, UIScreen.screenActive);

        game.Tap("Canvas/Main/BtnPause");
        Assert.Equal("Main + PopupPause", game.Showing);
        Assert.Equal(Vector3.Zero, FlowGame.LocalPosition(game.Pause));
        Assert.Empty(game.CallsSinceMark);
    }

    [Fact]
    public void Reset_on_pause_loads_the_level_afresh()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 3;
        game.Tap("Canvas/Home/BtnPlay");
        var first = game.Container.Transform.GetChild(0).SceneObject;
        game.Tap("Canvas/Main/BtnPause");
        game.Mark();

        game.Tap("Canvas/PopupPause/Panel/BtnReset");

        Assert.True(first.IsDestroyed);
        // The old layout must be out of the container as well as destroyed, because LoadedLevel
        // reads the first child and would otherwise name the wrong one.
        Assert.Equal(1, game.Container.Transform.ChildCount);
        Assert.NotSame(first, game.Container.Transform.GetChild(0).SceneObject);
        Assert.Equal("Level03", game.LoadedLevel);
        Assert.Equal("Main", game.Showing);
        // Unlike resume, a reset sends the popup back to its place in the scene data.
        Assert.Equal(new Vector3(0, -2100, 0), FlowGame.LocalPosition(game.Pause));
        Assert.Equal([LevelsView, PlayView, "event play_3"], game.CallsSinceMark);
    }

    [Fact]
    public void Home_from_pause_hides_the_popups_and_the_play_field_but_keeps_the_layout()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");
        game.Mark();

        game.Tap("Canvas/PopupPause/Panel/BtnHome");

        Assert.Equal("Home", game.Showing);
        Assert.False(game.Container.ActiveSelf);
        // The layout stays as a child of the switched-off container, so its name can still be read
        // from home.
        Assert.Equal("Level01", game.LoadedLevel);
        Assert.Equal([LevelsView, HomeView], game.CallsSinceMark);
    }

    [Fact]
    public void Winning_unlocks_the_next_level_and_next_starts_it()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 4;
        game.Tap("Canvas/Home/BtnPlay");

        GameManager.instance!.ShowPopupGameOver(true);
        game.Tick();

        Assert.Equal("Main + PopupGameOver", game.Showing);
        Assert.True(GameManager.instance.IsShowPopupGameOver());
        Assert.Equal(GameState.GameOver, GameManager.gameState);
        Assert.Equal("Level Complete", game.GameOver.txtTitle!.text);
        Assert.True(game.GameOver.btnNextLevel!.SceneObject.ActiveSelf);
        // The win moves the unlock from 4 to 5, and the next button then starts that same level 5.
        Assert.Equal(5, game.PlayerData.levelUnlocked);

        game.Mark();
        game.Tap("Canvas/PopupGameOver/Panel/BtnNextLevel");

        Assert.Equal("Main", game.Showing);
        Assert.Equal("Level05", game.LoadedLevel);
        Assert.Equal(GameState.Play, GameManager.gameState);
        Assert.Equal([LevelsView, PlayView, "event play_5"], game.CallsSinceMark);
    }

    /// <summary>
    /// Level 2 is won with 5 already unlocked: the unlock must stay at 5, not drop to 3, and a
    /// second call must not raise it or alter the popup.
    /// </summary>
    [Fact]
    public void Winning_an_earlier_level_again_keeps_the_higher_unlock_and_showing_twice_changes_nothing_more()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 5;
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Tap(2);

        GameManager.instance!.ShowPopupGameOver(true);
        GameManager.instance.ShowPopupGameOver(true);

        Assert.Equal(5, game.PlayerData.levelUnlocked);
        Assert.Equal("Level Complete", game.GameOver.txtTitle!.text);
        Assert.True(game.GameOver.btnNextLevel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Losing_offers_no_next_and_replay_loads_the_same_level_again()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 2;
        game.Tap("Canvas/Home/BtnPlay");

        GameManager.instance!.ShowPopupGameOver(false);
        game.Tick();

        Assert.Equal("Game Over", game.GameOver.txtTitle!.text);
        Assert.False(game.GameOver.btnNextLevel!.SceneObject.ActiveSelf);
        Assert.Equal(2, game.PlayerData.levelUnlocked);

        // Taken before the replay, since afterwards a new layout of the same name stands in its
        // place and only the object itself tells them apart.
        var lost = game.Container.Transform.GetChild(0).SceneObject;
        game.Tap("Canvas/PopupGameOver/Panel/BtnReplay");

        Assert.Equal("Main", game.Showing);
        Assert.Equal("Level02", game.LoadedLevel);
        Assert.True(lost.IsDestroyed);
        Assert.Equal(GameState.Play, GameManager.gameState);
    }

    [Fact]
    public void The_last_level_won_offers_home_and_replay_and_play_then_opens_the_list()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 6;
        game.Tap("Canvas/Home/BtnPlay");

        GameManager.instance!.ShowPopupGameOver(true);

        Assert.Equal("Level Complete", game.GameOver.txtTitle!.text);
        Assert.False(game.GameOver.btnNextLevel!.SceneObject.ActiveSelf);
        // One past the last level is stored on purpose: 7 of 6 is what makes Play open the list
        // and leaves no button locked.
        Assert.Equal(7, game.PlayerData.levelUnlocked);

        // The hidden button's handler, if reached anyway, goes home rather than asking for level 7.
        game.GameOver.btnNextLevelOnClick();
        Assert.Equal("Home", game.Showing);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("Cannot get level"));

        game.Tap("Canvas/Home/BtnPlay");
        Assert.Equal("Levels", game.Showing);
        Assert.All(game.Levels.btnLevels!, b => Assert.False(b.imgLock!.ActiveSelf));
    }

    [Fact]
    public void Game_over_while_paused_leaves_the_pause_popup_open()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");

        GameManager.instance!.ShowPopupGameOver(false);

        Assert.Equal("Main + PopupPause + PopupGameOver", game.Showing);
        game.Tap("Canvas/PopupGameOver/Panel/BtnHome");
        Assert.Equal("Home", game.Showing);
        // Going home does not reset the state; it returns to Play when a level is started.
        Assert.Equal(GameState.GameOver, GameManager.gameState);
    }

    [Fact]
    public void One_road_reports_every_screen_and_start_in_order()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");
        game.Tap("Canvas/PopupPause/Panel/BtnHome");
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Tap(1);
        GameManager.instance!.ShowPopupGameOver(true);
        game.Tap("Canvas/PopupGameOver/Panel/BtnNextLevel");

        // The "check" calls are left out, so the sequence covers only screens and level starts.
        // Level 1 appears twice because choosing it from the list starts it again, even though its
        // layout was still loaded.
        Assert.Equal(
        [
            LevelsView, HomeView,                 // opening
            LevelsView, PlayView, "event play_1", // Play
            LevelsView, HomeView,                 // pause, home
            LevelsView,                           // the list
            LevelsView, PlayView, "event play_1", // level 1 from the list
            LevelsView, PlayView, "event play_2", // won, next
        ], game.Analytics.Calls.Where(c => !c.StartsWith("check")));
    }

    [Fact]
    public void The_list_goes_back_home_through_its_own_button()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Mark();

        game.Tap("Canvas/Levels/BtnHome");

        Assert.Equal("Home", game.Showing);
        Assert.Equal([LevelsView, HomeView], game.CallsSinceMark);
    }

    [Fact]
    public void Every_level_starts_without_the_hint_which_otherwise_follows_the_calls()
    {
        using var game = new FlowGame();
        var hint = game.Main.suggestTouch!.SceneObject;
        game.Tap("Canvas/Home/BtnPlay");
        Assert.False(hint.ActiveSelf);

        GameManager.instance!.ShowSuggest(true);
        Assert.True(hint.ActiveInHierarchy);

        game.Tap("Canvas/Main/BtnPause");
        game.Tap("Canvas/PopupPause/Panel/BtnHome");
        GameManager.instance.ShowSuggest(false); // the screen is hidden: nothing changes
        // ActiveSelf reads the hint's own switch, which can be on while its hidden screen keeps it
        // from showing. The next start must therefore turn it off itself, or the old hint would
        // reappear with the screen.
        Assert.True(hint.ActiveSelf);

        game.Tap("Canvas/Home/BtnPlay");
        Assert.False(hint.ActiveSelf);
        Assert.Equal("Hold to send people across", game.Main.suggestTouch.text);
    }

    /// <summary>
    /// Two digits are a minimum width, not a limit: 9 becomes 09, while 10 and 100 stay as they
    /// are. The path has no file extension.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/Level01")]
    [InlineData(9, "Levels/Level09")]
    [InlineData(10, "Levels/Level10")]
    [InlineData(100, "Levels/Level100")]
    public void Level_numbers_below_ten_get_a_leading_zero(int level, string path) =>
        Assert.Equal(path, GameManager.LevelPath(level));
}

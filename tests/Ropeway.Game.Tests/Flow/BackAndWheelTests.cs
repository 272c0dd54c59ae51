using System.Numerics;
using Ropeway.Game.Diagnostics;
using Ropeway.Game.Flow;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Flow;

/// <summary>The back gesture (Esc, the phone's back button) on each screen, and the wheel on the level list.</summary>
public sealed class BackAndWheelTests
{
    /// <summary>How to reach a screen from home, and what shows after one back gesture there.</summary>
    [Theory]
    [InlineData("home", "Home", false)]
    [InlineData("levels", "Home", true)]
    [InlineData("play", "Main + PopupPause", true)]
    [InlineData("pause", "Main", true)]
    [InlineData("gameover", "Home", true)]
    public void Back_goes_one_step_back_from_every_screen(string from, string after, bool acted)
    {
        using var game = new FlowGame();
        GoTo(game, from);

        Assert.Equal(acted, GameManager.instance!.Back());
        game.Tick();
        Assert.Equal(after, game.Showing);
    }

    /// <summary>
    /// With the testers' log open, the first back gesture closes the log and leaves the screen
    /// as it was, home included, where back alone would do nothing; the next one goes back as usual.
    /// </summary>
    [Theory]
    [InlineData("home", "Home", false)]
    [InlineData("levels", "Levels", true)]
    [InlineData("play", "Main", true)]
    [InlineData("pause", "Main + PopupPause", true)]
    [InlineData("gameover", "Main + PopupGameOver", true)]
    public void Back_closes_an_open_log_first_and_changes_nothing_else(string from, string showing, bool nextActs)
    {
        using var game = new FlowGame();
        GoTo(game, from);
        var console = UILog.instance!;
        console.ShowDebugModeForThisRun();
        console.showLogPanelToggle!.isOn = true;
        game.Tick();
        Assert.Equal(showing, game.Showing);
        Assert.True(console.logPanel!.ActiveInHierarchy);

        Assert.True(GameManager.instance!.Back());
        game.Tick();

        Assert.False(console.logPanel.ActiveInHierarchy);
        Assert.False(console.showLogPanelToggle.isOn);
        Assert.True(UILog.isDebugMode);
        Assert.Equal(showing, game.Showing);

        Assert.Equal(nextActs, GameManager.instance.Back());
    }

    /// <summary>The debug controls showing with the log shut is not an open log: back goes back.</summary>
    [Fact]
    public void Back_with_the_debug_controls_but_no_open_log_goes_back()
    {
        using var game = new FlowGame();
        GoTo(game, "play");
        UILog.instance!.ShowDebugModeForThisRun();
        game.Tick();

        Assert.True(GameManager.instance!.Back());
        game.Tick();

        Assert.Equal("Main + PopupPause", game.Showing);
    }

    static void GoTo(FlowGame game, string screen)
    {
        switch (screen)
        {
            case "levels":
                game.Tap("Canvas/Home/BtnChooseLevels");
                break;
            case "play":
                game.Tap("Canvas/Home/BtnPlay");
                break;
            case "pause":
                game.Tap("Canvas/Home/BtnPlay");
                game.Tap("Canvas/Main/BtnPause");
                break;
            case "gameover":
                game.Tap("Canvas/Home/BtnPlay");
                GameManager.instance!.ShowPopupGameOver(false);
                game.Tick();
                break;
        }
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_level_list()
    {
        // More levels than a wide window's rows show at once, so there is somewhere to scroll to.
        using var game = new FlowGame(totalLevel: 100);
        game.Ui.SetScreenSize(1280, 800);
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Tick(2);
        var scroll = game.Get<ScrollRect>("Canvas/Levels/Scroll");
        float top = scroll.verticalNormalizedPosition;

        // Over the list, one step towards the user: the list moves on to later levels.
        game.Engine.Pointer.Report(new Vector2(640f, 400f), false);
        game.Engine.Pointer.ReportScroll(new Vector2(0f, -1f));
        game.Tick();

        Assert.True(scroll.verticalNormalizedPosition < top, $"the list stayed at {scroll.verticalNormalizedPosition}");
    }
}

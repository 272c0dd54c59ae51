using System.Numerics;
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
        switch (from)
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

        Assert.Equal(acted, GameManager.instance!.Back());
        game.Tick();
        Assert.Equal(after, game.Showing);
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

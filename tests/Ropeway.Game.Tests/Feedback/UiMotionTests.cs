/*
 * Drives the real menus through FlowGame taps and checks three motions: the squash of a held
 * button, the veil between screens and the plate left by a closing popup. Each test starts a
 * motion, checks it under way, then ticks just past its duration and checks that nothing remains.
 * Presses are also tried during motion, since it must not block them.
 */
using Ropeway.Game.Feedback;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>The interface's motion: it shows, it ends on time, and it never keeps a press from landing.</summary>
public sealed class UiMotionTests
{
    /// <summary>
    /// Rounds up at 60 frames a second, so a wait is never short: 0.25 s gives 15 frames and 0.26 s
    /// gives 16.
    /// </summary>
    static int FramesOf(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [Fact]
    public void A_held_button_squashes_springs_back_when_let_go_and_still_clicks()
    {
        using var game = new FlowGame();
        game.Tap("Canvas/Home/BtnPlay");
        // Waits out the fade that the tap started, so the squash is measured on a settled screen.
        game.Tick(FramesOf(ScreenFade.Seconds) + 1);
        var pause = game.Get<RectTransform>("Canvas/Main/BtnPause");
        // Layout runs first so that the rectangle, and the press point taken from it, match the
        // button's current place.
        game.Ui.Layout();
        var at = pause.ScreenRect().Center;

        game.Engine.Pointer.Report(at, true);
        game.Tick(FramesOf(ButtonSquash.DownSeconds) + 2);
        Assert.Equal(ButtonSquash.Squashed, pause.drawScale, 3);
        // Only the picture gives: the button's own rectangle keeps its size for the release.
        Assert.Equal(Vector(1f), pause.Transform.LocalScale);

        // The release is reported at the same point as the press, which makes the pair a click on
        // this button.
        game.Engine.Pointer.Report(at, false);
        game.Tick();
        Assert.True(game.Pause.SceneObject.ActiveSelf, "the release should have clicked pause");
        game.Tick(FramesOf(ButtonSquash.UpSeconds) + 1);
        Assert.Equal(1f, pause.drawScale);
    }

    [Fact]
    public void A_screen_change_fades_through_a_veil_that_takes_no_press_and_is_gone_on_time()
    {
        using var game = new FlowGame();
        var veil = game.Get<Image>("Canvas/Veil");
        game.Tap("Canvas/Home/BtnChooseLevels");
        Assert.True(veil.SceneObject.ActiveSelf);
        Assert.False(veil.raycastTarget);

        // A press during the fade reaches the list's own button.
        game.Tap("Canvas/Levels/BtnHome");
        Assert.Equal("Home", game.Showing);

        game.Tick(FramesOf(ScreenFade.Seconds) + 1);
        Assert.False(veil.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_closing_pause_card_leaves_as_a_plate_that_is_gone_on_time()
    {
        using var game = new FlowGame();
        var ghost = game.Obj("Canvas/Ghost");
        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");
        // Opening must leave no plate behind, so a plate seen after the next tap can only come
        // from closing.
        game.Tick(FramesOf(PopupMotion.PauseSeconds) + 1);
        Assert.False(ghost.ActiveSelf);

        game.Tap("Canvas/PopupPause/Panel/BtnResume");
        Assert.True(ghost.ActiveSelf);
        game.Tick(FramesOf(PopupMotion.CloseSeconds) + 1);
        Assert.False(ghost.ActiveSelf);
        Assert.False(game.Get<PopupMotion>("Canvas/Feel").Running);
    }

    static System.Numerics.Vector3 Vector(float s) => new(s, s, s);
}

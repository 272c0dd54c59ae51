/*
 * Checks what the player sees once a level ends: the confetti and the card's motion, the order of
 * its buttons and the line that gives the reason. The motion tests win level 1 through FeelRun,
 * step a number of frames worked out from the game's own delays, and then tap a button. The layout
 * test shows the won and lost cards directly and compares where their buttons stand, and the last
 * theory calls the reason function alone.
 */
using Ropeway.Game.Feedback;
using Ropeway.Game.Flow;
using Ropeway.LevelTool;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>A won level celebrates, then everything comes to rest and the card takes presses as at once.</summary>
public sealed class CelebrationTests
{
    [Fact]
    public void A_win_rains_confetti_then_every_motion_finishes_and_next_starts_the_next_level()
    {
        using var feel = new FeelRun(1);
        var result = feel.Win();
        Assert.Equal(RunOutcome.Won, result.Outcome);

        feel.Frames(2);
        // One wave throws PiecesPerSide from both sides, so twice that number is the least that
        // should be in the air.
        Assert.True(feel.Confetti.LiveCount >= 2 * Celebration.PiecesPerSide, $"{feel.Confetti.LiveCount} pieces of confetti");
        Assert.True(feel.Popups.Running);
        var counter = feel.Run.Level.endLandScript!.textInfo!;
        Assert.Equal(Palette.CounterFull, counter.color);

        // The last confetti to go is that of the second wave, which starts after its delay and
        // then lives a full Lifetime. The two extra frames leave room for rounding.
        feel.Frames(FeelRun.FramesOf(PlayFeel.SecondWaveDelay + Celebration.Lifetime) + 2);
        Assert.False(feel.Feel.Running, "the play field's motion should be over");
        Assert.False(feel.Popups.Running, "the card should be at rest");
        Assert.Equal(0, feel.Confetti.LiveCount);
        // A draw scale of exactly 1 shows that the springs end at their true size and do not stop
        // just short of it.
        Assert.Equal(1f, feel.Get<RectTransform>("Canvas/PopupGameOver/Panel").drawScale);
        Assert.All(feel.Popups.gameOverButtons, b => Assert.Equal(1f, b.drawScale));

        feel.Tap("Canvas/PopupGameOver/Panel/BtnNextLevel");
        Assert.Equal(2, Ropeway.Game.Data.DataManager.GetPlayerData().currentLevel);
        Assert.False(GameManager.instance!.IsShowPopupGameOver());
    }

    [Fact]
    public void The_card_takes_a_press_while_it_is_still_springing_in()
    {
        using var feel = new FeelRun(1);
        feel.Win();
        // Four frames after the won card's delay it has begun to move but not come to rest, which
        // the next check makes sure of before the tap.
        feel.Frames(FeelRun.FramesOf(PopupMotion.WonDelay) + 4);
        Assert.True(feel.Popups.Running, "the card should still be moving");

        feel.Tap("Canvas/PopupGameOver/Panel/BtnReplay");

        Assert.False(GameManager.instance!.IsShowPopupGameOver());
        // Replay keeps level 1 as the current one, so the early press reached the replay button
        // and not the one for the next level.
        Assert.Equal(1, Ropeway.Game.Data.DataManager.GetPlayerData().currentLevel);
    }

    [Fact]
    public void A_lost_card_stacks_its_buttons_where_the_won_card_has_its_first_ones()
    {
        using var feel = new FeelRun(1);
        var replay = feel.Get<RectTransform>("Canvas/PopupGameOver/Panel/BtnReplay");
        var hint = feel.Get<RectTransform>("Canvas/PopupGameOver/Panel/BtnHint");
        var home = feel.Get<RectTransform>("Canvas/PopupGameOver/Panel/BtnHome");
        var next = feel.Get<RectTransform>("Canvas/PopupGameOver/Panel/BtnNextLevel");
        var panel = feel.Get<RectTransform>("Canvas/PopupGameOver/Panel");

        // How far below the card's top edge a button stands.
        float Drop(RectTransform button) => panel.sizeDelta.Y * 0.5f - button.anchoredPosition.Y;

        GameManager.instance!.ShowPopupGameOver(true);
        Assert.False(hint.SceneObject.ActiveSelf);
        // The distances are copied as numbers before the lost card moves the same buttons. They
        // are measured from the top edge because the card's height can change, which would shift
        // positions measured from its centre.
        var wonSlots = (Drop(next), Drop(replay), Drop(home));
        float wonHeight = panel.sizeDelta.Y;
        // The level is started again between the two cards, so the lost one is shown from play and
        // not on top of the won one.
        GameManager.instance.Play(1);
        GameManager.instance.ShowPopupGameOver(false);

        // The level has a hint: replay, hint and home fill the won card's three places.
        Assert.False(next.SceneObject.ActiveSelf);
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal(wonSlots.Item1, Drop(replay));
        Assert.Equal(wonSlots.Item2, Drop(hint));
        Assert.Equal(wonSlots.Item3, Drop(home));
        Assert.Equal(wonHeight, panel.sizeDelta.Y);
        Assert.Equal(GameOverCard.LostUnknown, feel.Get<Text>("Canvas/PopupGameOver/Panel/Reason").text);

        // Without one, the two buttons close up and the card is a button shorter.
        hint.SceneObject.SetActive(false);
        // No frame is stepped after the hint is hidden, so the layout has to follow at once. Home
        // moves up into the second place, and the card loses one ButtonPitch of height.
        Assert.Equal(wonSlots.Item1, Drop(replay));
        Assert.Equal(wonSlots.Item2, Drop(home));
        Assert.Equal(wonHeight - GameOverCard.ButtonPitch, panel.sizeDelta.Y);
    }

    /// <summary>
    /// The hazard counts only when someone died: a loss without a death gives the general line, and
    /// so does a death by an unknown hazard.
    /// </summary>
    [Theory]
    [InlineData(true, false, HazardKind.Unknown, GameOverCard.Won)]
    [InlineData(false, false, HazardKind.Unknown, GameOverCard.LostUnknown)]
    [InlineData(false, true, HazardKind.Gear, "Hit by a gear")]
    [InlineData(false, true, HazardKind.Blade, "Hit by a blade")]
    [InlineData(false, true, HazardKind.CannonBall, "Hit by a cannon ball")]
    [InlineData(false, true, HazardKind.Pendulum, "Hit by a pendulum")]
    [InlineData(false, true, HazardKind.Gate, "Caught by a gate")]
    [InlineData(false, true, HazardKind.Rockfall, "Hit by a falling rock")]
    [InlineData(false, true, HazardKind.Unknown, GameOverCard.LostUnknown)]
    public void The_reason_line_says_what_happened(bool won, bool died, HazardKind kind, string expected) =>
        Assert.Equal(expected, GameOverCard.Reason(won, died, kind));
}

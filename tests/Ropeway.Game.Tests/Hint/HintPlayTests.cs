/*
 * Plays whole attempts in a HintGame: lose a level, tap Replay or the hint on the lost card, then
 * step frames and read the road, the mark, the analytics calls and the outcome. One group of tests
 * pins down when the hint is offered and how its road is drawn and faded. Another compares a
 * hinted attempt with a replayed one, to show that the hint only informs. The last group feeds the
 * pointer from stored scripts or from the mark's own label, and the level has to be won that way.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hint;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Hint;

/// <summary>The hint after a loss, played as a player meets it: offered on the lost card, shown on the attempt it starts, and nothing more.</summary>
public sealed class HintPlayTests
{
    const float Dt = HeadlessGame.Dt;

    /// <summary>
    /// Rounds up, so a span that is no whole number of frames is stepped past its end and not cut
    /// short.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / Dt);

    [Fact]
    public void The_lost_card_offers_the_hint_and_nothing_else_does()
    {
        using var game = new HintGame(13);
        // Before any loss: an attempt of its own, no road, no button anywhere to be seen.
        game.Step();
        Assert.Null(game.Hint.Shown);
        Assert.False(game.HintButton.SceneObject.ActiveInHierarchy);

        game.Lose();

        Assert.True(game.HintButton.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_won_card_has_no_hint_even_after_an_earlier_loss()
    {
        using var game = new HintGame(13);
        game.Lose();
        Assert.True(game.HintButton.SceneObject.ActiveInHierarchy);
        game.Tap(game.Get<Ropeway.Platform.UI.Button>("Canvas/PopupGameOver/Panel/BtnReplay"));

        game.Play(HintGame.Solution(13));

        Assert.True(game.IsWon);
        // Checks the button's own flag: the card is on show after a win, so a hidden parent cannot
        // be what keeps the button away.
        Assert.False(game.HintButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Replay_after_a_loss_starts_the_level_without_the_road()
    {
        using var game = new HintGame(13);
        game.Lose();
        // Counted after the loss, so the difference below holds only the start made by the tap.
        int starts = game.LevelStarts;

        game.Tap(game.Get<Ropeway.Platform.UI.Button>("Canvas/PopupGameOver/Panel/BtnReplay"));
        // Gives a road that comes up late half a hundred frames less twenty to show itself before
        // the checks.
        game.Step(30);

        Assert.Equal(starts + 1, game.LevelStarts);
        Assert.Null(game.Hint.Shown);
        Assert.Null(game.Hint.Ghost);
        Assert.DoesNotContain(game.Analytics.Calls, c => c.Contains(HintGhost.EventName, StringComparison.Ordinal));
    }

    [Fact]
    public void Pressing_the_hint_starts_the_level_again_draws_the_stored_road_and_reports_it()
    {
        using var game = new HintGame(13);
        game.Lose();
        int starts = game.LevelStarts;

        game.Tap(game.HintButton);

        Assert.Equal(starts + 1, game.LevelStarts);
        Assert.Equal("Main", ShownScreens(game));
        var ghost = game.Hint.Ghost;
        Assert.NotNull(ghost);
        // The drawn line has to match the stored route point for point, in order and at depth 0;
        // comparing the counts first keeps the loop from passing on a longer line.
        var stored = game.Stored.route;
        Assert.Equal(stored.Length, ghost.PositionCount);
        for (int i = 0; i < stored.Length; i++)
            Assert.Equal(new Vector3(stored[i], 0f), ghost.GetPosition(i));
        // Under the rope, so the rope the player drags is never hidden by it.
        Assert.True(ghost.sortingOrder < game.Level.transferController!.ropeScript!.lineRenderer!.sortingOrder);
        Assert.Contains("event hint_shown [level=13]", game.Analytics.Calls);
    }

    [Fact]
    public void The_road_fades_in_stays_a_few_seconds_and_fades_out()
    {
        using var game = new HintGame(13);
        game.Lose();
        game.Tap(game.HintButton);
        var ghost = game.Hint.Ghost!;
        float Alpha() => ghost.color.A;

        Assert.True(Alpha() < 0.2f * HintGhost.GhostAlpha, $"just pressed: {Alpha()}");
        // Half the fade-in, where the alpha must lie strictly between its ends; a road that jumps
        // to full strength fails here.
        game.Step(Frames(HintGhost.FadeInSeconds) / 2);
        float rising = Alpha();
        Assert.InRange(rising, 0.2f * HintGhost.GhostAlpha, 0.999f * HintGhost.GhostAlpha);

        game.Step(Frames(HintGhost.FadeInSeconds));
        Assert.Equal(HintGhost.GhostAlpha, Alpha(), 3);
        // With F for the fade-in and S for the show time, the steps so far add up to F/2 + F + (S
        // - F) = S + F/2. The road must still be at full strength there, so the show time cannot
        // be counted from the tap.
        game.Step(Frames(HintGhost.ShowSeconds) - Frames(HintGhost.FadeInSeconds));
        Assert.Equal(HintGhost.GhostAlpha, Alpha(), 3);

        // Brings the total to S + 1.5 F plus the fade-out, half a fade-in beyond the end of the
        // whole sequence, so the alpha has to be exactly 0.
        game.Step(Frames(HintGhost.FadeInSeconds + HintGhost.FadeOutSeconds));
        Assert.Equal(0f, Alpha());
    }

    /// <summary>An attempt started by the hint and one started by Replay, left alone: the same rope, the same people, the same end.</summary>
    [Fact]
    public void The_hint_moves_nothing_and_presses_nothing()
    {
        var hinted = LeftAlone(hint: true);
        var replayed = LeftAlone(hint: false);

        Assert.Equal(replayed, hinted);
        Assert.Equal(0, hinted.Departures);
    }

    /// <summary>
    /// Loses once, starts again by the chosen button and sends no further input until the road
    /// would be gone. The result is a tuple, so one equality check compares everything at once; the
    /// rope's points are joined into a string because lists would compare by reference.
    /// </summary>
    static (Vector3 Target, string Rope, int Departures, int Deaths, bool Ended, GameState State) LeftAlone(bool hint)
    {
        using var game = new HintGame(13);
        game.Lose();
        game.Tap(game.Get<Ropeway.Platform.UI.Button>(hint ? "Canvas/PopupGameOver/Panel/BtnHint" : "Canvas/PopupGameOver/Panel/BtnReplay"));
        // Makes sure the two runs really differ in the hint, or comparing them would prove
        // nothing.
        Assert.Equal(hint, game.Hint.Shown != null);
        // The counters run on from the lost attempt, so their values here are subtracted at the
        // end.
        int departed = game.Departures, died = game.Deaths;

        game.Step(Frames(HintGhost.FadeInSeconds + HintGhost.ShowSeconds + HintGhost.FadeOutSeconds + 1f));

        var rope = game.Level.transferController!.ropeScript!.lineRenderer!;
        var points = new List<Vector3>();
        for (int i = 0; i < rope.PositionCount; i++)
            points.Add(rope.GetPosition(i));
        var target = game.Level.transferController.ropeScript.tfTarget!.Position;
        return (target, string.Join(' ', points), game.Departures - departed, game.Deaths - died, game.Popup.IsShow(), GameManager.gameState);
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(13, false)]
    [InlineData(1, true)]
    public void A_hinted_attempt_is_won_and_lost_as_any_other(int level, bool playTheSolution)
    {
        using var game = new HintGame(level);
        game.AskAfterLoss();
        Assert.NotNull(game.Hint.Shown);

        game.Play(playTheSolution ? HintGame.Solution(level) : HintGame.DragThenHold(level));

        if (playTheSolution)
            Assert.True(game.IsWon, $"level {level}: the stored play should still win under the hint");
        else
            Assert.True(game.IsLost && game.Deaths > 0, $"level {level}: holding should still lose under the hint");
    }

    /// <summary>
    /// Following the mark wins: the stored drag, a finger pressed on the mark while it says hold
    /// and lifted otherwise. Dragged in time, and a second late, which moves the moments on by
    /// whole hazard cycles (or, where nothing repeats, by the delay).
    /// </summary>
    [Theory]
    [InlineData(13, 0)]
    [InlineData(13, 60)]
    [InlineData(26, 0)]
    [InlineData(26, 150)]
    [InlineData(5, 90)]
    [InlineData(30, 60)]
    [InlineData(44, 45)]
    public void Pressing_while_the_mark_says_hold_wins(int level, int lateFrames)
    {
        using var game = new HintGame(level);
        game.AskAfterLoss();
        Assert.True(game.Stored.holds.Length > 0);
        // The script covers the drag alone; every press after it has to come from the mark.
        var drag = HintGame.Drag(level, lateFrames);
        var player = new InputScriptPlayer(drag);
        int frame = 0;
        bool marked = false;
        bool pressing = false;
        // Stops at the first popup, won or lost, or after 4800 frames, so a level that never ends
        // fails instead of hanging.
        while (frame < 60 * 80 && !game.Popup.IsShow())
        {
            if (!player.IsFinished)
            {
                player.Feed(frame, game.Engine.Pointer);
            }
            else if (game.Hint.Mark is { } mark)
            {
                marked = true;
                // The label's text is the only cue used, as it is for a player; the schedule
                // behind it is not consulted.
                bool hold = mark.Find("Label")!.GetComponent<Ropeway.Platform.Rendering.TextRenderer>()!.text == HintGhost.Holding;
                // Reports only when the cue changes, so one hold is one press and one lift, not a
                // new report each frame.
                if (hold != pressing)
                {
                    // The mark stands in world space and the pointer works in screen space, so its
                    // place goes through the main camera.
                    var camera = Ropeway.Platform.Camera.Camera.MainOf(game.Engine)!;
                    var at = camera.WorldToScreenPoint(mark.Transform.Position);
                    game.Engine.Pointer.Report(new Vector2(at.X, at.Y), hold);
                    pressing = hold;
                }
            }
            else if (pressing)
            {
                // The mark went away with the finger still down; lifting it where it is keeps the
                // hold from running on.
                game.Engine.Pointer.Report(game.Engine.Pointer.ScreenPosition, false);
                pressing = false;
            }

            // Input is reported before the step, so this frame already acts on it.
            game.Step();
            frame++;
        }

        // Without this, a level won by the drag alone would pass with no mark ever shown.
        Assert.True(marked, $"level {level}: the mark never showed");
        Assert.True(game.IsWon, $"level {level}, {lateFrames} frames late: following the mark should win; {game.Deaths} died, {game.Level.totalPersonTranfered} crossed");
    }

    [Fact]
    public void A_level_that_needs_no_timing_shows_the_road_and_no_mark()
    {
        using var game = new HintGame(1);
        game.AskAfterLoss();
        Assert.Empty(game.Stored.holds);
        var player = new InputScriptPlayer(HintGame.Solution(1));
        bool marked = false;
        for (int frame = 0; frame < 60 * 30 && !game.Popup.IsShow(); frame++)
        {
            player.Feed(frame, game.Engine.Pointer);
            game.Step();
            // Gathered after every frame, so a mark that shows for a single frame is caught too.
            marked |= game.Hint.Mark != null;
        }

        Assert.True(game.IsWon);
        Assert.False(marked);
    }

    /// <summary>
    /// Names every listed screen whose own flag is on, so comparing with "Main" also proves that
    /// the other four are off.
    /// </summary>
    static string ShownScreens(HintGame game)
    {
        var shown = new List<string>();
        foreach (var name in (string[])["Main", "Home", "Levels", "PopupPause", "PopupGameOver"])
        {
            if (game.Engine.Scene.FindByName("Canvas")!.Find(name)!.ActiveSelf)
                shown.Add(name);
        }

        return string.Join(" + ", shown);
    }
}

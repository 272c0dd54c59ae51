/*
 * Kills a person on level 6's blade through FeelRun and checks what answers the death: specks,
 * camera shake, flashing sprites and the reason on the lost card. Each test stages the death
 * first, then steps whole frames and reads the state, with waits computed from the effects' own
 * durations so that tuning those does not break the tests. The shake setting must be changed
 * before the death, through the pause popup.
 */
using System.Numerics;
using Ropeway.Game.Feedback;
using Ropeway.Game.Flow;
using Ropeway.LevelTool;
using Ropeway.Platform.Rendering;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>A death is seen: specks, a shake that the player can switch off, a flashing hazard, and all of it over on time.</summary>
public sealed class DeathFeelTests
{
    [Fact]
    public void A_death_throws_specks_and_shakes_the_picture_and_both_end_on_time()
    {
        using var feel = new FeelRun(6);
        var camera = EngineCamera.MainOf(feel.Run.Engine)!;
        Assert.Equal(0, feel.Specks.LiveCount);

        var result = feel.DieOnTheBlade();

        Assert.Equal(RunOutcome.Lost, result.Outcome);
        feel.Frames(1);
        // Equal bounds demand the exact burst count, so no speck may be missing or already gone
        // after one frame.
        Assert.InRange(feel.Specks.LiveCount, DeathFeel.BurstCount, DeathFeel.BurstCount);
        Assert.NotEqual(Vector2.Zero, camera.shakeOffset);
        Assert.True(feel.Feel.Death.Shaking);

        // The duration is rounded up to whole frames, and one more is added so that the check
        // falls after the end and not on it.
        feel.Frames(FeelRun.FramesOf(DeathFeel.ShakeSeconds) + 1);
        Assert.Equal(Vector2.Zero, camera.shakeOffset);
        Assert.False(feel.Feel.Death.Shaking);
        // The shake's frames have already been played, so only the remainder of the specks'
        // lifetime is waited for here.
        feel.Frames(FeelRun.FramesOf(DeathFeel.BurstLifetime - DeathFeel.ShakeSeconds) + 1);
        Assert.Equal(0, feel.Specks.LiveCount);
    }

    [Fact]
    public void With_the_shake_switched_off_in_the_pause_popup_a_death_keeps_the_picture_still()
    {
        using var feel = new FeelRun(6);
        var camera = EngineCamera.MainOf(feel.Run.Engine)!;
        GameManager.instance!.PauseGame();
        feel.Tap("Canvas/PopupPause/Panel/ShakeToggle");
        feel.Tap("Canvas/PopupPause/Panel/BtnResume");
        // The fallback passed is 1, so reading 0 proves that the toggle stored a value.
        Assert.Equal(0, feel.Run.Engine.Settings.GetInt(FeelSettings.ShakeKey, 1));

        feel.DieOnTheBlade();
        bool moved = false;
        for (int i = 0; i < FeelRun.FramesOf(DeathFeel.ShakeSeconds); i++)
        {
            feel.Frames(1);
            // One moved frame is enough to latch this, so a shake that starts and dies down within
            // the loop is still caught.
            moved |= camera.shakeOffset != Vector2.Zero;
        }

        Assert.False(moved);
        Assert.True(feel.Specks.LiveCount > 0, "the specks fly whether or not the picture shakes");
    }

    [Fact]
    public void The_struck_blade_lights_up_and_returns_to_its_own_colours()
    {
        using var feel = new FeelRun(6);
        var spikes = feel.Run.Level.SceneObject.Find("Spikes1") ?? throw new InvalidOperationException("level 6 has no Spikes1");
        var sprites = new List<SpriteRenderer>();
        spikes.GetComponentsInChildren(sprites);
        // The list is built now, before the death; a lazy query would read the colours later and
        // compare them with themselves.
        var before = sprites.Select(s => s.color).ToList();

        feel.DieOnTheBlade();
        feel.Frames(1);
        Assert.Contains(sprites, s => s.color != before[sprites.IndexOf(s)]);

        // One frame of the flash has already run, so this wait ends past its full length even
        // after rounding up.
        feel.Frames(FeelRun.FramesOf(DeathFeel.FlashSeconds) + 1);
        Assert.Equal(before, sprites.Select(s => s.color).ToList());
    }

    [Fact]
    public void The_lost_card_names_the_blade()
    {
        using var feel = new FeelRun(6);
        feel.DieOnTheBlade();
        // The popup comes only after the fall, so both the delay and the fall itself are waited
        // out, with two frames to spare.
        feel.Frames(FeelRun.FramesOf(Ropeway.Game.Playfield.LevelScript.FallDelay + Ropeway.Game.Playfield.LevelScript.FallDuration) + 2);

        Assert.True(GameManager.instance!.IsShowPopupGameOver());
        Assert.Equal("Hit by a blade", feel.Get<Ropeway.Platform.UI.Text>("Canvas/PopupGameOver/Panel/Reason").text);
    }
}

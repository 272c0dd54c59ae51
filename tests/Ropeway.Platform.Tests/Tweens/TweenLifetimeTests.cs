/*
 * Checks what ends a tween other than reaching its end: destroyed objects, Kill, handles that have
 * outlived their tween, and callbacks that kill their own tween. It also pins down the frame on
 * which a delayed call fires. Each test builds tweens through TweenRig, steps a known number of
 * 1/16 s frames, causes the ending, and then ticks past the time at which the tween would have
 * completed. Counters captured by the callbacks show what ran.
 */
using System.Numerics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Platform.Tests.Tweens;

public class TweenLifetimeTests
{
    readonly TweenRig _rig = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_linked_tween_ends_silently_when_its_object_or_an_ancestor_is_destroyed(bool destroyParent)
    {
        var level = _rig.Create("Level");
        var pendulum = level.CreateChild("Pendulum");
        int updates = 0, completions = 0;
        _rig.Tweens.Value(-30f, 30f, 1f, _ => updates++).SetLoops(2, LoopType.Yoyo).SetLink(pendulum).OnComplete(() => completions++);
        _rig.Tick(4);

        (destroyParent ? level : pendulum).Destroy();
        // Two loops of 1 s would be over within these three seconds, so a tween that survived
        // would show up as more updates and a completion.
        _rig.Tick(TweenRig.Frames(3));

        Assert.Equal(4, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, _rig.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroy_asked_for_earlier_in_the_frame_stops_a_completion_due_in_that_frame()
    {
        var person = _rig.Create("Person");
        bool popupShown = false;
        _rig.Tweens.MoveY(person.Transform, -6f, 0.25f).OnComplete(() => popupShown = true);
        // The fall lasts 0.25 s, four frames, so after three ticks it is due on the next one.
        // There the replacer's Update destroys the person, and the tween must notice that before
        // it completes.
        _rig.Tick(3);

        // The level is replaced during the frame in which the fall would have ended.
        var replacer = _rig.Create("Replacer").AddComponent<DestroyOnUpdate>();
        replacer.Victim = person;
        _rig.Tick(2);

        Assert.False(popupShown);
        Assert.True(person.IsDestroyed);
    }

    [Fact]
    public void A_tween_of_a_transform_ends_with_that_transform_even_unlinked()
    {
        var hand = _rig.Create("Hand");
        bool completed = false;
        // No SetLink here: the transform being moved is enough to tie the tween to its object.
        _rig.Tweens.Move(hand.Transform, new Vector3(3f, 0f, 0f), 1f).OnComplete(() => completed = true);
        _rig.Tick(2);

        hand.Destroy();
        _rig.Tick(TweenRig.Frames(2));

        Assert.False(completed);
        Assert.Equal(0, _rig.Tweens.ActiveCount);
    }

    [Fact]
    public void A_linked_delayed_call_never_fires_after_its_object_goes_but_an_unlinked_one_does()
    {
        var tutorial = _rig.Create("Tutorial");
        int linked = 0, unlinked = 0;
        _rig.Tweens.DelayedCall(0.5f, () => linked++, realTime: true).SetLink(tutorial);
        // The unlinked call is the control: it shows that the delay did run out, so the silence of
        // the linked one is due to the destroy.
        _rig.Tweens.DelayedCall(0.5f, () => unlinked++, realTime: true);
        _rig.Tick(2);

        tutorial.Destroy();
        _rig.Tick(TweenRig.Frames(1));

        Assert.Equal(0, linked);
        Assert.Equal(1, unlinked);
    }

    [Fact]
    public void Tweens_keep_running_on_an_inactive_object()
    {
        var hand = _rig.Create("Hand");
        // Unlike tasks, which end when their object is deactivated, a tween goes on and completes.
        hand.SetActive(false);
        bool completed = false;
        _rig.Tweens.Move(hand.Transform, new Vector3(2f, 1f, 0f), 0.5f).OnComplete(() => completed = true);

        _rig.Tick(TweenRig.Frames(0.5));

        Assert.True(completed);
        Assert.Equal(new Vector3(2f, 1f, 0f), hand.Transform.Position);
    }

    [Fact]
    public void Kill_by_target_stops_that_transform_where_it_is_without_completing()
    {
        var hand = _rig.Create("Hand");
        var other = _rig.Create("Other");
        bool completed = false;
        _rig.Tweens.Move(hand.Transform, new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        _rig.Tweens.Move(other.Transform, new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        _rig.Tick(TweenRig.Frames(0.5));

        // Halfway through a linear move from 0 to 4 the hand is at 2 and must stay there. The
        // other object goes on to 4, which shows that only tweens of the given target were killed.
        int killed = _rig.Tweens.Kill(hand.Transform);
        _rig.Tick(TweenRig.Frames(1));

        Assert.Equal(1, killed);
        Assert.False(completed);
        Assert.Equal(2f, hand.Transform.Position.X);
        Assert.Equal(4f, other.Transform.Position.X);
        Assert.False(_rig.Tweens.IsTweening(hand.Transform));
    }

    /// <summary>
    /// A finite tween jumps to the end of all its loops, so three incremental loops of 4 give 12.
    /// An endless one has no such end and finishes the loop it is in: at 1.25 s a yoyo is on its
    /// way back and ends at 0, at 2.25 s it is going forward and ends at 4, and an incremental one
    /// is in its third loop and ends at 12.
    /// </summary>
    [Theory]
    // loops, loop type, seconds played before the kill, expected x afterwards (0 → 4 over 1 s)
    [InlineData(1, LoopType.Restart, 0.25, 4f)]
    [InlineData(3, LoopType.Incremental, 0.25, 12f)]
    [InlineData(-1, LoopType.Yoyo, 1.25, 0f)]
    [InlineData(-1, LoopType.Yoyo, 2.25, 4f)]
    [InlineData(-1, LoopType.Incremental, 2.25, 12f)]
    public void Kill_with_completion_jumps_to_the_end_and_completes_once(int loops, LoopType loopType, double playedFor, float expectedX)
    {
        var obj = _rig.Create();
        int completions = 0;
        _rig.Tweens.Move(obj.Transform, new Vector3(4f, 0f, 0f), 1f).SetLoops(loops, loopType).OnComplete(() => completions++);
        _rig.Tick(TweenRig.Frames(playedFor));

        _rig.Tweens.Kill(obj.Transform, complete: true);
        // Two more seconds would show a second completion or further movement.
        _rig.Tick(TweenRig.Frames(2));

        Assert.Equal(1, completions);
        Assert.Equal(expectedX, obj.Transform.Position.X);
    }

    [Fact]
    public void Kill_by_target_finds_number_tweens_given_a_target()
    {
        var owner = new object();
        float value = 0f;
        // A number tween moves no transform, so SetTarget supplies the object that Kill looks for.
        // Completing it sends the end value through the setter, and the second Kill returns 0
        // because nothing is left.
        _rig.Tweens.Value(0f, 1f, 1f, v => value = v).SetTarget(owner);

        Assert.Equal(1, _rig.Tweens.Kill(owner, complete: true));

        Assert.Equal(1f, value);
        Assert.Equal(0, _rig.Tweens.Kill(owner));
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_tween_that_reuses_it()
    {
        var old = _rig.Tweens.DelayedCall(0.0625f, () => { });
        _rig.Tick(2);
        Assert.False(old.IsActive);

        float value = 0f;
        var current = _rig.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        old.Kill();
        // Calls on an ended handle must neither throw nor reach the new tween. If InBounce got
        // through, the value at half time would be about 0.23 instead of 0.5.
        old.SetLoops(5).SetEase(Ease.InBounce);
        _rig.Tick(TweenRig.Frames(0.5));

        Assert.True(current.IsActive);
        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void Killing_inside_a_callback_is_safe_for_the_tween_being_run()
    {
        var obj = _rig.Create();
        int updates = 0, completions = 0;
        _rig.Tweens.Move(obj.Transform, Vector3.One, 1f)
            .OnUpdate(() =>
            {
                updates++;
                // This kills the tween while its own step is still running. The jump to the end
                // must not raise OnUpdate again, and the interrupted step must not complete the
                // tween a second time afterwards.
                _rig.Tweens.Kill(obj.Transform, complete: true);
            })
            .OnComplete(() => completions++);

        _rig.Tick(TweenRig.Frames(2));

        Assert.Equal(1, updates);
        Assert.Equal(1, completions);
        Assert.Equal(Vector3.One, obj.Transform.Position);
    }

    [Theory]
    // real time?, frames at which a 0.5 s call fires with the game clock at half speed
    [InlineData(false, 16)]
    [InlineData(true, 8)]
    public void A_delayed_call_fires_on_the_frame_its_clock_reaches_the_delay(bool realTime, int firingFrame)
    {
        // At half speed the game clock gains 1/32 s per frame and needs 16 frames for 0.5 s; real
        // time needs 8.
        _rig.Engine.Clock.TimeScale = 0.5f;
        long firedAt = -1;
        _rig.Tweens.DelayedCall(0.5f, () => firedAt = _rig.Engine.Clock.FrameCount, realTime);

        _rig.Tick(firingFrame - 1);
        Assert.Equal(-1, firedAt);

        // firedAt is overwritten by every call, so equality here also rules out a second firing in
        // the extra frames.
        _rig.Tick(5);
        Assert.Equal(firingFrame, firedAt);
    }

    [Fact]
    public void A_delayed_call_made_in_a_frame_counts_from_the_end_of_that_frame()
    {
        _rig.Tick(3);
        var starter = _rig.Create("Starter").AddComponent<DelayOnStart>();
        // Set after AddComponent but before the next tick, because Start runs in that tick and
        // uses Tweens.
        starter.Tweens = _rig.Tweens;

        _rig.Tick(10);

        // Made in frame 4's Start; 0.25 s is four frames later.
        Assert.Equal(8, starter.FiredAt);
    }

    sealed class DestroyOnUpdate : Component
    {
        /// <summary>
        /// Null until the test assigns it, and Update then does nothing. Once set, Destroy is
        /// called again on every later Update.
        /// </summary>
        public SceneObject? Victim;

        protected override void Update() => Victim?.Destroy();
    }

    sealed class DelayOnStart : Component
    {
        public TweenSystem? Tweens;
        /// <summary>
        /// -1 stands for not fired yet, which no frame count can equal.
        /// </summary>
        public long FiredAt = -1;

        protected override void Start() => Tweens!.DelayedCall(0.25f, () => FiredAt = Engine.Clock.FrameCount);
    }
}

/*
 * Checks the values tweens produce: loop kinds, eases, moves, rotations, delays, the order of
 * callbacks, and the refusal of bad settings. A test creates tweens on the rig, ticks to a chosen
 * moment and reads the value or transform. Because a rig frame is 1/16 s, which binary floats hold
 * exactly, many results can be compared without tolerance. The long-run test uses 1/60 s frames on
 * purpose, to show that rounding does not build up into a phase error.
 */
using System.Numerics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Platform.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Built anew for each test case by xUnit, so ActiveCount sees only the tweens of that case.
    /// </summary>
    readonly TweenRig _rig = new();

    /// <summary>
    /// At 1.25 s the tween is a quarter into its second loop: restart gives 2.5, yoyo runs back
    /// from 10 to 7.5, and incremental adds a whole loop for 12.5. The finite rows are read at 5 s,
    /// long after the end, and show the resting value: an even number of yoyo loops rests at the
    /// start value, an odd number at the end value.
    /// </summary>
    [Theory]
    // A number tween from 0 to 10 over 1 s, linear, read at a given time.
    [InlineData(LoopType.Restart, -1, 0.25, 2.5)]
    [InlineData(LoopType.Restart, -1, 1.25, 2.5)]
    [InlineData(LoopType.Restart, -1, 7.5, 5.0)]
    [InlineData(LoopType.Yoyo, -1, 0.25, 2.5)]
    [InlineData(LoopType.Yoyo, -1, 1.25, 7.5)]
    [InlineData(LoopType.Yoyo, -1, 2.25, 2.5)]
    [InlineData(LoopType.Incremental, -1, 1.25, 12.5)]
    [InlineData(LoopType.Incremental, -1, 3.5, 35.0)]
    [InlineData(LoopType.Restart, 3, 5.0, 10.0)]
    [InlineData(LoopType.Yoyo, 2, 5.0, 0.0)]
    [InlineData(LoopType.Yoyo, 3, 5.0, 10.0)]
    [InlineData(LoopType.Incremental, 3, 5.0, 30.0)]
    public void Loops_place_the_value_by_loop_kind(LoopType loopType, int loops, double at, double expected)
    {
        // NaN equals none of the expected values, so a setter that is never called fails the test.
        float value = float.NaN;
        _rig.Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, loopType);

        _rig.Tick(TweenRig.Frames(at));

        Assert.Equal(expected, value, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3)]
    [InlineData(LoopType.Yoyo, 2)]
    [InlineData(LoopType.Incremental, 3)]
    public void Finite_loops_complete_once_after_all_loops(LoopType loopType, int loops)
    {
        int completions = 0;
        var tween = _rig.Tweens.Value(0f, 1f, 1f, _ => { }).SetLoops(loops, loopType).OnComplete(() => completions++);

        // Stops one frame short of the end, 47 frames for three loops, so a completion after each
        // loop or one frame early is caught.
        _rig.Tick(TweenRig.Frames(loops) - 1);
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);

        _rig.Tick(TweenRig.Frames(3));
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _rig.Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        bool completed = false;
        _rig.Tweens.Value(0f, 1f, 0.5f, _ => { }).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        _rig.Tick(TweenRig.Frames(100));

        Assert.False(completed);
        Assert.Equal(1, _rig.Tweens.ActiveCount);
    }

    /// <summary>
    /// Built from the enum itself, so a new ease is tested here without adding a row.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_number_lands_exactly_on_its_end_value(Ease ease)
    {
        // 0.1 and 0.3 have no exact binary form: a start plus eased change in float would miss 0.3f.
        float value = float.NaN;
        _rig.Tweens.Value(0.1f, 0.3f, 0.7f, v => value = v).SetEase(ease);

        // 0.7 s is 11.2 frames, so the twelfth frame overshoots the end and the tween has to land
        // on it rather than step past it.
        _rig.Tick(TweenRig.Frames(1));

        Assert.Equal(0.3f, value);
    }

    [Fact]
    public void Positions_land_exactly_on_their_end_values()
    {
        var root = _rig.Create("Root");
        var parent = _rig.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(0.3f, 0.7f, 0f);
        parent.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1f);
        var child = parent.CreateChild("Child");
        var world = new Vector3(1.1f, -2.3f, 0.7f);
        var local = new Vector3(-0.9f, 4.1f, 0.2f);

        _rig.Tweens.Move(root.Transform, world, 0.9f);
        // The parent is offset and scaled, so a local target that was turned into a world position
        // and back would pick up rounding errors and fail the exact comparison.
        _rig.Tweens.MoveLocal(child.Transform, local, 0.9f).SetEase(Ease.OutBounce);
        _rig.Tick(TweenRig.Frames(1));

        Assert.Equal(world, root.Transform.Position);
        Assert.Equal(local, child.Transform.LocalPosition);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        float value = float.NaN;
        _rig.Tweens.Value(0f, 1f, 1f, v => value = v);

        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, while a linear tween would give 0.5.
        _rig.Tick(TweenRig.Frames(0.5));

        Assert.Equal(0.75f, value);
    }

    [Fact]
    public void Tweens_of_x_and_of_y_on_one_object_run_side_by_side()
    {
        var obj = _rig.Create();
        obj.Transform.Position = new Vector3(0f, 0f, -2f);

        _rig.Tweens.MoveX(obj.Transform, 4f, 1f).SetEase(Ease.Linear);
        _rig.Tweens.MoveY(obj.Transform, 2f, 0.5f);
        _rig.Tick(TweenRig.Frames(0.5));

        // Each tween may write only its own axis. If MoveX wrote back a whole stored position, it
        // would undo the work of MoveY, and z must stay at -2.
        Assert.Equal(new Vector3(2f, 2f, -2f), obj.Transform.Position);

        _rig.Tick(TweenRig.Frames(0.5));
        Assert.Equal(new Vector3(4f, 2f, -2f), obj.Transform.Position);
    }

    [Fact]
    public void A_getter_tween_reads_its_start_when_its_delay_is_over()
    {
        float value = 1f;
        _rig.Tweens.To(() => value, v => value = v, 3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _rig.Tick(TweenRig.Frames(0.25));
        // Changed during the delay. At 1 s in all, the tween is halfway from 2 to 3, so 2.5; a
        // start read at creation would give 2, halfway from 1 to 3.
        value = 2f;
        _rig.Tick(TweenRig.Frames(0.25 + 0.5));

        Assert.Equal(2.5f, value);
    }

    /// <summary>
    /// Read halfway because both modes finish at the same angle. Fast takes the short way: 0 to 270
    /// is a turn of -90, so halfway is -45, read as 315. FastBeyond360 applies the full difference:
    /// 90 to -360 is a turn of -450, so halfway is 90 - 225 = -135, read as 225.
    /// </summary>
    [Theory]
    // start z, target z, mode, z angle halfway (as read back, in [0, 360))
    [InlineData(350f, 10f, RotateMode.Fast, 0f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f)]
    [InlineData(0f, -360f, RotateMode.Fast, 0f)]
    [InlineData(0f, -360f, RotateMode.FastBeyond360, 180f)]
    [InlineData(90f, -360f, RotateMode.FastBeyond360, 225f)]
    [InlineData(0f, 270f, RotateMode.Fast, 315f)]
    [InlineData(0f, 270f, RotateMode.FastBeyond360, 135f)]
    public void Rotate_modes_choose_the_way_round(float startZ, float targetZ, RotateMode mode, float halfwayZ)
    {
        var obj = _rig.Create();
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, startZ);

        _rig.Tweens.RotateLocal(obj.Transform, new Vector3(0f, 0f, targetZ), 1f, mode).SetEase(Ease.Linear);
        _rig.Tick(TweenRig.Frames(0.5));

        Assert.Equal(halfwayZ, obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_z_rotation_keeps_the_tilt_it_started_with()
    {
        var obj = _rig.Create();
        obj.Transform.LocalEulerAngles = new Vector3(20f, 30f, 0f);

        _rig.Tweens.RotateLocalZ(obj.Transform, 90f, 1f);
        _rig.Tick(TweenRig.Frames(1));

        var angles = obj.Transform.LocalEulerAngles;
        Assert.Equal(20f, angles.X, 3);
        Assert.Equal(30f, angles.Y, 3);
        Assert.Equal(90f, angles.Z, 3);
    }

    [Fact]
    public void A_world_rotation_ignores_a_turned_parent()
    {
        var parent = _rig.Create("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = parent.CreateChild("Child");

        // The child has to end at -120 relative to its parent. If -30 were applied as a local
        // angle, the world angle would be 60 instead of 330.
        _rig.Tweens.RotateZ(child.Transform, -30f, 1f);
        _rig.Tick(TweenRig.Frames(1));

        Assert.Equal(330f, child.Transform.EulerAnglesWorld.Z, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void Ten_thousand_loops_keep_their_phase(LoopType loopType)
    {
        // 1/60 s frames do not add up exactly in binary; 0.5 s loops of 30 frames each.
        const float dt = 1f / 60f;
        const int loops = 10_000;
        float value = float.NaN;
        _rig.Tweens.Value(0.1f, 0.7f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, loopType);

        // 300,015 frames, 10,000 whole loops and half of one more.
        _rig.Tick(loops * 30 + 15, dt);

        // Where the clock says the tween is: frames times the float frame length, in double.
        double elapsed = (loops * 30 + 15) * (double)dt;
        // Elapsed time is about 5000.25 s, so loop is 10,000 and t a little over 0.5. The loop
        // number is even, so the yoyo case takes the last arm, running forward.
        double loop = Math.Floor(elapsed / 0.5);
        double t = elapsed / 0.5 - loop;
        // Subtracted in double, because the incremental case multiplies this by about 10,000 and
        // would magnify any rounding made here.
        double change = 0.7f - (double)0.1f;
        double expected = loopType switch
        {
            LoopType.Incremental => 0.1f + change * (loop + t),
            LoopType.Yoyo when loop % 2 == 1 => 0.1f + change * (1 - t),
            _ => 0.1f + change * t,
        };
        // Float resolution of the value itself (about 6000 for the incremental case) is the limit.
        Assert.Equal(expected, value, Math.Max(1e-5, Math.Abs(expected) * 4e-7));
    }

    [Fact]
    public void An_endless_spin_stays_a_clean_turn_after_ten_thousand_turns()
    {
        var gear = _rig.Create("Gear");
        _rig.Tweens.RotateLocal(gear.Transform, new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);

        // Ten thousand whole turns and a quarter of -360 leave -90, read as 270. The total is
        // about 3.6 million degrees, where a float can only step by a quarter of a degree.
        _rig.Tick(TweenRig.Frames(10_000.25));

        Assert.Equal(270f, gear.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Update_runs_every_playing_frame_and_completion_once_after_the_last_update()
    {
        var calls = new List<string>();
        float value = 0f;
        _rig.Tweens.Value(0f, 1f, 0.25f, v => value = v)
            .OnUpdate(() => calls.Add("update " + value))
            .OnComplete(() => calls.Add("complete " + value));

        _rig.Tick(TweenRig.Frames(1));

        // 0.25 s is four frames, so four updates and one completion; the remaining twelve ticks
        // add nothing. The last update already sees the value 1, so the setter runs before
        // OnUpdate and the completion comes after both.
        Assert.Equal(5, calls.Count);
        Assert.Equal("update 1", calls[3]);
        Assert.Equal("complete 1", calls[4]);
    }

    [Fact]
    public void A_tween_made_by_a_completion_starts_counting_on_the_next_frame()
    {
        var obj = _rig.Create();
        _rig.Tweens.MoveY(obj.Transform, 2f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => _rig.Tweens.MoveY(obj.Transform, 0f, 0.5f).SetEase(Ease.Linear));

        _rig.Tick(TweenRig.Frames(0.5));
        Assert.Equal(2f, obj.Transform.Position.Y);

        // Four frames of eight bring the second move halfway from 2 to 0. Had it also counted the
        // frame in which it was made, it would be at 0.75.
        _rig.Tick(TweenRig.Frames(0.25));
        Assert.Equal(1f, obj.Transform.Position.Y);
    }

    [Fact]
    public void A_throwing_setter_is_logged_with_its_object_and_ends_only_its_own_tween()
    {
        using var log = new LogCapture();
        var bad = _rig.Create("Bad");
        var good = _rig.Create("Good");
        // Endless, so only the exception can end it. A single logged error over sixteen frames
        // shows that the callback was not run again.
        _rig.Tweens.Move(bad.Transform, Vector3.One, 1f).SetLoops(-1).OnUpdate(() => throw new InvalidOperationException("boom"));
        _rig.Tweens.Move(good.Transform, Vector3.One, 1f);

        _rig.Tick(TweenRig.Frames(1));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'Bad'", error);
        Assert.Contains("boom", error);
        Assert.Equal(Vector3.One, good.Transform.Position);
        Assert.Equal(0, _rig.Tweens.ActiveCount);
    }

    /// <summary>
    /// Each row pairs the parameter name the exception must carry with the call that breaks the
    /// rule. -1 is allowed for endless loops, but 0 and -2 are not, and neither is -1 on a tween of
    /// zero duration, which could never get through its loops.
    /// </summary>
    public static TheoryData<string, Action<TweenSystem>> BadArguments => new()
    {
        { "duration", t => t.Value(0f, 1f, -1f, _ => { }) },
        { "duration", t => t.Value(0f, 1f, float.NaN, _ => { }) },
        { "delay", t => t.DelayedCall(float.PositiveInfinity, () => { }) },
        { "seconds", t => t.Value(0f, 1f, 1f, _ => { }).SetDelay(-0.5f) },
        { "loops", t => t.Value(0f, 1f, 1f, _ => { }).SetLoops(0) },
        { "loops", t => t.Value(0f, 1f, 1f, _ => { }).SetLoops(-2) },
        { "loops", t => t.Value(0f, 1f, 0f, _ => { }).SetLoops(-1) },
        { "loopType", t => t.Value(0f, 1f, 1f, _ => { }).SetLoops(2, (LoopType)7) },
        { "ease", t => t.Value(0f, 1f, 1f, _ => { }).SetEase((Ease)(-1)) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_settings_are_refused_naming_the_argument(string argument, Action<TweenSystem> make)
    {
        // Creation and settings run inside the lambda, so a refusal by either is caught.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => make(_rig.Tweens));
        Assert.Equal(argument, ex.ParamName);
    }

    [Fact]
    public void An_endless_loop_refused_for_want_of_a_duration_leaves_no_tween_behind()
    {
        // DelayedCall has already made its tween when SetLoops throws, so the refusal must also
        // remove it. The count is read without a tick in between.
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Tweens.DelayedCall(0f, () => { }).SetLoops(-1));

        Assert.Equal(0, _rig.Tweens.ActiveCount);
    }

    [Fact]
    public void Install_returns_the_one_system_of_the_engine()
    {
        // The rig stored the system when it was built; an engine that made a new one on each read
        // would fail here.
        Assert.Same(_rig.Tweens, _rig.Engine.Tweens);
        Assert.Same(_rig.Tweens, _rig.Engine.Tweens);
    }
}

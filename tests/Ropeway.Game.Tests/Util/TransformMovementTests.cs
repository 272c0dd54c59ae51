/*
 * Checks the transform extensions that jump, move, recycle and clear scene objects, against a test
 * scene whose clock moves only when a test calls Tick. Sixty ticks make one second, so tick counts
 * stand for points along a movement: 15 ticks is a quarter of a second. A movement is started once
 * and then sampled between ticks, loosely with Near on the way and exactly at the end. The child
 * tests spawn pooled copies from a template written to a temporary folder, then look at which
 * objects the pool hands out again.
 */
using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Util;

public sealed class TransformMovementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// scene and Dispose ends it afterwards.
    /// </summary>
    readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The bound is inclusive, and a NaN result fails because any comparison with NaN is false.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void JumpTo_moves_evenly_in_x_and_rises_to_the_peak_then_falls_back()
    {
        var tf = _t.Create("hopper").Transform;
        // The ends are 4 apart and both at height 0, so the peak is 4 / 2 = 2, reached at x = 2
        // after 30 ticks.
        tf.JumpTo(new Vector2(4, 0), 1f);

        _t.Tick(15);
        Near(1f, tf.Position.X, 0.05f);
        _t.Tick(15);
        Near(2f, tf.Position.X, 0.05f);
        Near(2f, tf.Position.Y, 0.01f);
        // This makes 61 ticks for a 60-tick jump. The spare tick covers rounding in the summed
        // frame times, so the landing can be compared exactly.
        _t.Tick(31);
        Assert.Equal(new Vector3(4, 0, 0), tf.Position);
    }

    [Fact]
    public void JumpTo_rises_slowing_down_and_falls_speeding_up()
    {
        var tf = _t.Create("hopper").Transform;
        tf.JumpTo(new Vector2(4, 0), 1f);

        // Half way up in time, three quarters up in height (out-quadratic); half way down in
        // time, a quarter down (in-quadratic). Linear easing would give 1 both times.
        _t.Tick(15);
        Near(1.5f, tf.Position.Y, 0.02f);
        // Now 45 ticks in, halfway through the fall. An in-quadratic fall has covered 0.5 * 0.5 =
        // 0.25 of the 2 units, leaving 1.5, while x has gone evenly to 3.
        _t.Tick(30);
        Near(1.5f, tf.Position.Y, 0.02f);
        Near(3f, tf.Position.X, 0.05f);
    }

    [Fact]
    public void JumpTo_peaks_half_the_distance_above_the_higher_end()
    {
        var tf = _t.Create("hopper").Transform;
        // The distance is 5 (a 3-4-5 triangle) and the higher end is at 4, so the peak must be 4 +
        // 5 / 2 = 6.5. Measuring from the start or from the midpoint would give a lower value.
        tf.JumpTo(new Vector2(3, 4), 1f);
        float highest = 0f;
        // Seventy ticks outlast the 60-tick jump, so the loop sees the peak and also leaves the
        // object at rest on its target.
        for (int i = 0; i < 70; i++)
        {
            _t.Tick();
            highest = MathF.Max(highest, tf.Position.Y);
        }

        Near(6.5f, highest, 0.01f);
        Assert.Equal(new Vector3(3, 4, 0), tf.Position);
    }

    [Fact]
    public void DoMove_shows_moves_waits_moves_on_and_hides_at_z_zero()
    {
        var obj = _t.Create("hand");
        // Starting hidden, far away and at z = -2 makes each effect of the call visible: shown,
        // placed at the first point, and brought to z zero, all before the first tick.
        obj.Transform.Position = new Vector3(9, 9, -2);
        obj.SetActive(false);

        obj.Transform.DoMove(new Vector2(0, 0), new Vector2(1, 0), 0.5f, 0.5f, new Vector2(1, 2), 0.5f);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);

        _t.Tick(30);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        // One tick short of the 30-tick wait, so the object must still stand at the middle point.
        _t.Tick(29);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position); // still waiting
        Assert.True(obj.ActiveSelf);
        // The last tick of the wait plus 30 ticks of movement need 31; the other nine are slack
        // for frame boundaries.
        _t.Tick(40);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void DoMove_eases_out_both_ways_and_waits_in_real_time()
    {
        var obj = _t.Create("hand");
        obj.Transform.DoMove(new Vector2(0, 0), new Vector2(1, 0), 0.5f, 0.5f, new Vector2(1, 2), 0.5f);

        // A quarter of a second into half a second: three quarters of the way (out-quadratic).
        _t.Tick(15);
        Near(0.75f, obj.Transform.Position.X, 0.02f);
        _t.Tick(15);

        // Game time stands still; the wait runs on the real clock all the same.
        _t.Engine.Clock.TimeScale = 0f;
        try
        {
            _t.Tick(31);
        }
        finally
        {
            _t.Engine.Clock.TimeScale = 1f;
        }
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);

        // Fifteen ticks into the second 30-tick move, out-quadratic easing has covered 0.75 of the
        // 2 units in y, which is 1.5.
        _t.Tick(15);
        Near(1.5f, obj.Transform.Position.Y, 0.02f);
        _t.Tick(16);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// Each row spoils one time and names the parameter that must be reported. NaN has a row of its
    /// own because a plain "less than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f, 0.5f, "timeMove1")]
    [InlineData(0.5f, -1f, 0.5f, "timeDelay")]
    [InlineData(0.5f, 0.5f, -0.5f, "timeMove2")]
    [InlineData(0.5f, float.NaN, 0.5f, "timeDelay")]
    [InlineData(0.5f, 0.5f, float.PositiveInfinity, "timeMove2")]
    public void DoMove_refuses_a_bad_time_before_moving_anything(float timeMove1, float timeDelay, float timeMove2, string field)
    {
        var obj = _t.Create("hand");
        obj.Transform.Position = new Vector3(9, 9, -2);
        obj.SetActive(false);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            obj.Transform.DoMove(new Vector2(0, 0), new Vector2(1, 0), timeMove1, timeDelay, new Vector2(1, 2), timeMove2));

        Assert.Equal(field, error.ParamName);
        Assert.Equal(new Vector3(9, 9, -2), obj.Transform.Position);
        Assert.False(obj.ActiveSelf);
        // With valid times of half a second each the whole run takes 90 ticks, so 120 would reveal
        // any movement started before the exception.
        _t.Tick(120);
        Assert.Equal(new Vector3(9, 9, -2), obj.Transform.Position);
    }

    [Fact]
    public void DoMove_with_no_times_at_all_arrives_and_hides_at_once()
    {
        var obj = _t.Create("hand");
        // Zero is an accepted time, unlike a negative one. A few ticks are enough for the three
        // empty stages to follow one another.
        obj.Transform.DoMove(new Vector2(0, 0), new Vector2(1, 0), 0f, 0f, new Vector2(1, 2), 0f);
        _t.Tick(3);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void RecycleChild_hands_the_children_back_last_first()
    {
        WithButtonTemplate(template =>
        {
            var pool = ObjectPool.For(_t.Scene);
            var holder = _t.Create("holder").Transform;
            var copies = new[] { pool.Spawn(template), pool.Spawn(template), pool.Spawn(template) };
            foreach (var copy in copies)
                copy.Transform.SetParent(holder);

            // With children a, b, c the pool takes back c, b, a. It then hands out the latest
            // return first, giving a, b, c, the order in which they were first spawned.
            Assert.Same(holder, holder.RecycleChild());

            // The pool hands out the copy it took back last first, so the first child comes back first.
            Assert.Equal(copies, new[] { pool.Spawn(template), pool.Spawn(template), pool.Spawn(template) });
        });
    }

    [Fact]
    public void ClearChild_leaves_no_child_whose_destruction_was_asked_this_frame()
    {
        var holder = _t.Create("holder").Transform;
        var doomed = holder.SceneObject.CreateChild("old level");
        holder.SceneObject.CreateChild("other");
        // Destroy only marks the child, which stays in the hierarchy until the frame runs.
        // ClearChild must detach such a child too, or the count and the search by name would still
        // find it.
        doomed.Destroy();

        holder.ClearChild();

        Assert.Equal(0, holder.ChildCount);
        Assert.Null(holder.SceneObject.Find("old level"));
        _t.Tick();
        Assert.True(doomed.IsDestroyed);
    }

    /// <summary>
    /// Runs the test body while a throwaway content folder holding one button prefab exists. The
    /// GUID in the name keeps parallel runs apart, and the folder is deleted even when the body
    /// throws.
    /// </summary>
    void WithButtonTemplate(Action<Template> test)
    {
        var content = Path.Combine(Path.GetTempPath(), "ropeway-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Prefabs"));
        File.WriteAllText(Path.Combine(content, "Prefabs", "Button.json"), """{ "name": "Button" }""");
        try
        {
            test(new ContentStore(content).LoadTemplate("Prefabs/Button"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void ClearChild_recycles_pooled_children_destroys_the_rest_last_first_and_returns_the_transform()
    {
        var content = Path.Combine(Path.GetTempPath(), "ropeway-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Prefabs"));
        File.WriteAllText(Path.Combine(content, "Prefabs", "Button.json"), """{ "name": "Button" }""");
        try
        {
            var store = new ContentStore(content);
            var template = store.LoadTemplate("Prefabs/Button");
            var pool = ObjectPool.For(_t.Scene);
            var holder = _t.Create("holder").Transform;
            // One child comes from the pool and the other is created directly, so a single call
            // has to treat each according to where it came from.
            var pooled = pool.Spawn(template);
            pooled.Transform.SetParent(holder);
            var plain = holder.SceneObject.CreateChild("plain");

            Assert.Same(holder, holder.ClearChild());
            Assert.Equal(0, holder.ChildCount);
            // Destruction is completed by the frame, so the plain child is checked only after a
            // tick, though both children have already left the holder.
            _t.Tick();

            Assert.True(plain.IsDestroyed);
            Assert.False(pooled.IsDestroyed);
            Assert.False(pooled.ActiveSelf);
            // Getting the very same object back proves that it was returned to the pool and not
            // merely hidden.
            Assert.Same(pooled, pool.Spawn(template));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}

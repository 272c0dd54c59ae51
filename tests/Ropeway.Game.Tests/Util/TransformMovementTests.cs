using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Util;

[Collection("Singletons")]
public sealed class TransformMovementTests : IDisposable
{
    readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void JumpTo_moves_evenly_in_x_and_rises_to_the_peak_then_falls_back()
    {
        var tf = _t.Create("hopper").Transform;
        tf.JumpTo(new Vector2(4, 0), 1f);

        _t.Tick(15);
        Near(1f, tf.Position.X, 0.05f);
        _t.Tick(15);
        Near(2f, tf.Position.X, 0.05f);
        Near(2f, tf.Position.Y, 0.01f);
        _t.Tick(31);
        Assert.Equal(new Vector3(4, 0, 0), tf.Position);
    }

    [Fact]
    public void JumpTo_peaks_half_the_distance_above_the_higher_end()
    {
        var tf = _t.Create("hopper").Transform;
        tf.JumpTo(new Vector2(3, 4), 1f);
        float highest = 0f;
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
        obj.Transform.Position = new Vector3(9, 9, -2);
        obj.SetActive(false);

        obj.Transform.DoMove(new Vector2(0, 0), new Vector2(1, 0), 0.5f, 0.5f, new Vector2(1, 2), 0.5f);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);

        _t.Tick(30);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        _t.Tick(29);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position); // still waiting
        Assert.True(obj.ActiveSelf);
        _t.Tick(40);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        Assert.False(obj.ActiveSelf);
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
            var pooled = pool.Spawn(template);
            pooled.Transform.SetParent(holder);
            var plain = holder.SceneObject.CreateChild("plain");

            Assert.Same(holder, holder.ClearChild());
            Assert.Equal(0, holder.ChildCount);
            _t.Tick();

            Assert.True(plain.IsDestroyed);
            Assert.False(pooled.IsDestroyed);
            Assert.False(pooled.ActiveSelf);
            Assert.Same(pooled, pool.Spawn(template));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}

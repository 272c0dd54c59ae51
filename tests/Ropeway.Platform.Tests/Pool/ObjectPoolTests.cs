/*
 * Drives an object pool inside a real engine whose content root is a temporary folder holding a
 * single prefab. xUnit builds a new instance of the class for each test, so the constructor gives
 * every test its own folder, engine, scene and pool, and Dispose removes the folder afterwards.
 * The tests call CreatePool, Spawn and Recycle, then compare IdleCount, CopyCount and the children
 * of Holder. The prefab names PoolProbe, whose lifecycle counters show whether a copy was woken,
 * reused or put to sleep. Destruction is checked only after an engine tick.
 */
using System.Numerics;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Pool;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances apart, so one test's Dispose cannot delete the files of
    /// another that is still running.
    /// </summary>
    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-pool-tests", Guid.NewGuid().ToString("N"));
    readonly Engine _engine;
    readonly ObjectPool _pool;
    readonly Template _bullet;

    public ObjectPoolTests()
    {
        // The prefab refers to its component by the string "PoolProbe", so the assembly is
        // registered before the template is loaded.
        ComponentTypes.Register(typeof(PoolProbe).Assembly);
        Directory.CreateDirectory(Path.Combine(_content, "Prefabs"));
        // The template's own placement must not leak into a spawn.
        File.WriteAllText(Path.Combine(_content, "Prefabs", "Bullet.json"), """
            {
              "name": "Bullet",
              "position": [3, 4, 5],
              "rotation": 45,
              "scale": 2,
              "components": [ { "type": "PoolProbe" } ],
              "children": [ { "name": "Sprite" } ]
            }
            """);
        // The data directory lies inside the content folder, so the one recursive delete in
        // Dispose clears both.
        _engine = new Engine(new EngineOptions { ContentRoot = _content, DataDirectory = Path.Combine(_content, "data") });
        _pool = ObjectPool.For(_engine.Scene);
        _bullet = _engine.Content.LoadTemplate("Prefabs/Bullet");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void A_pool_makes_its_copies_ahead_idle_and_asleep_and_a_second_create_adds_none()
    {
        _pool.CreatePool(_bullet, 3);
        // Asking for 10 after 3 tells the outcomes apart: a top-up would leave 10 copies and an
        // addition 13, but the count must stay 3.
        _pool.CreatePool(_bullet, 10);

        Assert.Equal(3, _pool.IdleCount(_bullet));
        Assert.Equal(3, _pool.CopyCount(_bullet));
        Assert.Equal(3, _pool.Holder.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var copy = _pool.Holder.Transform.GetChild(i).SceneObject;
            Assert.False(copy.ActiveSelf);
            // An Awake count of zero means the copies were built without being woken, so the first
            // spawn is what wakes them.
            Assert.Equal(0, copy.GetComponent<PoolProbe>()!.Awakes);
        }
    }

    [Fact]
    public void A_spawn_is_active_at_the_root_and_unplaced_whether_new_or_reused()
    {
        var parent = _engine.Scene.CreateObject("Parent");
        var fresh = _pool.Spawn(_bullet);
        AssertSpawned(fresh);
        Assert.Equal(1, fresh.GetComponent<PoolProbe>()!.Enables);

        // Parent, position, rotation and scale are all changed before the recycle, so the second
        // AssertSpawned passes only if the pool resets each of them.
        fresh.Transform.SetParent(parent.Transform);
        fresh.Transform.LocalPosition = new Vector3(7f, 8f, 9f);
        fresh.Transform.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        fresh.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        _pool.Recycle(fresh);
        var reused = _pool.Spawn(_bullet);

        Assert.Same(fresh, reused);
        AssertSpawned(reused);
        var probe = reused.GetComponent<PoolProbe>()!;
        // Awake runs once in the copy's life, OnEnable once for each of the two spawns, and
        // OnDisable once for the recycle between them.
        Assert.Equal((1, 2, 1), (probe.Awakes, probe.Enables, probe.Disables));
    }

    /// <summary>
    /// The prefab asks for position (3, 4, 5), rotation 45 and scale 2, so zero, identity and one
    /// differ from both the template's placement and the last user's.
    /// </summary>
    static void AssertSpawned(SceneObject copy)
    {
        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
    }

    [Fact]
    public void A_recycled_copy_waits_inactive_under_the_holder()
    {
        var copy = _pool.Spawn(_bullet);

        _pool.Recycle(copy);

        Assert.False(copy.ActiveSelf);
        Assert.Same(_pool.Holder.Transform, copy.Transform.Parent);
        Assert.Equal(1, copy.GetComponent<PoolProbe>()!.Disables);
        Assert.Equal(1, _pool.IdleCount(_bullet));
    }

    [Fact]
    public void The_pool_grows_only_when_no_copy_is_idle()
    {
        _pool.CreatePool(_bullet, 2);
        var spawned = new List<SceneObject>();
        // The first two spawns use up the prepared copies and the other three each force a new
        // one: 2 + 3 = 5, all distinct.
        for (int i = 0; i < 5; i++)
            spawned.Add(_pool.Spawn(_bullet));
        Assert.Equal(5, _pool.CopyCount(_bullet));
        Assert.Equal(5, spawned.Distinct().Count());

        foreach (var copy in spawned)
            _pool.Recycle(copy);
        // Five copies are idle by now, so this round takes them all and adds none, leaving the
        // total at 5 and the idle count at 0.
        for (int i = 0; i < 5; i++)
            _pool.Spawn(_bullet);

        Assert.Equal(5, _pool.CopyCount(_bullet));
        Assert.Equal(0, _pool.IdleCount(_bullet));
    }

    [Fact]
    public void A_thousand_spawn_and_recycle_cycles_make_no_new_copies()
    {
        _pool.CreatePool(_bullet, 2);
        var inFlight = new Queue<SceneObject>();
        for (int i = 0; i < 1000; i++)
        {
            inFlight.Enqueue(_pool.Spawn(_bullet));
            // The first pass leaves one copy out; each later pass spawns a second and returns the
            // older one. At most two are ever out, which the two prepared copies cover, and the
            // loop ends with one out and one idle.
            if (inFlight.Count == 2)
                _pool.Recycle(inFlight.Dequeue());
            _engine.Tick(1f / 60f);
        }

        Assert.Equal(2, _pool.CopyCount(_bullet));
        Assert.Single(inFlight);
        Assert.Equal(1, _pool.IdleCount(_bullet));
    }

    [Fact]
    public void An_object_no_pool_made_is_moved_under_the_holder_and_destroyed()
    {
        var container = _engine.Scene.CreateObject("Levels");
        var level = container.CreateChild("Level01");
        // A pooled copy is hung under an object the pool did not make, so destroying the level
        // takes the copy with it.
        var person = _pool.Spawn(_bullet);
        person.Transform.SetParent(level.Transform);

        _pool.Recycle(level);

        // The move under the holder shows at once, while the destruction is checked after the
        // tick.
        Assert.Equal(0, container.Transform.ChildCount);
        Assert.Same(_pool.Holder.Transform, level.Transform.Parent);
        _engine.Tick(1f / 60f);
        Assert.True(level.IsDestroyed);
        Assert.True(person.IsDestroyed);
        // The copy that went down with the level is forgotten, not handed out again.
        Assert.Equal(0, _pool.CopyCount(_bullet));
        Assert.False(_pool.Spawn(_bullet).IsDestroyed);
    }

    [Fact]
    public void Recycling_a_copy_twice_does_not_hand_it_out_twice()
    {
        var copy = _pool.Spawn(_bullet);
        _pool.Recycle(copy);
        // Were the copy listed as idle twice, the two spawns below would both return it.
        _pool.Recycle(copy);

        var first = _pool.Spawn(_bullet);
        var second = _pool.Spawn(_bullet);

        Assert.NotSame(first, second);
    }

    [Fact]
    public void Pools_and_their_idle_copies_outlive_a_scene_unload()
    {
        _pool.CreatePool(_bullet, 2);
        // Of the two copies, this one is out in the scene and dies with the unload; the other
        // waits under the holder, which survives. Both counts therefore drop to 1.
        var flying = _pool.Spawn(_bullet);

        _engine.Scene.Unload();
        _engine.Tick(1f / 60f);

        Assert.True(flying.IsDestroyed);
        Assert.False(_pool.Holder.IsDestroyed);
        Assert.Equal(1, _pool.IdleCount(_bullet));
        Assert.Equal(1, _pool.CopyCount(_bullet));
        Assert.Same(_pool, ObjectPool.For(_engine.Scene));
    }

    [Fact]
    public void Spawning_for_a_component_the_template_lacks_names_both_and_keeps_no_copy_out()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => _pool.Spawn<global::Ropeway.Platform.Camera.Camera>(_bullet));

        Assert.Contains("Prefabs/Bullet", ex.Message);
        Assert.Contains("Camera", ex.Message);
        // No pool was created beforehand, so this idle copy is the one the failed spawn made: it
        // went back to the pool instead of staying active in the scene.
        Assert.Equal(1, _pool.IdleCount(_bullet));
    }

    [Fact]
    public void Spawn_of_a_component_returns_the_root_component()
    {
        var probe = _pool.Spawn<PoolProbe>(_bullet);

        Assert.Null(probe.Transform.Parent);
        Assert.True(_pool.IsPooled(probe.SceneObject));
    }
}

/// <summary>
/// Counts lifecycle calls per instance. The counters are never reset, so they add up over every
/// spawn and recycle of the same copy.
/// </summary>
public sealed class PoolProbe : Component
{
    public int Awakes, Enables, Disables;

    protected override void Awake() => Awakes++;

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;
}

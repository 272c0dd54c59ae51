/*
 * Checks how a Singleton subclass registers its instance, turns away duplicates, survives or ends
 * with a scene, and raises InstanceSet. Three small services stand for separate closed generic
 * types, so each has its own registration and event. Every test gets a fresh scene and log capture
 * from the fixture, but the services' static members outlive a test. That is why the load counter
 * is reset in the constructor, and why tests that subscribe to InstanceSet also unsubscribe.
 */
using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Flow;

/// <summary>A service that does its own creation work after the base, as the data manager does.</summary>
public sealed class LoadingService : Singleton<LoadingService>
{
    /// <summary>
    /// Counts Awake calls over all instances, whereas ownLoads counts them for one. Together they
    /// show whether each instance ran its own work exactly once.
    /// </summary>
    public static int loads;

    public int ownLoads;

    /// <summary>
    /// The base registers or rejects the instance first. The counters then rise either way, because
    /// a rejected duplicate still returns here from base.Awake.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        loads++;
        ownLoads++;
    }
}

public sealed class OtherService : Singleton<OtherService>;

public sealed class KeptService : Singleton<KeptService>;

public sealed class SingletonTests : IDisposable
{
    readonly TestScene _scene = new();
    readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the static count starts from zero
    /// every time.
    /// </summary>
    public SingletonTests() => LoadingService.loads = 0;

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void First_of_two_in_one_scene_is_registered_and_the_duplicate_goes_at_the_end_of_the_frame()
    {
        LoadingService first, second;
        // The duplicate's object is created first on purpose: the order in which the components
        // are added decides who registers, not the age of their objects.
        var duplicateObject = _scene.Create("second");
        var duplicateChild = duplicateObject.CreateChild("child");
        using (_scene.Scene.BeginBatch())
        {
            first = _scene.Create("first").AddComponent<LoadingService>();
            second = duplicateObject.AddComponent<LoadingService>();
        }

        Assert.Same(first, LoadingService.instance);
        // Rejection only marks the object. It is still there until the tick ends the frame, and
        // then it goes together with its child.
        Assert.True(duplicateObject.IsDestroying);
        Assert.False(duplicateObject.IsDestroyed);

        _scene.Tick();

        Assert.True(duplicateObject.IsDestroyed);
        Assert.True(duplicateChild.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroying);
        Assert.Same(first, LoadingService.instance);
        Assert.True(LoadingService.s_InstanceExists);
        Assert.NotSame(second, LoadingService.instance);
    }

    [Fact]
    public void Own_creation_work_of_a_subclass_runs_on_a_duplicate_too()
    {
        var first = _scene.Create("first").AddComponent<LoadingService>();
        var second = _scene.Create("second").AddComponent<LoadingService>();

        Assert.Equal(2, LoadingService.loads);
        Assert.Equal(1, first.ownLoads);
        Assert.Equal(1, second.ownLoads);
        Assert.Same(first, LoadingService.instance);
    }

    [Fact]
    public void Destroyed_instance_counts_as_absent_until_a_new_one_registers()
    {
        var first = _scene.Create("first").AddComponent<LoadingService>();
        first.SceneObject.Destroy();
        _scene.Tick();

        // Asking s_InstanceExists adds no warning, so the two messages expected below come from
        // the two reads of instance alone.
        Assert.False(LoadingService.s_InstanceExists);
        Assert.Null(LoadingService.instance);
        Assert.Null(LoadingService.instance);
        Assert.Equal(
            ["Do you add component LoadingService into gameobject?", "Do you add component LoadingService into gameobject?"],
            _log.Messages(LogLevel.Warning));

        var next = _scene.Create("next").AddComponent<LoadingService>();

        Assert.Same(next, LoadingService.instance);
        Assert.False(next.SceneObject.IsDestroying);
    }

    [Fact]
    public void Reading_a_live_instance_or_asking_whether_one_exists_writes_no_warning()
    {
        Assert.False(OtherService.s_InstanceExists);
        _scene.Create("other").AddComponent<OtherService>();

        Assert.NotNull(OtherService.instance);
        Assert.True(OtherService.s_InstanceExists);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Root_instance_that_asks_to_stay_survives_a_scene_load_and_stays_registered()
    {
        var obj = _scene.Create("services");
        KeptService kept;
        using (_scene.Scene.BeginBatch())
        {
            kept = obj.AddComponent<KeptService>();
            // Set after AddComponent but within the batch, so the flag is in place when the
            // service's creation work looks at it.
            kept.isDontDestroy = true;
        }

        _scene.Scene.Unload();
        _scene.Tick();

        // Both the unload and a full tick have passed by now, so a destruction put off to the end
        // of the frame would show.
        Assert.True(obj.KeepOnLoad);
        Assert.False(obj.IsDestroyed);
        Assert.Same(kept, KeptService.instance);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Non_root_instance_that_asks_to_stay_warns_stays_registered_and_ends_with_its_scene()
    {
        var child = _scene.Create("holder").CreateChild("kept child");
        KeptService kept;
        using (_scene.Scene.BeginBatch())
        {
            kept = child.AddComponent<KeptService>();
            kept.isDontDestroy = true;
        }

        // The request is refused with a warning, but registration is not: the child serves as the
        // instance until its scene is unloaded.
        Assert.Equal(
            ["Cannot set DontDestroyOnLoad on non root gameobject: \n name => kept child ~ type => Ropeway.Game.Tests.Flow.KeptService"],
            _log.Messages(LogLevel.Warning));
        Assert.False(child.KeepOnLoad);
        Assert.Same(kept, KeptService.instance);

        _scene.Scene.Unload();
        _scene.Tick();

        Assert.True(child.IsDestroyed);
        Assert.False(KeptService.s_InstanceExists);
    }

    [Fact]
    public void InstanceSet_is_raised_in_subscription_order_after_registration_and_not_for_a_duplicate()
    {
        var calls = new List<string>();
        // Records the flag at the moment of the call, so "a:True" proves that registration comes
        // before the event.
        Action a = () => calls.Add("a:" + LoadingService.s_InstanceExists);
        Action b = () => calls.Add("b");
        LoadingService.InstanceSet += a;
        LoadingService.InstanceSet += b;
        try
        {
            _scene.Create("first").AddComponent<LoadingService>();
            _scene.Create("second").AddComponent<LoadingService>();
        }
        finally
        {
            // The event is static. A callback left on it would still be called when a later test
            // registers the same service.
            LoadingService.InstanceSet -= a;
            LoadingService.InstanceSet -= b;
        }

        Assert.Equal(["a:True", "b"], calls);
    }

    [Fact]
    public void Each_class_has_its_own_registration_and_its_own_InstanceSet()
    {
        int otherRaised = 0;
        Action onOther = () => otherRaised++;
        OtherService.InstanceSet += onOther;
        try
        {
            _scene.Create("loading").AddComponent<LoadingService>();

            // Registering one service must neither raise the other's event nor make the other seem
            // present.
            Assert.Equal(0, otherRaised);
            Assert.False(OtherService.s_InstanceExists);

            var other = _scene.Create("other").AddComponent<OtherService>();

            Assert.Equal(1, otherRaised);
            Assert.Same(other, OtherService.instance);
            Assert.False(other.SceneObject.IsDestroying);
        }
        finally
        {
            OtherService.InstanceSet -= onOther;
        }
    }

    [Fact]
    public void Unsubscribing_removes_only_that_callback()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        OtherService.InstanceSet += a;
        OtherService.InstanceSet += b;
        OtherService.InstanceSet -= a;
        // The second removal finds nothing to remove and must leave b in place.
        OtherService.InstanceSet -= a;
        try
        {
            _scene.Create("other").AddComponent<OtherService>();
        }
        finally
        {
            OtherService.InstanceSet -= b;
        }

        Assert.Equal(["b"], calls);
    }

    [Fact]
    public void Concurrent_subscribes_and_unsubscribes_lose_no_callback()
    {
        const int threads = 8;
        const int perThread = 500;
        var hits = new int[threads * perThread];
        var callbacks = new Action[hits.Length];
        for (int i = 0; i < callbacks.Length; i++)
        {
            // A copy for each pass, because the lambdas would otherwise all share the loop
            // variable and see its final value.
            int id = i;
            callbacks[i] = () => hits[id]++;
        }

        RunOnThreads(threads, t =>
        {
            // Each thread owns one block of slots: thread 0 takes 0 to 499 and thread 7 takes 3500
            // to 3999, so no callback is added twice.
            for (int i = 0; i < perThread; i++)
                KeptService.InstanceSet += callbacks[t * perThread + i];
        });
        var first = _scene.Create("first").AddComponent<KeptService>();

        RunOnThreads(threads, t =>
        {
            for (int i = 0; i < perThread; i++)
                KeptService.InstanceSet -= callbacks[t * perThread + i];
        });
        // The first instance has to be gone before the second is created. A duplicate raises no
        // event, and callbacks that failed to come off would then go unnoticed.
        first.SceneObject.Destroy();
        _scene.Tick();
        _scene.Create("second").AddComponent<KeptService>();

        // A lost subscribe leaves a 0, and a lost unsubscribe gives a 2 from the second
        // registration.
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    /// <summary>
    /// The barrier holds every thread until all have started, so their work overlaps as much as
    /// possible. Joining them all before returning means the caller sees finished work, and the
    /// barrier is disposed only after its last use.
    /// </summary>
    static void RunOnThreads(int count, Action<int> work)
    {
        using var start = new Barrier(count);
        var threads = new Thread[count];
        for (int t = 0; t < count; t++)
        {
            int index = t;
            threads[t] = new Thread(() =>
            {
                start.SignalAndWait();
                work(index);
            });
            threads[t].Start();
        }

        foreach (var thread in threads)
            thread.Join();
    }
}

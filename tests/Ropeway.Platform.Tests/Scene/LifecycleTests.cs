/*
 * Pins down the order and timing of component lifecycle calls by comparing recorded call names
 * with exact lists. Each Recorder appends "object.Call" to a journal shared by the test, then runs
 * an optional hook that lets a test create, destroy or throw inside that call. Tests build objects
 * with Add, advance frames with Tick, and read and empty the journal with Take. Because Awake can
 * run while a component is being attached, the journal and hooks must be set before AddComponent.
 */
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Testing;

namespace Ropeway.Platform.Tests.Scene;

/// <summary>Writes every lifecycle call it receives into a shared journal, and can act inside them.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Must be set before the component is attached. All recorders of a test share one list, which
    /// is what makes the order between objects visible.
    /// </summary>
    public List<string>? journal;
    /// <summary>
    /// Each hook runs after its call has been noted, so whatever it triggers appears later in the
    /// journal than the call that caused it.
    /// </summary>
    public Action<Recorder>? onAwake, onStart, onUpdate, onLateUpdate, onDestroy;

    /// <summary>
    /// Uses the object's name, so a recorder on object "a" writes "a.Awake". A missing journal
    /// throws, so a wrongly set up recorder cannot pass for one that received no calls.
    /// </summary>
    void Note(string call) => (journal ?? throw new InvalidOperationException("no journal")).Add($"{Name}.{call}");

    protected override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Note("LateUpdate");
        onLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy()
    {
        Note("OnDestroy");
        onDestroy?.Invoke(this);
    }

    /// <summary>
    /// One engine call covers both directions, so the flag is turned into two names that the
    /// journal can tell apart.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// xUnit creates a new instance per test case, so the engine and the journal start empty each time.
/// </summary>
public class LifecycleTests : IDisposable
{
    readonly TestEngine _t = new();
    readonly List<string> _journal = [];

    public void Dispose() => _t.Dispose();

    /// <summary>Adds a recorder; <paramref name="setup"/> runs before it is attached, so hooks are in place for Awake.</summary>
    Recorder Add(string name, Action<Recorder>? setup = null, SceneObject? parent = null)
    {
        // Without a parent the object becomes a root of the scene.
        var obj = parent == null ? _t.Scene.CreateObject(name) : parent.CreateChild(name);
        var r = new Recorder { journal = _journal };
        setup?.Invoke(r);
        // Comes last because attaching to an active object outside a batch calls Awake and
        // OnEnable before it returns.
        obj.AddComponent(r);
        return r;
    }

    /// <summary>
    /// Returns the calls since the last Take and empties the journal, so each assertion covers one
    /// step only. Tests also call it without using the result, to drop calls made during setup.
    /// </summary>
    string[] Take()
    {
        var calls = _journal.ToArray();
        _journal.Clear();
        return calls;
    }

    /// <summary>
    /// Awake and OnEnable arrive inside AddComponent, before any tick. Start waits for the first
    /// frame and does not come again in the second.
    /// </summary>
    [Fact]
    public void A_component_added_before_the_first_frame_wakes_at_once_and_starts_in_that_frame()
    {
        Add("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        _t.Tick();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());

        _t.Tick();
        Assert.Equal(["a.Update", "a.LateUpdate"], Take());
    }

    /// <summary>When a component created during a frame gets its calls, by the phase of the creator that made it.</summary>
    public static TheoryData<string, string[], string[]> CreatedDuringAFrame => new()
    {
        // Made in Start: started in the same pass, so it updates in that very frame.
        {
            "Start",
            ["a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            ["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"]
        },
        // Made in Update or LateUpdate: wakes at once, starts and updates from the next frame.
        {
            "Update",
            ["a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"],
            ["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"]
        },
        {
            "LateUpdate",
            ["a.Start", "a.Update", "a.LateUpdate", "b.Awake", "b.OnEnable"],
            ["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"]
        },
    };

    /// <summary>
    /// The first frame shows which calls the new component still gets in the frame that made it,
    /// the second that its Start comes before its first Update.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreatedDuringAFrame))]
    public void A_component_created_during_a_frame_starts_before_its_first_update(string phase, string[] firstFrame, string[] secondFrame)
    {
        // The Update and LateUpdate hooks fire again in the second frame. Without this flag they
        // would make another "b" there and spoil the expected list.
        bool made = false;
        void Make(Recorder r)
        {
            if (!made)
            {
                made = true;
                Add("b");
            }
        }

        Add("a", r =>
        {
            if (phase == "Start")
                r.onStart = Make;
            if (phase == "Update")
                r.onUpdate = Make;
            if (phase == "LateUpdate")
                r.onLateUpdate = Make;
        });
        // Drops a's Awake and OnEnable, which came from Add and not from the frame under test.
        Take();

        _t.Tick();
        Assert.Equal(firstFrame, Take());
        _t.Tick();
        Assert.Equal(secondFrame, Take());
    }

    /// <summary>What a destroyed component still receives, by where the destroy was asked for.</summary>
    public static TheoryData<string, string[]> DestroyedDuring => new()
    {
        // Destroyed in Awake: never enabled or started, but it was awake, so it hears OnDestroy.
        { "Awake", ["a.Start", "a.Update", "a.LateUpdate", "b.OnDestroy"] },
        { "Start", ["a.Start", "b.Start", "a.Update", "a.LateUpdate", "b.OnDisable", "b.OnDestroy"] },
        { "Update", ["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.OnDisable", "b.OnDestroy"] },
    };

    /// <summary>
    /// In the Awake case the destroy is requested inside Add, before the first tick, yet
    /// b.OnDestroy still arrives only at the end of that tick. In the Start case b gets no Update,
    /// though it is torn down only after a.LateUpdate.
    /// </summary>
    [Theory]
    [MemberData(nameof(DestroyedDuring))]
    public void A_destroy_is_carried_out_at_the_end_of_the_frame_and_the_object_gets_no_further_calls(string phase, string[] expected)
    {
        Add("a");
        var b = Add("b", r =>
        {
            Action<Recorder> destroy = self => self.SceneObject.Destroy();
            if (phase == "Awake")
                r.onAwake = destroy;
            if (phase == "Start")
                r.onStart = destroy;
            if (phase == "Update")
                r.onUpdate = destroy;
        });
        // Removes the wake-up calls, which differ between cases: b gets no OnEnable when it is
        // destroyed in Awake.
        Take();

        _t.Tick();
        Assert.Equal(expected, Take());
        // Both the object and its component count as dead once the frame has ended, even though
        // the test still holds references to them.
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.False(SceneObject.IsAlive(b.SceneObject));
        Assert.False(SceneObject.IsAlive(b));

        // A further frame shows that b is really out of the update lists and that a is unaffected.
        _t.Tick();
        Assert.Equal(["a.Update", "a.LateUpdate"], Take());
    }

    /// <summary>
    /// The destroy is asked for between frames, so the next tick carries it out. Both OnDisable
    /// calls come before either OnDestroy, parent first in each pass.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_takes_its_children_and_disables_all_before_destroying_any()
    {
        var parent = Add("p");
        Add("c", parent: parent.SceneObject);
        _t.Tick();
        Take();

        parent.SceneObject.Destroy();
        Assert.True(SceneObject.IsAlive(parent.SceneObject)); // alive until the end of the frame
        _t.Tick();

        // Marked objects get no more updates, children included.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], Take());
        // The child was never a root, so the component count is what shows that it left the scene
        // too.
        Assert.Empty(_t.Scene.Roots);
        Assert.Equal(0, _t.Scene.ComponentCount);
    }

    /// <summary>
    /// Only the parent's flag is changed; the child follows because it sits below it. Once active
    /// again, both resume updating in the next frame with no new Awake or Start.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_awake_or_start()
    {
        var parent = Add("p");
        Add("c", parent: parent.SceneObject);
        _t.Tick();
        Take();

        parent.SceneObject.SetActive(false);
        _t.Tick();
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Take());

        parent.SceneObject.SetActive(true);
        _t.Tick();
        Assert.Equal(["p.OnEnable", "c.OnEnable", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], Take());
    }

    /// <summary>
    /// An inactive object holds back even Awake. Activating it wakes the component at once, before
    /// the next tick, and Start follows in that tick.
    /// </summary>
    [Fact]
    public void A_component_on_an_inactive_object_sleeps_until_the_object_is_first_activated()
    {
        var holder = _t.Scene.CreateObject("holder");
        holder.SetActive(false);
        Add("c", parent: holder);
        _t.Tick();
        Assert.Empty(Take());

        holder.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());
        _t.Tick();
        Assert.Equal(["c.Start", "c.Update", "c.LateUpdate"], Take());
    }

    /// <summary>
    /// Unlike an inactive object, a disabled component still gets Awake. Enabled is cleared in the
    /// setup, before attaching, so no OnEnable or OnDisable is recorded. Start stays pending until
    /// the component is enabled.
    /// </summary>
    [Fact]
    public void A_disabled_component_wakes_but_starts_and_updates_only_once_enabled()
    {
        var r = Add("a", r => r.Enabled = false);
        Assert.Equal(["a.Awake"], Take());
        _t.Tick();
        Assert.Empty(Take());

        r.Enabled = true;
        _t.Tick();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Take());

        r.Enabled = false;
        _t.Tick();
        Assert.Equal(["a.OnDisable"], Take());
    }

    /// <summary>
    /// The component's own object never changes its flag; only the parent above it does. Both calls
    /// arrive inside SetParent, with no tick needed, and a null parent puts the object back at the
    /// root.
    /// </summary>
    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var off = _t.Scene.CreateObject("off");
        off.SetActive(false);
        var r = Add("a");
        _t.Tick();
        Take();

        r.Transform.SetParent(off.Transform);
        Assert.Equal(["a.OnDisable"], Take());
        r.Transform.SetParent(null);
        Assert.Equal(["a.OnEnable"], Take());
    }

    /// <summary>
    /// "bad" is added first, so its exception comes before good's Update and would stop it if it
    /// ended the frame. The capture is opened before the tick so that it sees the error.
    /// </summary>
    [Fact]
    public void An_exception_in_a_call_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        Add("bad", r => r.onUpdate = _ => throw new InvalidOperationException("boom"));
        Add("good");
        _t.Tick();

        Assert.Contains("good.Update", _journal);
        Assert.Contains("good.LateUpdate", _journal);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'bad'", error);
        Assert.Contains("boom", error);
    }

    /// <summary>
    /// These calls reach the component directly, without a tick. Quit is called twice but recorded
    /// once.
    /// </summary>
    [Fact]
    public void Pause_and_quit_reach_every_awake_component()
    {
        Add("a");
        _t.Tick();
        Take();

        _t.Engine.NotifyApplicationPause(true);
        _t.Engine.NotifyApplicationPause(false);
        _t.Engine.Quit();
        _t.Engine.Quit();
        Assert.Equal(["a.Pause", "a.Resume", "a.Quit"], Take());
    }

    /// <summary>
    /// Inside the batch nothing wakes, so the journal is still empty there. Disposing the batch
    /// releases the calls, and p gets both Awake and OnEnable before c gets either.
    /// </summary>
    [Fact]
    public void A_batch_wakes_a_tree_only_once_it_is_built()
    {
        using (_t.Scene.BeginBatch())
        {
            var p = Add("p");
            Add("c", parent: p.SceneObject);
            Assert.Empty(_journal);
        }

        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], Take());
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_objects_allocates_nothing()
    {
        for (int i = 0; i < 1000; i++)
            _t.Scene.CreateObject("o" + i).AddComponent<Idle>();
        // Ticks beforehand so that first-frame work falls outside the measured part, which is
        // meant to cover steady frames only.
        _t.Tick(10);

        Assert.Equal(0, Allocations.Quietest(() => _t.Tick(100)));
    }

    /// <summary>
    /// Its Update does nothing, so an allocation measured above would come from the engine's frame
    /// loop. A Recorder would not do, since each of its notes builds a string.
    /// </summary>
    sealed class Idle : Component
    {
        protected override void Update() { }
    }
}

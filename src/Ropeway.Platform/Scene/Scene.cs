/*
 * Holds the root objects and one flat component list, and turns changes to them into lifecycle
 * calls. Adding a component or activating an object leads through Wake to Enable, which queues the
 * component for RunStarts; until that has set Started, RunUpdates passes it over. Destroy only
 * marks a subtree and queues it, and ProcessDestroys later makes the final calls and drops the
 * dead components. Component code can re-enter these methods at nearly every call, so state flags
 * are set before the call they guard, and loops that make calls go by index or over a rented list.
 */
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Scene;

/// <summary>
/// Every scene object of the game and the lifecycle calls of their components. All calls are
/// guarded: an exception is logged with the object's name and the frame goes on.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Kept in the order added. Destroyed components stay here with Removed set until
    /// ProcessDestroys sweeps them out, so readers must test that flag.
    /// </summary>
    readonly List<Component> _components = [];
    readonly List<Component> _pendingStart = [];
    readonly List<SceneObject> _pendingDestroy = [];
    readonly List<Component> _awakeQueue = [];
    readonly Stack<List<SceneObject>> _listPool = new();
    int _batchDepth;
    /// <summary>
    /// Entries of _components already marked Removed but not yet swept out.
    /// </summary>
    int _removedCount;

    internal Scene(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Components alive in the scene, in the order they were added.</summary>
    public int ComponentCount => _components.Count - _removedCount;

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name);
        _roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Suspends Awake and OnEnable while a tree is put together, so that every component of a
    /// freshly built object tree sees its siblings and configured fields when it wakes.
    /// </summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    internal void EndBatch()
    {
        // Batches nest: going from 2 to 1 returns here, and only the outermost end, from 1 to 0,
        // wakes the queue. Dispose each scope once, as every Dispose lowers the depth.
        if (--_batchDepth > 0)
            return;
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            // An object switched off during the batch is passed over; its later activation wakes
            // it. A component queued twice is harmless, because Awoken and EnabledCalled stop the
            // second round.
            if (!c.Removed && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroying)
                Wake(c);
        }

        _awakeQueue.Clear();
    }

    public readonly struct BatchScope(Scene scene) : IDisposable
    {
        public void Dispose() => scene.EndBatch();
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroying)
            return;
        MarkDestroying(obj);
        _pendingDestroy.Add(obj);
    }

    // The whole subtree stops receiving calls at once, not only the object named.
    static void MarkDestroying(SceneObject obj)
    {
        obj.IsDestroying = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            MarkDestroying(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>Marks a root object to survive <see cref="Unload"/>; returns false for objects that have a parent.</summary>
    public bool KeepOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
            return false;
        obj.KeepOnLoad = true;
        return true;
    }

    /// <summary>Destroys every root object not kept across loads, at the end of this frame.</summary>
    public void Unload()
    {
        // Destroy only marks and queues, leaving _roots unchanged, so it can be called while
        // enumerating.
        foreach (var root in _roots)
        {
            if (!root.KeepOnLoad)
                Destroy(root);
        }
    }

    /// <summary>
    /// Looks at root objects only, in root order, and also returns inactive ones and those whose
    /// destruction is still pending.
    /// </summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsDestroyed)
                return root;
        }

        return null;
    }

    /// <summary>
    /// Returns the earliest added match on an active object. Enabled is not considered, so a
    /// disabled component can be returned.
    /// </summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.Removed && c.SceneObject.ActiveInHierarchy)
                return match;
        }

        return null;
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        // Removal comes first, so the index counts positions without the object: moving A to 1 in
        // [A, B, C] gives [B, A, C]. Too large an index puts it last.
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        // On an inactive object the component is only recorded; OnActiveInHierarchyChanged wakes
        // it later.
        if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.IsDestroying)
            return;
        if (_batchDepth > 0)
            _awakeQueue.Add(c);
        else
            Wake(c);
    }

    /// <summary>
    /// Awake depends only on the object being active, so a disabled component still gets it;
    /// OnEnable also needs Enabled.
    /// </summary>
    void Wake(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that switches its object off and on again does not
            // run a second time.
            c.Awoken = true;
            Call(c, LifecycleCall.Awake);
            // Awake may have switched its own object off or asked for its destruction.
            if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.IsDestroying || c.Removed)
                return;
        }

        if (c.Enabled)
            Enable(c);
    }

    void Enable(Component c)
    {
        if (c.EnabledCalled)
            return;
        c.EnabledCalled = true;
        Call(c, LifecycleCall.OnEnable);
        // Disabling and re-enabling before RunStarts leaves the first entry in the queue, so
        // StartQueued prevents a duplicate.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    void Disable(Component c)
    {
        if (!c.EnabledCalled)
            return;
        c.EnabledCalled = false;
        Call(c, LifecycleCall.OnDisable);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Removed || !c.SceneObject.ActiveInHierarchy || c.SceneObject.IsDestroying)
            return;
        if (c.Enabled)
        {
            if (!c.Awoken)
                Wake(c);
            else
                Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active)
    {
        // Calls below may switch other objects on or off, so each activation walks its own list.
        var objects = RentList();
        CollectSubtree(obj, objects);
        foreach (var o in objects)
        {
            // Skips a child that stays off by its own flag when its parent is activated, and
            // objects that an earlier call in this loop has switched back.
            if (o.IsDestroyed || o.ActiveInHierarchy != active)
                continue;
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.Removed)
                    continue;
                if (active)
                {
                    // Only a first wake waits for the batch to end; a component that is already
                    // awake gets OnEnable at once.
                    if (_batchDepth > 0 && !c.Awoken)
                        _awakeQueue.Add(c);
                    else
                        Wake(c);
                }
                else
                {
                    Disable(c);
                }
            }
        }

        if (!active)
        {
            // Done after all the OnDisable calls, so tasks started from one of those are stopped
            // too.
            foreach (var o in objects)
                Engine.Tasks.StopAllOf(o);
        }

        ReturnList(objects);
    }

    List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : [];

    void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            CollectSubtree(obj.Transform.GetChild(i).SceneObject, into);
    }

    internal void RunStarts()
    {
        // Objects made inside a Start are started in this same pass, before anyone's first Update.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the entry is skipped below, otherwise Enable could never queue
            // this component again.
            c.StartQueued = false;
            if (c.Removed || c.Started)
                continue;
            if (!c.EnabledCalled || c.SceneObject.IsDestroying)
            {
                // Switched off since it was queued: enabling it again queues it anew.
                continue;
            }

            c.Started = true;
            Call(c, LifecycleCall.Start);
        }

        _pendingStart.Clear();
    }

    internal void RunUpdates(bool late)
    {
        // Components added during this pass wait for their Start next frame.
        int count = _components.Count;
        var call = late ? LifecycleCall.LateUpdate : LifecycleCall.Update;
        // Calls may append to the list, but entries leave only in ProcessDestroys, so indexes
        // below count stay valid.
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.EnabledCalled && !c.SceneObject.IsDestroying && !c.Removed)
                Call(c, call);
        }
    }

    internal void NotifyApplicationPause(bool paused)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            // Disabled components and those on inactive objects are told as well, provided they
            // were once awake.
            if (c.Awoken && !c.Removed)
                Call(c, paused ? LifecycleCall.PauseOn : LifecycleCall.PauseOff);
        }
    }

    internal void NotifyApplicationQuit()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Awoken && !c.Removed)
                Call(c, LifecycleCall.Quit);
        }
    }

    internal void ProcessDestroys()
    {
        if (_pendingDestroy.Count == 0)
            return;

        // OnDestroy may ask for more destroys; they are carried out in this same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++)
            DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();

        if (_removedCount > 0)
        {
            _components.RemoveAll(static c => c.Removed);
            _removedCount = 0;
        }
    }

    void DestroyNow(SceneObject obj)
    {
        // The object may already have gone with an ancestor queued before it.
        if (obj.IsDestroyed)
            return;
        var objects = RentList();
        CollectSubtree(obj, objects);

        // Three passes over the subtree, parents first: every OnDisable, then every OnDestroy,
        // then the flags. During OnDestroy the whole subtree therefore still counts as alive and
        // can be looked up.
        foreach (var o in objects)
        {
            // Repeated here to cover children attached after Destroy marked the subtree.
            o.IsDestroying = true;
            for (int i = 0; i < o.Components.Count; i++)
                Disable(o.Components[i]);
        }

        foreach (var o in objects)
        {
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                // A component that never woke gets no OnDestroy, including one added during this
                // teardown.
                if (c.Awoken)
                    Call(c, LifecycleCall.OnDestroy);
            }
        }

        foreach (var o in objects)
        {
            Engine.Tasks.StopAllOf(o);
            o.IsDestroyed = true;
            foreach (var c in o.Components)
            {
                if (!c.Removed)
                {
                    c.Removed = true;
                    _removedCount++;
                }
            }

            // Listeners see the object with IsDestroyed already set but still in its place in the
            // hierarchy.
            Engine.RaiseObjectDestroyed(o);
        }

        ReturnList(objects);
        // Only the top object is unlinked from its surroundings.
        if (obj.Transform.Parent == null)
            _roots.Remove(obj);
        else
            obj.Transform.DetachFromParentForDestroy();
    }

    enum LifecycleCall
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        PauseOn,
        PauseOff,
        Quit,
    }

    /// <summary>
    /// Catching here lets the calling loop go on to the next component. Callers have already set
    /// their flags, so a Start that throws is not retried and its component still gets updates.
    /// </summary>
    void Call(Component c, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: c.InvokeAwake(); break;
                case LifecycleCall.OnEnable: c.InvokeOnEnable(); break;
                case LifecycleCall.Start: c.InvokeStart(); break;
                case LifecycleCall.Update: c.InvokeUpdate(); break;
                case LifecycleCall.LateUpdate: c.InvokeLateUpdate(); break;
                case LifecycleCall.OnDisable: c.InvokeOnDisable(); break;
                case LifecycleCall.OnDestroy: c.InvokeOnDestroy(); break;
                case LifecycleCall.PauseOn: c.InvokeOnApplicationPause(true); break;
                case LifecycleCall.PauseOff: c.InvokeOnApplicationPause(false); break;
                case LifecycleCall.Quit: c.InvokeOnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {call} of {c.GetType().Name} on '{c.SceneObject.Name}': {ex}");
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Pool;

/// <summary>
/// Idle copies of templates, handed out on spawn and taken back on recycle. One pool per scene,
/// with one holder object that survives scene loads, so pools outlive the level layouts that
/// use them. The holder stays inactive: an idle copy never runs, and a copy made ahead wakes
/// only when it is first spawned, already in its place.
/// </summary>
public sealed class ObjectPool
{
    public const string HolderName = "ObjectPool";

    static readonly ConditionalWeakTable<Scene.Scene, ObjectPool> s_pools = new();

    readonly Scene.Scene _scene;
    readonly Dictionary<Template, TemplatePool> _pools = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, PooledObject> _pooled = new(ReferenceEqualityComparer.Instance);
    SceneObject? _holder;

    ObjectPool(Scene.Scene scene)
    {
        _scene = scene;
        scene.Engine.ObjectDestroyed += OnObjectDestroyed;
    }

    /// <summary>The pool of <paramref name="scene"/>, made on first use.</summary>
    public static ObjectPool For(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return s_pools.GetValue(scene, static s => new ObjectPool(s));
    }

    /// <summary>The inactive root object that idle copies wait under.</summary>
    public SceneObject Holder
    {
        get
        {
            // Someone may have destroyed it; its idle copies went with it, so start a fresh one.
            if (_holder == null || _holder.IsDestroyed || _holder.IsDestroying)
            {
                _holder = _scene.CreateObject(HolderName);
                _holder.SetActive(false);
                _scene.KeepOnLoad(_holder);
            }

            return _holder;
        }
    }

    public bool HasPool(Template template) => _pools.ContainsKey(template);

    /// <summary>
    /// Makes a pool for <paramref name="template"/> with <paramref name="count"/> idle copies made
    /// ahead. A template that has a pool already keeps it as it is.
    /// </summary>
    public void CreatePool(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_pools.ContainsKey(template))
            return;
        var pool = new TemplatePool(template);
        _pools.Add(template, pool);
        for (int i = 0; i < count; i++)
        {
            var copy = Make(pool);
            _pooled[copy].Idle = true;
            pool.Idle.Add(copy);
        }
    }

    /// <summary>
    /// An active copy of <paramref name="template"/> at the scene root, at local position (0, 0, 0),
    /// unrotated and with scale (1, 1, 1): an idle one if there is one, else a new one.
    /// </summary>
    public SceneObject Spawn(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(template);
            _pools.Add(template, pool);
        }

        SceneObject copy;
        if (pool.Idle.Count > 0)
        {
            copy = pool.Idle[^1];
            pool.Idle.RemoveAt(pool.Idle.Count - 1);
        }
        else
        {
            copy = Make(pool);
        }

        _pooled[copy].Idle = false;
        // Placed before it is switched on, so that its components wake where they will be.
        copy.Transform.SetParent(null, worldPositionStays: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Spawns a copy and returns its root's component of type T.</summary>
    public T Spawn<T>(Template template) where T : class
    {
        var copy = Spawn(template);
        var component = copy.GetComponent<T>();
        if (component != null)
            return component;
        Recycle(copy);
        throw new InvalidOperationException($"Template \"{template.Path}\" has no {typeof(T).Name} on its root '{copy.Name}'.");
    }

    /// <summary>
    /// Takes a copy back: deactivated and moved under the holder until it is spawned again. An
    /// object that no pool made (a loaded level layout, say) is moved under the holder and
    /// destroyed. An object whose destruction is already asked for is moved under the holder
    /// too, so that it leaves its parent now rather than at the end of the frame. A copy that
    /// is already idle, or an object already destroyed, is left alone.
    /// </summary>
    public void Recycle(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
            return;
        if (obj.IsDestroying)
        {
            // Emptying a holder must leave it empty: a level destroyed earlier in this frame
            // would otherwise still be counted and found among its children.
            var holder = Holder.Transform;
            if (obj.Transform.Parent != holder && obj.Transform != holder)
                obj.Transform.SetParent(holder, worldPositionStays: false);
            return;
        }
        if (!_pooled.TryGetValue(obj, out var pooled))
        {
            obj.Transform.SetParent(Holder.Transform, worldPositionStays: false);
            obj.Destroy();
            return;
        }

        // Recycling twice must not put one copy in the idle list twice, or two spawns would share it.
        if (pooled.Idle)
            return;
        obj.SetActive(false);
        obj.Transform.SetParent(Holder.Transform, worldPositionStays: false);
        pooled.Idle = true;
        pooled.Pool.Idle.Add(obj);
    }

    public void Recycle(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Recycle(component.SceneObject);
    }

    /// <summary>Whether a pool made this object and it still exists.</summary>
    public bool IsPooled(SceneObject obj) => _pooled.ContainsKey(obj);

    /// <summary>Copies of <paramref name="template"/> waiting to be spawned.</summary>
    public int IdleCount(Template template) => _pools.TryGetValue(template, out var pool) ? pool.Idle.Count : 0;

    /// <summary>Copies of <paramref name="template"/> the pool has made that still exist, idle or spawned.</summary>
    public int CopyCount(Template template) => _pools.TryGetValue(template, out var pool) ? pool.Copies : 0;

    SceneObject Make(TemplatePool pool)
    {
        // Built under the inactive holder and switched off itself, so nothing in it wakes yet.
        var copy = pool.Template.Instantiate(_scene, Holder.Transform);
        copy.SetActive(false);
        _pooled.Add(copy, new PooledObject(pool));
        pool.Copies++;
        return copy;
    }

    void OnObjectDestroyed(SceneObject obj)
    {
        if (obj == _holder)
            _holder = null;
        if (!_pooled.Remove(obj, out var pooled))
            return;
        pooled.Pool.Copies--;
        if (pooled.Idle)
            pooled.Pool.Idle.Remove(obj);
    }

    sealed class TemplatePool(Template template)
    {
        public Template Template { get; } = template;

        public List<SceneObject> Idle { get; } = [];

        public int Copies { get; set; }
    }

    sealed class PooledObject(TemplatePool pool)
    {
        public TemplatePool Pool { get; } = pool;

        public bool Idle { get; set; }
    }
}

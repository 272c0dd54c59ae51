using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>
/// Base of the scene-wide services: the first live <typeparamref name="T"/> to wake up is the
/// registered one, reachable through <see cref="instance"/>; any later one is a duplicate and
/// its whole scene object goes at the end of the frame.
/// </summary>
/// <remarks>
/// Each closed type has its own statics, so every service class gets its own slot (one per
/// thread) and its own <see cref="InstanceSet"/>. Subclasses overriding <see cref="Awake"/> or
/// <see cref="OnDestroy"/> call the base first; their own work also runs on a duplicate.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // One registration per thread: a game on another thread has its own services.
    [ThreadStatic]
    static T? s_instance;

    // Copy-on-write: subscribers may come from any thread, while raising reads one snapshot. So
    // that a worker's subscription hears the game thread's registration, this list is the
    // process's, not the thread's.
    static Action[] s_instanceSet = [];

    /// <summary>Whether the registered instance should survive scene loads; set per object in the scene data.</summary>
    public bool isDontDestroy;

    /// <summary>The registered instance, or null (with a warning) when no live one is registered.</summary>
    public static T? instance
    {
        get
        {
            var current = s_instance;
            if (SceneObject.IsAlive(current))
                return current;
            Log.Warning("Do you add component " + typeof(T).Name + " into gameobject?");
            return null;
        }
        protected set => s_instance = value;
    }

    /// <summary>True when a live instance is registered. Never warns.</summary>
    public static bool s_InstanceExists => SceneObject.IsAlive(s_instance);

    /// <summary>Raised each time an instance of <typeparamref name="T"/> is registered.</summary>
    public static event Action InstanceSet
    {
        add => SwapCallbacks(value, add: true);
        remove => SwapCallbacks(value, add: false);
    }

    protected override void Awake()
    {
        if (SceneObject.IsAlive(s_instance))
        {
            SceneObject.Destroy();
            return;
        }

        s_instance = (T)this;

        var callbacks = Volatile.Read(ref s_instanceSet);
        foreach (var callback in callbacks)
            callback();

        if (isDontDestroy)
            SetDontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must leave the registered instance alone.
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    void SetDontDestroyOnLoad()
    {
        if (isRootObject())
        {
            Scene.KeepOnLoad(SceneObject);
            return;
        }

        Log.Warning("Cannot set DontDestroyOnLoad on non root gameobject: \n name => " + SceneObject.Name
            + " ~ type => " + typeof(T).FullName);
    }

    bool isRootObject() => Transform.Parent == null;

    static void SwapCallbacks(Action? callback, bool add)
    {
        if (callback == null)
            return;
        while (true)
        {
            var current = Volatile.Read(ref s_instanceSet);
            Action[] next;
            if (add)
            {
                next = [.. current, callback];
            }
            else
            {
                // Like a delegate's removal: the latest matching subscription goes.
                int index = Array.LastIndexOf(current, callback);
                if (index < 0)
                    return;
                next = [.. current[..index], .. current[(index + 1)..]];
            }

            if (Interlocked.CompareExchange(ref s_instanceSet, next, current) == current)
                return;
        }
    }
}

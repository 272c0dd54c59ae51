using Ropeway.Platform.Tasks;

namespace Ropeway.Platform.Scene;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls the lifecycle
/// methods; a component never calls its own.
/// </summary>
/// <remarks>
/// Order per component: <see cref="Awake"/> once when its object is first active, then
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once
/// before its first <see cref="Update"/>, <see cref="Update"/> and <see cref="LateUpdate"/>
/// every frame, <see cref="OnDisable"/> when deactivated, disabled or destroyed, and
/// <see cref="OnDestroy"/> last.
/// </remarks>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public Engine Engine => SceneObject.Scene.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>An enabled component on an inactive object still gets no calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            // Not attached yet: the value is simply taken along when it is added.
            if (SceneObject != null)
                Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Whether <see cref="OnEnable"/> has run without a matching <see cref="OnDisable"/>.</summary>
    internal bool EnabledCalled { get; set; }

    internal bool Removed { get; set; }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a stepwise task owned by this component's object; it ends when the object is destroyed or deactivated.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    // The engine's way in: subclasses in any assembly override the protected calls above.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnTriggerEnter2D(Physics.Collider2D other) => OnTriggerEnter2D(other);

    internal void InvokeOnTriggerStay2D(Physics.Collider2D other) => OnTriggerStay2D(other);

    internal void InvokeOnTriggerExit2D(Physics.Collider2D other) => OnTriggerExit2D(other);

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>A trigger of this object began to touch <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter2D(Physics.Collider2D other) { }

    /// <summary>Called every fixed step while the two keep touching.</summary>
    protected virtual void OnTriggerStay2D(Physics.Collider2D other) { }

    protected virtual void OnTriggerExit2D(Physics.Collider2D other) { }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

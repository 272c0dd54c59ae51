using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Storage;
using Ropeway.Platform.Tasks;
using Ropeway.Platform.Time;

namespace Ropeway.Platform;

/// <summary>The places in a frame where a system of the engine can run.</summary>
public enum FramePhase
{
    /// <summary>Runs zero or more times per frame, once per fixed step (physics and contacts).</summary>
    FixedStep,
    Input,
    Tweens,
    PathAnswers,
    /// <summary>Last of the frame, once everything that may ask for a sound has run.</summary>
    Audio,
}

/// <summary>A part of the engine that runs once per frame in its phase, or once per fixed step.</summary>
public interface IFrameSystem
{
    void Run(float dt);
}

/// <summary>
/// The frame loop. One <see cref="Tick"/> advances the whole game by one frame; the desktop
/// shell and headless runs call the same method, so a scripted play repeats exactly.
/// </summary>
public sealed class Engine
{
    /// <summary>Most fixed steps one frame may run; past that the simulation drops time instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    // Each thread sees the engine it made or made current last, and never another thread's:
    // games on two threads play side by side without reaching into each other's scene.
    [ThreadStatic]
    static Engine? t_current;

    readonly List<IFrameSystem>[] _systems;
    // Built once: a method group turned into a delegate on every frame would allocate.
    readonly Action _stepTasks, _processDestroys, _stepEndOfFrame;
    double _fixedAccumulator;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new FrameClock { FixedDeltaTime = options.FixedDeltaTime };
        Tasks = new TaskRunner(Clock);
        Scene = new Scene.Scene(this);
        Data = new PersistentData(options.DataDirectory ?? PersistentData.DefaultDirectory());
        Settings = new StoredSettings(Data);
        Content = new ContentStore(options.ContentRoot ?? ContentStore.DefaultRoot);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++)
            _systems[i] = [];
        _stepTasks = Tasks.Step;
        _processDestroys = Scene.ProcessDestroys;
        _stepEndOfFrame = Tasks.StepEndOfFrame;

        // Every engine has the same systems, built here in the order they run within their
        // phases, so the order never depends on which one some code touched first.
        Physics = new Physics.PhysicsWorld(this);
        AddSystem(FramePhase.FixedStep, Physics);
        Ui = new UI.UiSystem(this);
        AddSystem(FramePhase.Input, Ui);
        MainThread = new Services.MainThreadQueue();
        AddSystem(FramePhase.Input, MainThread);
        Tweens = new Tweens.TweenSystem(Clock);
        AddSystem(FramePhase.Tweens, Tweens);
        PathAnswers = new Pathfinding.PathAnswerSystem();
        AddSystem(FramePhase.PathAnswers, PathAnswers);
        t_current = this;
    }

    /// <summary>
    /// The engine of the game running on this thread. Game code built around class-level services
    /// reaches the scene through it; each new engine becomes the current one of its thread. Work
    /// on another thread takes what it needs from its engine before it leaves the game's thread.
    /// </summary>
    public static Engine Current => t_current ?? throw new InvalidOperationException("No engine has been created on this thread.");

    public static bool HasCurrent => t_current != null;

    public FrameClock Clock { get; }

    public Scene.Scene Scene { get; }

    public TaskRunner Tasks { get; }

    public PersistentData Data { get; }

    public StoredSettings Settings { get; }

    public ContentStore Content { get; }

    public Input.PointerInput Pointer { get; } = new();

    /// <summary>Trigger colliders and their contacts, stepped in the fixed step.</summary>
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>The user interface: layout, hit testing and clicks, first in the input phase.</summary>
    public UI.UiSystem Ui { get; }

    /// <summary>Work handed to the frame thread by other threads, run after the user interface.</summary>
    public Services.MainThreadQueue MainThread { get; }

    public Tweens.TweenSystem Tweens { get; }

    /// <summary>Queued path-finder answers, handed out after LateUpdate.</summary>
    public Pathfinding.PathAnswerSystem PathAnswers { get; }

    /// <summary>The outside services (analytics, ads, sharing, the Android bridge) this engine's game talks to.</summary>
    public Services.ServiceRegistry Services { get; } = new();

    /// <summary>True between the first tick and <see cref="Quit"/>.</summary>
    public bool IsRunning { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised when an object's destruction is carried out, for systems that hold objects (tweens, physics).</summary>
    public event Action<Scene.SceneObject>? ObjectDestroyed;

    public void MakeCurrent() => t_current = this;

    /// <summary>If this engine is its thread's current one, the thread has none again (a pooled worker done with a scratch engine).</summary>
    public void LeaveCurrent()
    {
        if (t_current == this)
            t_current = null;
    }

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in _systems)
        {
            foreach (var s in list)
            {
                if (s is T match)
                    return match;
            }
        }

        return null;
    }

    /// <summary>
    /// One frame: clocks, fixed steps, input, Start of new components, Update, tasks, tweens,
    /// LateUpdate, path-finder answers, audio, destroys, end-of-frame tasks. Nothing escapes it.
    /// </summary>
    public void Tick(float dt)
    {
        IsRunning = true;
        Clock.Advance(dt);

        _fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        float fixedDt = Clock.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            RunSystems(FramePhase.FixedStep, fixedDt);
            _fixedAccumulator -= fixedDt;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame)
            _fixedAccumulator = Math.Min(_fixedAccumulator, fixedDt);

        Pointer.Sample();
        RunSystems(FramePhase.Input, Clock.DeltaTime);
        Scene.RunStarts();
        Scene.RunUpdates(late: false);
        Guard(_stepTasks, "tasks");
        RunSystems(FramePhase.Tweens, Clock.DeltaTime);
        Scene.RunUpdates(late: true);
        RunSystems(FramePhase.PathAnswers, Clock.DeltaTime);
        RunSystems(FramePhase.Audio, Clock.DeltaTime);
        Guard(_processDestroys, "destroys");
        Guard(_stepEndOfFrame, "end-of-frame tasks");
    }

    /// <summary>The app went to the background (true) or came back to the foreground (false).</summary>
    public void NotifyApplicationPause(bool paused) => Scene.NotifyApplicationPause(paused);

    /// <summary>Tells every component the app is quitting and writes the stored settings. Safe to call more than once.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Scene.NotifyApplicationQuit();
        Settings.Save();
        IsRunning = false;
    }

    internal void RaiseObjectDestroyed(Scene.SceneObject obj)
    {
        try
        {
            ObjectDestroyed?.Invoke(obj);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception while releasing '{obj.Name}': {ex}");
        }
    }

    void RunSystems(FramePhase phase, float dt)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var system = list[i];
            try
            {
                system.Run(dt);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {phase} system {system.GetType().Name}: {ex}");
            }
        }
    }

    static void Guard(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {what}: {ex}");
        }
    }
}

public sealed class EngineOptions
{
    /// <summary>Where progress and settings live; null means the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The folder of shipped content; null means "content" beside the program.</summary>
    public string? ContentRoot { get; init; }

    public float FixedDeltaTime { get; init; } = 1f / 60f;
}

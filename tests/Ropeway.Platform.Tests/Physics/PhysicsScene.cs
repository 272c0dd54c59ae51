/*
 * Runs the real engine for physics tests, so colliders are exercised through the same ticks and
 * world queries as in a game. The helpers create an object, pose it and add a collider, and
 * nothing moves until Step ticks the engine. Each instance works in its own temporary folder,
 * which Dispose removes, so tests can run side by side. ContactJournal turns trigger callbacks
 * into text lines whose order a test can compare.
 */
using System.Numerics;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Physics;

/// <summary>An engine with helpers to place colliders; each <see cref="Step"/> is one frame with exactly one fixed step.</summary>
public sealed class PhysicsScene : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));

    public PhysicsScene()
    {
        Engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(_root, "data"), ContentRoot = _root });
    }

    public Engine Engine { get; }

    public Platform.Scene.Scene Scene => Engine.Scene;

    public PhysicsWorld World => Engine.Physics;

    /// <summary>A frame whose time is exactly one fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(Engine.Clock.FixedDeltaTime);
    }

    public SceneObject Place(string name, float x, float y, float degrees = 0f, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name);
        // The parent is attached before the pose is set, so x, y and degrees are read in the
        // parent's space.
        if (parent != null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return obj;
    }

    public CircleCollider2D Circle(string name, float x, float y, float radius = 0.5f)
    {
        var c = Place(name, x, y).AddComponent<CircleCollider2D>();
        c.radius = radius;
        return c;
    }

    public BoxCollider2D Box(string name, float x, float y, float width = 1f, float height = 1f, float degrees = 0f)
    {
        var c = Place(name, x, y, degrees).AddComponent<BoxCollider2D>();
        c.size = new Vector2(width, height);
        return c;
    }

    public void Dispose()
    {
        try
        {
            // The folder may not exist, and one that cannot be deleted because of an IOException
            // must not fail a test that passed.
            if (Directory.Exists(_root))
                Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Writes every contact call it receives as "self:Call:other" into a shared journal.</summary>
public sealed class ContactJournal : Component
{
    public List<string> lines = [];

    public Action<string, Collider2D>? onCall;

    protected override void OnTriggerEnter2D(Collider2D other) => Note("Enter", other);

    protected override void OnTriggerStay2D(Collider2D other) => Note("Stay", other);

    protected override void OnTriggerExit2D(Collider2D other) => Note("Exit", other);

    void Note(string call, Collider2D other)
    {
        // The line is stored before the callback runs, so it stays in the journal even if the
        // callback throws or destroys an object.
        lines.Add($"{Name}:{call}:{other.Name}");
        onCall?.Invoke(call, other);
    }
}

using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Tests.Playfield;

/// <summary>
/// A headless play field: a 1280×720 main camera at the origin, the input controller, a game
/// manager and a level container. Input is scripted as a mouse at world points.
/// </summary>
public sealed class PlayHarness : IDisposable
{
    public static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    readonly TestScene _scene;
    Vector3 _pointer;

    public PlayHarness(string? contentRoot = null)
    {
        _scene = new TestScene(contentRoot ?? ShippedContent);

        var cameraObject = _scene.Create("Main Camera");
        cameraObject.Tag = EngineCamera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<EngineCamera>();
        Camera.SetSurface(1280, 720);

        Input = _scene.Create("Input").AddComponent<InputController>();
        Manager = _scene.Create("GameManager").AddComponent<GameManager>();
        Container = _scene.Create("Levels");
        Manager.gameObjects = Container;
    }

    public TestScene Scene => _scene;

    public EngineCamera Camera { get; }

    public InputController Input { get; }

    public GameManager Manager { get; }

    public SceneObject Container { get; }

    public LevelScript Level { get; private set; } = null!;

    public SceneObject LevelObject => Level.SceneObject;

    public int Frames { get; private set; }

    /// <summary>Places a level layout in the container as the game manager does, and runs its first frame.</summary>
    public LevelScript Load(string resourcePath)
    {
        var template = LevelFile.Load(_scene.Engine.Content, resourcePath);
        Level = template.Instantiate<LevelScript>(_scene.Scene, Container.Transform);
        Manager.levelScript = Level;
        Tick();
        return Level;
    }

    public T Find<T>(string path) where T : class =>
        LevelObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    public SceneObject FindObject(string path) => LevelObject.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _scene.Tick();
            Frames++;
        }
    }

    public void Seconds(float seconds) => Tick((int)MathF.Round(seconds / TestScene.Dt));

    /// <summary>Holds the mouse down at a world point for one frame (a press when it was up).</summary>
    public void Down(Vector3 world)
    {
        _pointer = world;
        Report(true);
        Tick();
    }

    /// <summary>Moves the held mouse from where it is to <paramref name="to"/> in equal steps, one per frame.</summary>
    public void DragTo(Vector3 to, int frames = 20)
    {
        var from = _pointer;
        for (int i = 1; i <= frames; i++)
        {
            _pointer = Vector3.Lerp(from, to, i / (float)frames);
            Report(true);
            Tick();
        }
    }

    public void Hold(float seconds)
    {
        int frames = (int)MathF.Round(seconds / TestScene.Dt);
        for (int i = 0; i < frames; i++)
        {
            Report(true);
            Tick();
        }
    }

    public void Up()
    {
        Report(false);
        Tick();
    }

    /// <summary>Presses the rope target, drags it through <paramref name="waypoints"/>, and lets go.</summary>
    public void DragTarget(params Vector3[] waypoints)
    {
        Down(Find<RopeTarget>("RopeTarget").Transform.Position);
        foreach (var point in waypoints)
            DragTo(point);
        Up();
        // Let the snap, the re-route and any queued search settle.
        Tick(5);
    }

    /// <summary>Holds a finger on an empty spot while the people leave.</summary>
    public void Send(float seconds)
    {
        Down(EmptySpot);
        Hold(seconds - TestScene.Dt);
        Up();
    }

    /// <summary>High above the play field's middle, where no level puts anything.</summary>
    public static readonly Vector3 EmptySpot = new(0f, 4.3f, 0f);

    void Report(bool down)
    {
        var screen = Camera.WorldToScreenPoint(_pointer);
        _scene.Engine.Pointer.Report(new Vector2(screen.X, screen.Y), down);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }
}

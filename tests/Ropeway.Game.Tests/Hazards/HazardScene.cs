using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Tests.Hazards;

/// <summary>
/// An engine over a private copy of the shipped hazard templates (and the person and the spikes),
/// with a level file of the test's own that nests them.
/// </summary>
public sealed class HazardScene : IDisposable
{
    public const float Dt = TestScene.Dt;

    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-hazards-" + Guid.NewGuid().ToString("N"));
    readonly TestScene _t;
    int _levels;

    public HazardScene()
    {
        ComponentTypes.Register(typeof(GearScript).Assembly);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "Prefabs", "Hazards");
        var copy = Path.Combine(_content, "Prefabs", "Hazards");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(shipped, "*.json"))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // The people hazards meet, and the fixed blade, as the shipped levels have them.
        foreach (var prefab in new[] { "Person.json", "Spikes.json" })
            File.Copy(Path.Combine(shipped, "..", prefab), Path.Combine(copy, "..", prefab));
        _t = new TestScene(_content);
    }

    public Ropeway.Platform.Engine Engine => _t.Engine;

    public Scene Scene => _t.Scene;

    public TweenSystem Tweens => Engine.Tweens;

    /// <summary>Loads a level whose children are <paramref name="childrenJson"/> and puts it in the scene.</summary>
    public SceneObject Level(string childrenJson) => Load(Write(childrenJson));

    /// <summary>
    /// Writes a level file for a later <see cref="Load"/>. The content folder is read once, at the
    /// first load, so every level of a test is written before that.
    /// </summary>
    public string Write(string childrenJson)
    {
        string path = "Levels/Test" + _levels++;
        var file = Path.Combine(_content, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$"""{ "name": "Level", "children": [ {{childrenJson}} ] }""");
        return path;
    }

    public SceneObject Load(string path) => Engine.Content.LoadTemplate(path).Instantiate(Scene);

    /// <summary>One hazard from its template with the given "set" of the root's component.</summary>
    public SceneObject Hazard(string template, string component, string fields, Vector2 position = default, string extraSets = "") =>
        Level($$"""
            { "template": "Prefabs/Hazards/{{template}}", "position": [{{position.X}}, {{position.Y}}],
              "set": { "": { "{{component}}": {{fields}} } {{extraSets}} } }
            """).Transform.GetChild(0).SceneObject;

    public void Tick(int frames = 1) => _t.Tick(frames);

    public void Tick(float dt, int frames)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(dt);
    }

    /// <summary>
    /// Runs the frame that starts the hazards, then <paramref name="seconds"/> of tween time:
    /// a tween made in a frame first moves in the next.
    /// </summary>
    public void StartAndRun(float seconds)
    {
        Tick();
        Tick(Frames(seconds));
    }

    public static int Frames(float seconds) => (int)MathF.Round(seconds / Dt);

    /// <summary>A stand-in for a person: a "People" trigger that notes every "Danger" that starts touching it.</summary>
    public PersonStandIn Person(Vector2 at, float radius = 0.2f)
    {
        var obj = Scene.CreateObject("Person");
        obj.Tag = Tag.People;
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<CircleCollider2D>().radius = radius;
        return obj.AddComponent<PersonStandIn>();
    }

    /// <summary>Bullets in flight, at the scene root.</summary>
    public List<BulletCannon> FlyingBullets()
    {
        var result = new List<BulletCannon>();
        foreach (var root in Scene.Roots)
        {
            if (root.GetComponent<BulletCannon>() is { isFiring: true } bullet)
                result.Add(bullet);
        }

        return result;
    }

    public void Dispose()
    {
        _t.Dispose();
        if (Directory.Exists(_content))
            Directory.Delete(_content, recursive: true);
    }
}

public sealed class PersonStandIn : Component
{
    public readonly List<string> dangers = [];

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Ropeway.Game.Flow.Tag.Danger))
            dangers.Add(other.Name);
    }
}

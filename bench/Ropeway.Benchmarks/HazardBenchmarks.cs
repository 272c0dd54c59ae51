/*
 * Times engine ticks over a level generated for the benchmark. Setup builds a temporary content
 * root from the copied prefab files plus one written level, then loads and instantiates that level
 * through the engine's own content store. Frame advances the running scene by one step per call,
 * so each measurement continues from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Ropeway.Game.Hazards;
using Ropeway.Platform;
using Ropeway.Platform.Resources;

namespace Ropeway.Benchmarks;

/// <summary>
/// One whole frame of a level holding only hazards from the shipped templates, a fifth of each
/// kind (standing, orbiting and travelling gears, pendulums, cannons firing four shots a second).
/// </summary>
[MemoryDiagnoser]
public class HazardBenchmarks
{
    const float Dt = 1f / 60f;

    static readonly string[] s_kinds =
    [
        """{ "template": "Prefabs/Hazards/Gear", "position": [@X, @Y] }""",
        """{ "template": "Prefabs/Hazards/Gear", "position": [@X, @Y], "set": { "": { "GearScript": { "type": "Rotation", "radiusRotate": 1.5, "timeRotate": 3 } } } }""",
        """{ "template": "Prefabs/Hazards/Gear", "position": [@X, @Y], "set": { "": { "GearScript": { "type": "Move", "timeMove": 1.5 } } } }""",
        """{ "template": "Prefabs/Hazards/Pendulum", "position": [@X, @Y] }""",
        """{ "template": "Prefabs/Hazards/Cannon", "position": [@X, @Y], "set": { "": { "CannonScript": { "timeFire": 0.25, "speedFire": 8 } } } }""",
    ];

    Engine _engine = null!;
    string _root = null!;

    [Params(10, 100)]
    public int Hazards;

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(GearScript).Assembly);
        _root = Path.Combine(Path.GetTempPath(), "ropeway-bench-hazards-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content", "Prefabs"), Path.Combine(content, "Prefabs"));

        var children = new List<string>();
        // Hazards stand on a grid ten wide with 6 units between neighbours. For i = 23 the kind is
        // 23 % 5 = 3, the pendulum, at x = 3 * 6 = 18 and y = 2 * 6 = 12.
        for (int i = 0; i < Hazards; i++)
            children.Add(s_kinds[i % s_kinds.Length].Replace("@X", ((i % 10) * 6).ToString()).Replace("@Y", ((i / 10) * 6).ToString()));
        Directory.CreateDirectory(Path.Combine(content, "Levels"));
        File.WriteAllText(Path.Combine(content, "Levels", "Hazards.json"), $$"""{ "name": "Hazards", "children": [ {{string.Join(",\n", children)}} ] }""");

        // The prefabs and the level file are already on disk here, because the next line loads the
        // level from this content root.
        _engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(_root, "data"), ContentRoot = content });
        _engine.Content.LoadTemplate("Levels/Hazards").Instantiate(_engine.Scene);
        // Past the first bullets' whole run, so the pools are full and the frame is steady.
        for (int i = 0; i < 240; i++)
            _engine.Tick(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public long Frame()
    {
        _engine.Tick(Dt);
        return _engine.Clock.FrameCount;
    }

    static void CopyDirectory(string from, string to)
    {
        // Copies only the JSON files and keeps their relative folders, so template paths still
        // resolve. File.Copy refuses to overwrite, which holds here because the root's name
        // contains a new GUID.
        foreach (var file in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

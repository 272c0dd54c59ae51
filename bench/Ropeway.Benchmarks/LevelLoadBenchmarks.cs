using Ropeway.Game;
using BenchmarkDotNet.Attributes;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Benchmarks;

/// <summary>
/// Starting a level as the game does (read and check the layout, replace the old one, first
/// frame), and reading a layout the first time, for the first level and the busiest one. The
/// baseline reads the same files with System.Text.Json's source-generated reader and checks nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    HeadlessGame _game = null!;
    string _path = "";

    [ParamsSource(nameof(Levels))]
    public int Level;

    public static IEnumerable<int> Levels()
    {
        using var game = new HeadlessGame();
        return new[] { 1, game.BusiestLevel() }.Distinct().ToArray();
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _path = LevelFile.PathOf(Level);
        _game.PlayLevel(Level);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The template is cached after a level's first start; its file is read and checked again every time.</summary>
    [Benchmark]
    public LevelScript Play() => _game.PlayLevel(Level);

    /// <summary>The same files read into a typed model by the source-generated reader.</summary>
    [Benchmark(Baseline = true)]
    public int SourceGeneratedPeer() => LevelFilePeer.Read(_game.Engine.Content.Root, _path);

    /// <summary>A level's first start in a run: parse the file into a template and check it.</summary>
    [Benchmark]
    public Template FirstRead() => LevelFile.Load(new ContentStore(_game.Engine.Content.Root), _path);
}

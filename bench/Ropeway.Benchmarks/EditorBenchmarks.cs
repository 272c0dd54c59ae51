using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Game;
using Ropeway.Game.Editor;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Benchmarks;

/// <summary>
/// What the editor does per settled edit, on the busiest level: the move itself with the game's
/// load check of the whole level, against the baseline of writing the level's text alone (which
/// every check does first), and a drag step, which skips the check.
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    LevelEditor _editor = null!;
    LevelEditor _dragged = null!;
    Vector2 _dragAt;
    int _item;
    float _x;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        int level;
        using (var game = new HeadlessGame())
            level = game.BusiestLevel();
        var store = new ContentStore(ContentStore.DefaultRoot);
        _editor = LevelEditor.Open(store, level, () => 0);
        _item = _editor.Items.First(i => i.Kind == ItemKind.Wall).Index;
        _x = _editor.Items[_item].Position.X;
        _editor.Select(_item);

        _dragged = LevelEditor.Open(new ContentStore(ContentStore.DefaultRoot), level, () => 0);
        _dragAt = _dragged.Items[_item].Centre;
        _dragged.PointerDown(_dragAt);
    }

    /// <summary>The level's text in the shipped form, as a save or a check writes it.</summary>
    [Benchmark(Baseline = true)]
    public string Write() => _editor.Document.ToText();

    /// <summary>A move by value: the edit, its undo record, and the load check of the level it leaves.</summary>
    [Benchmark]
    public int MoveAndCheck()
    {
        _x = _x > 0 ? _x - 0.05f : _x + 0.05f;
        _editor.MoveTo(_item, new Vector2(_x, 0));
        return _editor.Findings.Count;
    }

    /// <summary>One step of a drag under way: the edit folded into the drag's record; the check waits for the release.</summary>
    [Benchmark]
    public int DragStep()
    {
        _step = (_step + 1) % 20;
        _dragged.PointerMove(_dragAt + new Vector2(_step * 0.05f, 0));
        return _dragged.Items.Count;
    }
}

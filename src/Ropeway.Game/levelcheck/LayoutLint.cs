using System.Globalization;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.LevelCheck;

/// <summary>One thing a level places: what it is, where it stands, and how big it is.</summary>
public readonly record struct LayoutItem(string Kind, Vector2 At, Vector2 Size);

/// <summary>What a level places, and the file it is written in.</summary>
public sealed record LevelLayout(int Level, string File, IReadOnlyList<LayoutItem> Items);

/// <summary>
/// Flags levels that are near-copies of each other: the same rocks, hazards, waiting people
/// in nearly the same places. The lands are left out, since most levels share them, and so are
/// the timings: a level that only
/// changes a gear's speed on the same layout plays as the same puzzle.
/// </summary>
public static class LayoutLint
{
    /// <summary>How far two items of one kind may stand apart, and differ in size, and still count as the same.</summary>
    public const float Near = 0.6f;

    /// <summary>The share of items two levels must have in common to be near-copies.</summary>
    public const float Threshold = 0.8f;

    /// <summary>The items of a level on its first frame.</summary>
    public static List<LayoutItem> Read(LevelScript level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var items = new List<LayoutItem>();
        var root = level.SceneObject;

        var colliders = new List<Collider2D>();
        root.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy)
                continue;
            var b = c.Bounds;
            if (c.SceneObject.CompareTag(Tag.Wall))
                items.Add(new LayoutItem(c is BoxCollider2D ? "rock" : "peak", b.Center, b.Size));
            else if (c.SceneObject.CompareTag(Tag.Danger) && HazardKinds.Of(c.SceneObject) == HazardKind.Blade)
                items.Add(new LayoutItem("spikes", b.Center, b.Size));
        }

        // Moving hazards by where they are mounted, not where the first frame found them.
        Add<GearScript>(root, items, g => "gear " + g.type.ToString().ToLowerInvariant());
        Add<BobScript>(root, items, _ => "pendulum");
        Add<CannonScript>(root, items, _ => "cannon");
        Add<GateScript>(root, items, _ => "gate");
        Add<RockfallScript>(root, items, _ => "boulder");

        var people = new List<PersonScript>();
        root.GetComponentsInChildren(people);
        foreach (var p in people)
        {
            if (p.type == PersonScript.Type.Wait)
                items.Add(new LayoutItem("waiting person", XY(p.Transform.Position), Vector2.Zero));
        }

        return items;
    }

    /// <summary>The share of items the two layouts have in common, 0 to 1.</summary>
    public static float Similarity(IReadOnlyList<LayoutItem> a, IReadOnlyList<LayoutItem> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Count + b.Count == 0)
            return 1f;
        var used = new bool[b.Count];
        int matched = 0;
        foreach (var x in a)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < b.Count; i++)
            {
                var y = b[i];
                if (used[i] || y.Kind != x.Kind)
                    continue;
                float d = Vector2.Distance(x.At, y.At);
                if (d > Near || Vector2.Distance(x.Size, y.Size) > Near || d >= bestDistance)
                    continue;
                best = i;
                bestDistance = d;
            }

            if (best >= 0)
            {
                used[best] = true;
                matched++;
            }
        }

        return 2f * matched / (a.Count + b.Count);
    }

    /// <summary>
    /// A finding on the later level of every pair among <paramref name="levels"/> (or, with
    /// <paramref name="only"/>, of that level against all the others) that is a near-copy. A level
    /// that does not start is left out: its own lint says why.
    /// </summary>
    public static IReadOnlyList<LintFinding> Check(string contentRoot, IReadOnlyList<int> levels, int? only = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var layouts = new List<LevelLayout>();
        foreach (int level in levels)
        {
            if (LevelLint.Inspect(contentRoot, level, null, lint: false).Layout is { } layout)
                layouts.Add(layout);
        }

        return Compare(layouts, only);
    }

    /// <summary>The near-copies among <paramref name="layouts"/>, each reported on the later level of the pair.</summary>
    public static List<LintFinding> Compare(IReadOnlyList<LevelLayout> layouts, int? only = null)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        var findings = new List<LintFinding>();
        foreach (var a in layouts)
        {
            foreach (var b in layouts)
            {
                if (b.Level <= a.Level || (only is { } n && a.Level != n && b.Level != n))
                    continue;
                float s = Similarity(a.Items, b.Items);
                if (s < Threshold)
                    continue;
                findings.Add(new LintFinding(b.File, "", string.Create(CultureInfo.InvariantCulture,
                    $"the layout is a near-copy of level {a.Level}'s: {s:P0} of their rocks, hazards and waiting people stand within {Near} of each other")));
            }
        }

        return findings;
    }

    static void Add<T>(SceneObject root, List<LayoutItem> items, Func<T, string> kind) where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        foreach (var h in found)
            items.Add(new LayoutItem(kind(h), XY(h.Transform.Position), Vector2.Zero));
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

using System.Numerics;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;
using static Ropeway.Game.LevelCheck.LintRun;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// Faults of gates and rockfalls that a watch of the hazards with nobody sent cannot see: a
/// gate that never stays open long enough for anybody to pass, a rock that no rope can run
/// under (so it never drops), and a rock that comes down on the start land or a waiting person.
/// </summary>
static class HazardLint
{
    /// <summary>Radius of a sliding person's collider, as the person template has it.</summary>
    const float PersonRadius = 0.22f;

    /// <summary>How far below the rope a person's collider hangs.</summary>
    const float Hang = 0.35f;

    public static void Check(LintRun run)
    {
        var root = run.Level.SceneObject;
        var gates = new List<GateScript>();
        root.GetComponentsInChildren(gates);
        foreach (var gate in gates)
            CheckGate(run, gate, run.Level.transferController?.speedMove ?? 0f);

        var rocks = new List<RockfallScript>();
        root.GetComponentsInChildren(rocks);
        foreach (var rock in rocks)
            CheckRockfall(run, rock);
    }

    static void CheckGate(LintRun run, GateScript gate, float speed)
    {
        float bar = gate.tfBar?.SceneObject.GetComponent<BoxCollider2D>() is { } box ? box.size.X * MathF.Abs(gate.tfBar.LossyScale.X) : 0f;
        float needed = speed > 0f ? (bar + 2f * PersonRadius) / speed : float.PositiveInfinity;
        if (gate.timeOpen < needed)
            run.Add(gate.SceneObject, Invariant($"the gate stays open {gate.timeOpen:0.##} s, less than the {needed:0.##} s a person needs to pass its bar: nobody gets through"));
    }

    static void CheckRockfall(LintRun run, RockfallScript rock)
    {
        var strip = rock.GetComponent<BoxCollider2D>();
        if (strip == null || !strip.Enabled)
        {
            run.Add(rock.SceneObject, "the rockfall has no trigger strip: nothing sets it off");
            return;
        }

        // A person sets it off when its collider, hanging under the rope, enters the strip.
        var b = strip.Bounds;
        bool reachable = false;
        if (run.Shape.RopeMap is { } map)
        {
            for (float x = b.Min.X; x <= b.Max.X && !reachable; x += 0.1f)
            {
                for (float y = b.Min.Y; y <= b.Max.Y + Hang && !reachable; y += 0.1f)
                    reachable = map.Contains(new Vector2(x, y)) && strip.OverlapPoint(new Vector2(x, y - Hang));
            }
        }

        if (!reachable)
            run.Add(rock.SceneObject, Invariant($"no rope can pass through the rockfall's strip ({b.Min.X:0.##}..{b.Max.X:0.##}, {b.Min.Y:0.##}..{b.Max.Y:0.##}) outside the grown obstacles: the rock never drops"));

        if (rock.tfRock?.SceneObject.GetComponent<CircleCollider2D>() is not { } stone)
            return;
        var at = rock.tfRock.Position;
        float radius = stone.radius * MathF.Abs(rock.tfRock.LossyScale.X);
        var people = new List<PersonScript>();
        run.Level.SceneObject.GetComponentsInChildren(people);
        foreach (var person in people)
        {
            var p = person.Transform.Position;
            bool waiting = person.type == PersonScript.Type.Wait;
            bool onStart = run.Level.startLandScript is { } land && person.Transform.IsChildOf(land.Transform);
            if (!waiting && !onStart)
                continue;
            if (MathF.Abs(p.X - at.X) < radius + PersonRadius && p.Y < at.Y && p.Y > rock.fallTo)
            {
                run.Add(rock.SceneObject, Invariant($"the rock falls on the {(waiting ? "waiting person" : "start land's person")} at ({p.X:0.##}, {p.Y:0.##})"));
                return;
            }
        }
    }
}

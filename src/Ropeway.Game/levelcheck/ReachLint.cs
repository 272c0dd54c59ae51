using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using static Ropeway.Game.LevelCheck.LintRun;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// Places a play must reach: the landing point, which the dragged target must touch and the
/// rope must end on, and each waiting person, whom some rope must pass.
/// </summary>
static class ReachLint
{
    public static void Check(LintRun run)
    {
        CheckLandingPoint(run);
        CheckWaitingPeople(run);
    }

    static void CheckLandingPoint(LintRun run)
    {
        var shape = run.Shape;
        var pointEnd = LevelShape.FindTagged(run.Level.Transform, Tag.PointEnd)!.SceneObject;
        float reach = shape.TargetRadius + (pointEnd.GetComponent<CircleCollider2D>()?.radius ?? 0f);
        var p = shape.LandingPoint;
        var limits = shape.Limits;
        var nearest = Vector2.Clamp(p, -limits, limits);
        if (Vector2.Distance(nearest, p) >= reach)
        {
            run.Add(pointEnd, Invariant($"the landing point at ({p.X:0.##}, {p.Y:0.##}) lies outside the box the rope target is kept in (±{limits.X:0.##}, ±{limits.Y:0.##}), too far for the target to touch it"));
            return;
        }

        if (shape.RopeMap is { } ropeMap && !ropeMap.Contains(p))
            run.Add(pointEnd, Invariant($"the landing point at ({p.X:0.##}, {p.Y:0.##}) lies inside an obstacle grown by the map's margin {ropeMap.Margin:0.##}: the rope cannot end there"));

        // Walls push the target out once it touches them: its centre keeps a radius from the rope's grown obstacles.
        var map = shape.DragMap(shape.TargetRadius - (shape.RopeMap?.Margin ?? 0f));
        if (map == null || !CanReach(map, shape.TargetStart, p, reach * 0.9f))
            run.Add(pointEnd, Invariant($"the rope target cannot be dragged from ({shape.TargetStart.X:0.##}, {shape.TargetStart.Y:0.##}) to the landing point: the walls close every way within the screen"));
    }

    static bool CanReach(NavMap map, Vector2 from, Vector2 goal, float within)
    {
        var finder = new PathFinder(map);
        foreach (var g in Around(goal, within))
        {
            if (!map.Contains(g))
                continue;
            bool found = false;
            bool answered = false;
            finder.FindPath(from, g, (points, success) =>
            {
                answered = true;
                found = success;
            });
            if (!answered)
                finder.AnswerQueued();
            if (found)
                return true;
        }

        return false;
    }

    static void CheckWaitingPeople(LintRun run)
    {
        var people = new List<PersonScript>();
        run.Level.SceneObject.GetComponentsInChildren(people);
        foreach (var person in people)
        {
            if (person.type != PersonScript.Type.Wait)
                continue;
            var collider = person.GetComponent<CircleCollider2D>();
            if (collider == null)
            {
                run.Add(person.SceneObject, "the waiting person has no circle collider: nobody sliding can touch it");
                continue;
            }

            // A slider's hands are on the rope and its collider hangs as this one does: the rope must pass
            // within the two radii of this person's hands.
            var hands = new Vector2(person.Transform.Position.X, person.Transform.Position.Y);
            float touch = 2f * collider.radius * 0.95f;
            if (run.Shape.RopeMap is { } map && !AnyWalkable(map, hands, touch))
                run.Add(person.SceneObject, Invariant($"the waiting person at ({hands.X:0.##}, {hands.Y:0.##}) can never be picked up: no rope can pass within {touch:0.##} of it outside the obstacles grown by the map's margin"));
        }
    }

    static bool AnyWalkable(NavMap map, Vector2 centre, float within)
    {
        foreach (var p in Around(centre, within))
        {
            if (map.Contains(p))
                return true;
        }

        return false;
    }

    /// <summary>The centre and rings of points around it, out to <paramref name="within"/>.</summary>
    static IEnumerable<Vector2> Around(Vector2 centre, float within)
    {
        yield return centre;
        for (int ring = 1; ring <= 3; ring++)
        {
            float r = within * ring / 3f;
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16f;
                yield return centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
    }
}

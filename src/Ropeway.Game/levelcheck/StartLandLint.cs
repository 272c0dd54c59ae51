using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using static Ropeway.Game.LevelCheck.LintRun;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// Hazards that reach the start land: every "Danger" collider is watched, with nobody sent,
/// against the start land's people, the rope's anchor and the ground, over the longest period
/// of the moving hazards.
/// </summary>
static class StartLandLint
{
    /// <summary>Longest stretch of time the hazards are watched for.</summary>
    const float MaxWatchSeconds = 12f;

    /// <summary>How far below a land's top its ground counts as the surface people stand on.</summary>
    const float SurfaceDepth = 0.75f;

    /// <summary>Spacing of the points a hazard is tested against on the start land's ground.</summary>
    const float GroundStep = 0.2f;

    public static void Check(LintRun run)
    {
        var level = run.Level;
        var startLand = level.startLandScript;
        if (startLand == null)
            return;
        var rope = level.SceneObject.GetComponentInChildren<RopeScript>();
        var anchor = rope?.tfFrom?.Position is { } a ? new Vector2(a.X, a.Y) : (Vector2?)null;
        var people = new List<CircleCollider2D>();
        foreach (var person in startLand.GetPeople())
        {
            if (person.GetComponent<CircleCollider2D>() is { } c)
                people.Add(c);
        }

        var ground = GroundPoints(startLand.SceneObject);
        float longest = 0f;
        foreach (var period in run.Shape.HazardPeriods)
            longest = MathF.Max(longest, period);
        // A cannon's bullet may need longer than the cannon's interval to fly to the land.
        var cannons = new List<CannonScript>();
        level.SceneObject.GetComponentsInChildren(cannons);
        foreach (var cannon in cannons)
        {
            if (cannon.speedFire > 0f)
                longest = MathF.Max(longest, MathF.Max(cannon.timeFire, 0f) + BulletCannon.Range / cannon.speedFire);
        }

        int frames = (int)MathF.Ceiling(MathF.Min(MaxWatchSeconds, MathF.Max(longest, 0f)) / HeadlessGame.Dt) + 1;

        var reported = new HashSet<SceneObject>();
        var dangers = new List<Collider2D>();
        var scene = run.Game.Engine.Scene;
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame > 0)
                run.Game.Step();
            dangers.Clear();
            foreach (var obj in scene.Roots)
                CollectDangers(obj.Transform, dangers);
            foreach (var danger in dangers)
            {
                var owner = OwnerInLevel(danger, level.SceneObject);
                if (owner == null || reported.Contains(owner))
                    continue;
                string? what = Touches(danger, people, anchor, frame % 15 == 0 ? ground : null);
                if (what == null)
                    continue;
                reported.Add(owner);
                var when = frame == 0 ? "from the start" : Invariant($"{frame * HeadlessGame.Dt:0.##} s after the start");
                run.Add(owner, $"a hazard reaches the start land {when}: it touches {what}");
            }
        }
    }

    static string? Touches(Collider2D danger, List<CircleCollider2D> people, Vector2? anchor, List<Vector2>? ground)
    {
        foreach (var person in people)
        {
            var b = person.Bounds;
            float r = b.Size.X * 0.5f;
            if (Vector2.Distance(danger.ClosestPoint(b.Center), b.Center) < r)
                return "a person waiting there";
        }

        if (anchor is { } p && danger.OverlapPoint(p))
            return "the rope's anchor";
        if (ground != null)
        {
            var bounds = danger.Bounds;
            foreach (var g in ground)
            {
                if (bounds.Contains(g) && danger.OverlapPoint(g))
                    return "the ground";
            }
        }

        return null;
    }

    /// <summary>Points over the start land's own pictures (ground, grass), its people left out.</summary>
    static List<Vector2> GroundPoints(SceneObject startLand)
    {
        var points = new List<Vector2>();
        var sprites = new List<SpriteRenderer>();
        startLand.GetComponentsInChildren(sprites);
        foreach (var sprite in sprites)
        {
            if (sprite.sprite == null || sprite.SceneObject.GetComponentInParent<PersonScript>() != null)
                continue;
            var centre = sprite.Transform.Position;
            var half = sprite.sprite.size * new Vector2(sprite.Transform.LossyScale.X, sprite.Transform.LossyScale.Y) * 0.5f;
            // Only the band people stand on: a bullet passing deep through the cliff below them
            // is harmless and out of everyone's way.
            float bottom = MathF.Max(-half.Y, half.Y - SurfaceDepth);
            for (float x = -half.X; x <= half.X; x += GroundStep)
            {
                for (float y = bottom; y <= half.Y; y += GroundStep)
                    points.Add(new Vector2(centre.X + x, centre.Y + y));
            }
        }

        return points;
    }

    static void CollectDangers(Transform at, List<Collider2D> into)
    {
        if (!at.SceneObject.ActiveInHierarchy)
            return;
        if (at.SceneObject.CompareTag(Tag.Danger))
        {
            var colliders = new List<Collider2D>();
            at.SceneObject.GetComponents(colliders);
            foreach (var c in colliders)
            {
                if (c.Enabled)
                    into.Add(c);
            }
        }

        for (int i = 0; i < at.ChildCount; i++)
            CollectDangers(at.GetChild(i), into);
    }

    /// <summary>The level object a hazard belongs to: itself, or for a bullet the cannon that fired it.</summary>
    static SceneObject? OwnerInLevel(Collider2D danger, SceneObject level)
    {
        for (var t = danger.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == level)
                return danger.SceneObject;
        }

        var bullet = danger.GetComponent<BulletCannon>();
        if (bullet == null)
            return null;
        var cannons = new List<CannonScript>();
        level.GetComponentsInChildren(cannons);
        foreach (var cannon in cannons)
        {
            if (cannon.tfPointFire != null && Vector3.Distance(cannon.tfPointFire.Position, bullet.positionStart) < 1e-3f)
                return cannon.SceneObject;
        }

        return null;
    }
}

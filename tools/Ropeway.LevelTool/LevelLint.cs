using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.LevelTool;

/// <summary>One fault of a level: the file, the JSON pointer of the object at fault, and why.</summary>
public readonly record struct LintFinding(string File, string Pointer, string Problem);

/// <summary>
/// Faults that load fine but spoil a play: a landing point the target or the rope cannot reach,
/// people who can never be picked up or counted, and hazards that reach the start land.
/// </summary>
/// <remarks>
/// The checks run on the level as the game builds it, in a headless run, so walls, grown
/// obstacles and moving hazards are exactly where a play would meet them. Moving hazards are
/// watched, with nobody sent, over their longest period.
/// </remarks>
public static class LevelLint
{
    /// <summary>Longest stretch of time the hazards are watched for.</summary>
    const float MaxWatchSeconds = 12f;

    /// <summary>How far below a land's top its ground counts as the surface people stand on.</summary>
    const float SurfaceDepth = 0.75f;

    /// <summary>Spacing of the points a hazard is tested against on the start land's ground.</summary>
    const float GroundStep = 0.2f;

    public static List<LintFinding> Check(int level, string contentRoot)
    {
        var findings = new List<LintFinding>();
        using var run = new LevelRun(level, contentRoot);
        run.Step(null);
        var file = run.Engine.Content.DisplayName(LevelFile.PathOf(level));
        var pointers = new ObjectPointers(run, Path.Combine(contentRoot, "levels", LevelFile.FileName(level) + ".json"));
        var geometry = LevelGeometry.Read(run);
        var root = run.Level.SceneObject;

        void Add(SceneObject? at, string problem) => findings.Add(new LintFinding(file, at == null ? "" : pointers.Of(at), problem));

        CheckLandingPoint(run, geometry, Add);
        CheckPeople(run, geometry, pointers, file, findings, Add);
        CheckStartLand(run, geometry, Add);
        HazardLint.Check(run, geometry, Add);
        return findings;
    }

    static void CheckLandingPoint(LevelRun run, LevelGeometry geometry, Action<SceneObject?, string> add)
    {
        var root = run.Level.SceneObject;
        var pointEnd = FindTagged(root, Tag.PointEnd)!;
        float reach = geometry.TargetRadius + (pointEnd.GetComponent<CircleCollider2D>()?.radius ?? 0f);
        var p = geometry.LandingPoint;
        var limits = geometry.Limits;
        var nearest = Vector2.Clamp(p, -limits, limits);
        if (Vector2.Distance(nearest, p) >= reach)
        {
            add(pointEnd, Invariant($"the landing point at ({p.X:0.##}, {p.Y:0.##}) lies outside the box the rope target is kept in (±{limits.X:0.##}, ±{limits.Y:0.##}), too far for the target to touch it"));
            return;
        }

        if (geometry.RopeMap is { } ropeMap && !ropeMap.Contains(p))
            add(pointEnd, Invariant($"the landing point at ({p.X:0.##}, {p.Y:0.##}) lies inside an obstacle grown by the map's margin {ropeMap.Margin:0.##}: the rope cannot end there"));

        // Walls push the target out once it touches them: its centre keeps a radius from the rope's grown obstacles.
        var map = geometry.DragMap(geometry.TargetRadius - (geometry.RopeMap?.Margin ?? 0f));
        if (map == null || !CanReach(map, geometry.TargetStart, p, reach * 0.9f))
            add(pointEnd, Invariant($"the rope target cannot be dragged from ({geometry.TargetStart.X:0.##}, {geometry.TargetStart.Y:0.##}) to the landing point: the walls close every way within the screen"));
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

    static void CheckPeople(LevelRun run, LevelGeometry geometry, ObjectPointers pointers, string file, List<LintFinding> findings, Action<SceneObject?, string> add)
    {
        var people = new List<PersonScript>();
        run.Level.SceneObject.GetComponentsInChildren(people);
        int waiting = 0;
        foreach (var person in people)
        {
            if (person.type != PersonScript.Type.Wait)
                continue;
            waiting++;
            var collider = person.GetComponent<CircleCollider2D>();
            if (collider == null)
            {
                add(person.SceneObject, "the waiting person has no circle collider: nobody sliding can touch it");
                continue;
            }

            // A slider's hands are on the rope and its collider hangs as this one does: the rope must pass
            // within the two radii of this person's hands.
            var hands = new Vector2(person.Transform.Position.X, person.Transform.Position.Y);
            float touch = 2f * collider.radius * 0.95f;
            if (geometry.RopeMap is { } map && !AnyWalkable(map, hands, touch))
                add(person.SceneObject, Invariant($"the waiting person at ({hands.X:0.##}, {hands.Y:0.##}) can never be picked up: no rope can pass within {touch:0.##} of it outside the obstacles grown by the map's margin"));
        }

        int held = geometry.StartPeople + waiting;
        if (run.Level.totalPerson > held)
        {
            findings.Add(new LintFinding(file, pointers.LevelScriptField("totalPerson"),
                Invariant($"the level needs {run.Level.totalPerson} arrivals but holds {held} people ({geometry.StartPeople} on the start land, {waiting} waiting): it can never be completed")));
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

    /// <summary>Watches every "Danger" collider, with nobody sent, against the start land's people, anchor and ground.</summary>
    static void CheckStartLand(LevelRun run, LevelGeometry geometry, Action<SceneObject?, string> add)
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
        foreach (var period in geometry.HazardPeriods)
            longest = MathF.Max(longest, period);
        // A cannon's bullet may need longer than the cannon's interval to fly to the land.
        var cannons = new List<CannonScript>();
        level.SceneObject.GetComponentsInChildren(cannons);
        foreach (var cannon in cannons)
        {
            if (cannon.speedFire > 0f)
                longest = MathF.Max(longest, MathF.Max(cannon.timeFire, 0f) + BulletCannon.Range / cannon.speedFire);
        }

        int frames = (int)MathF.Ceiling(MathF.Min(MaxWatchSeconds, MathF.Max(longest, 0f)) / LevelRun.Dt) + 1;

        var reported = new HashSet<SceneObject>();
        var dangers = new List<Collider2D>();
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame > 0)
                run.Step(null);
            dangers.Clear();
            foreach (var obj in run.Engine.Scene.Roots)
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
                var when = frame == 0 ? "from the start" : Invariant($"{frame * LevelRun.Dt:0.##} s after the start");
                add(owner, $"a hazard reaches the start land {when}: it touches {what}");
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

    static SceneObject? FindTagged(SceneObject at, string tag)
    {
        if (at.CompareTag(tag))
            return at;
        for (int i = 0; i < at.Transform.ChildCount; i++)
        {
            var found = FindTagged(at.Transform.GetChild(i).SceneObject, tag);
            if (found != null)
                return found;
        }

        return null;
    }

    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// JSON pointers of a level's objects. The game builds a layout's children in file order, so
    /// an object's sibling indices lead down the file; an object built from a nested template
    /// is named by the node that nests it, since its own parts are not in the level file.
    /// </summary>
    sealed class ObjectPointers
    {
        readonly SceneObject _root;
        readonly JsonElement _json;

        public ObjectPointers(LevelRun run, string path)
        {
            _root = run.Level.SceneObject;
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            _json = doc.RootElement.Clone();
        }

        public string Of(SceneObject obj)
        {
            var indices = new List<int>();
            for (var t = obj.Transform; t != null && t.SceneObject != _root; t = t.Parent)
                indices.Add(t.GetSiblingIndex());
            indices.Reverse();
            var pointer = "";
            var node = _json;
            foreach (int i in indices)
            {
                if (node.TryGetProperty("template", out _))
                    break;
                if (!node.TryGetProperty("children", out var children) || i >= children.GetArrayLength())
                    break;
                pointer += "/children/" + i.ToString(CultureInfo.InvariantCulture);
                node = children[i];
            }

            return pointer.Length == 0 ? "" : pointer;
        }

        public string LevelScriptField(string field)
        {
            if (_json.TryGetProperty("components", out var components))
            {
                int i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    if (c.TryGetProperty("type", out var t) && t.GetString() == nameof(LevelScript))
                        return "/components/" + i.ToString(CultureInfo.InvariantCulture) + "/" + field;
                    i++;
                }
            }

            return "";
        }
    }
}

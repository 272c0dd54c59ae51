using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.LevelTool;

/// <summary>
/// What the solver needs to know of a level, read from its first frame: where the rope target
/// starts and may go, where it lands, the rope's map, a spot to press that sends people, the
/// screen mapping, and the periods of the moving hazards.
/// </summary>
public sealed class LevelGeometry
{
    /// <summary>How far beyond its own radius a dragged target keeps from the rope's grown obstacles.</summary>
    const float Clearance = 0.12f;

    // Where a finger can press without touching anything: high up first, where levels keep clear.
    static readonly Vector2[] SpotCandidates =
    [
        new(0f, 4.3f), new(-2f, 4.3f), new(2f, 4.3f), new(0f, 3.6f), new(-4f, 4.3f), new(4f, 4.3f),
        new(0f, -4.5f), new(-3f, -4.5f), new(3f, -4.5f), new(0f, 2.8f),
    ];

    public required Vector2 TargetStart { get; init; }

    public required float TargetRadius { get; init; }

    public required Vector2 LandingPoint { get; init; }

    /// <summary>The box the rope target is kept in.</summary>
    public required Vector2 Limits { get; init; }

    /// <summary>The rope's own map, or null when the level has none.</summary>
    public required NavMap? RopeMap { get; init; }

    /// <summary>A world point where a press lands on no collider and no interface.</summary>
    public required Vector2? EmptySpot { get; init; }

    /// <summary>Pixel of the world origin and pixels per world unit along x and y.</summary>
    public required Vector2 ScreenOrigin { get; init; }

    public required float PixelsPerUnit { get; init; }

    public required int StartPeople { get; init; }

    public required int HeadCount { get; init; }

    public required float SendInterval { get; init; }

    /// <summary>Repeat times of the level's moving hazards, in seconds.</summary>
    public required IReadOnlyList<float> HazardPeriods { get; init; }

    public required IReadOnlyList<Vector2> WaitingPeople { get; init; }

    public Vector2 ToScreen(Vector2 world) => ScreenOrigin + world * PixelsPerUnit;

    /// <summary>Reads the level from a run that has had its first frame.</summary>
    public static LevelGeometry Read(LevelRun run)
    {
        var root = run.Level.SceneObject;
        var target = root.GetComponentInChildren<RopeTarget>() ?? throw new InvalidOperationException("the level has no RopeTarget");
        float radius = target.GetComponent<CircleCollider2D>()?.radius ?? 0f;
        var pointEnd = FindTagged(root.Transform, Tag.PointEnd) ?? throw new InvalidOperationException("the level has no \"PointEnd\"");
        var map = root.GetComponentInChildren<NavigationMap>()?.Finder?.Map;

        var origin = run.ToScreen(Vector3.Zero);
        float ppu = run.ToScreen(Vector3.UnitX).X - origin.X;

        var periods = new List<float>();
        var gears = new List<GearScript>();
        root.GetComponentsInChildren(gears);
        foreach (var gear in gears)
        {
            if (gear.type == GearScript.Type.Rotation)
                periods.Add(gear.timeRotate);
            else if (gear.type == GearScript.Type.Move)
                periods.Add(2f * gear.timeMove);
        }

        var bobs = new List<BobScript>();
        root.GetComponentsInChildren(bobs);
        foreach (var bob in bobs)
        {
            if (bob.maxAngle != 0 && bob.time > 0f)
                periods.Add(2f * bob.time);
        }

        var cannons = new List<CannonScript>();
        root.GetComponentsInChildren(cannons);
        foreach (var cannon in cannons)
        {
            // The excess of the frame that fires is dropped: a shot every whole number of frames.
            periods.Add(MathF.Max(1f, MathF.Ceiling(cannon.timeFire / LevelRun.Dt)) * LevelRun.Dt);
        }

        var gates = new List<GateScript>();
        root.GetComponentsInChildren(gates);
        foreach (var gate in gates)
            periods.Add(gate.Cycle);

        // A rock drops once; the time it takes to come down is as long as anybody must wait for it.
        var rockfalls = new List<RockfallScript>();
        root.GetComponentsInChildren(rockfalls);
        foreach (var rock in rockfalls)
            periods.Add(rock.timeWait + rock.timeFall + 1f);

        var people = new List<PersonScript>();
        root.GetComponentsInChildren(people);
        var waiting = new List<Vector2>();
        foreach (var person in people)
        {
            if (person.type == PersonScript.Type.Wait)
                waiting.Add(XY(person.Transform.Position));
        }

        var startLand = run.Level.startLandScript;
        return new LevelGeometry
        {
            TargetStart = XY(target.Transform.Position),
            TargetRadius = radius,
            LandingPoint = XY(pointEnd.Position),
            Limits = new Vector2(target.widthLimit, target.heightLimit),
            RopeMap = map,
            EmptySpot = FindEmptySpot(run),
            ScreenOrigin = origin,
            PixelsPerUnit = ppu,
            StartPeople = startLand?.GetPeople().Count ?? 0,
            HeadCount = run.Level.totalPerson,
            SendInterval = run.Transfer.timeBetweenTransfer,
            HazardPeriods = periods,
            WaitingPeople = waiting,
        };
    }

    /// <summary>
    /// The map a dragged target's centre may cross without touching a wall: the rope's grown
    /// obstacles grown again to the target's radius and a little, inside the target's box.
    /// Null when nothing walkable is left at that clearance.
    /// </summary>
    public NavMap? DragMap(float extra)
    {
        var obstacles = new List<IReadOnlyList<Vector2>>();
        if (RopeMap != null)
        {
            foreach (var ring in RopeMap.Polygons)
            {
                if (SignedArea(ring) < 0f)
                    obstacles.Add(ring);
            }
        }

        float grow = MathF.Max(0.01f, extra);
        // The outline is shrunk by the same margin: grow the box first so it ends where the target may go.
        var box = Limits - new Vector2(0.05f) + new Vector2(grow);
        Vector2[] outer = [new(-box.X, -box.Y), new(box.X, -box.Y), new(box.X, box.Y), new(-box.X, box.Y)];
        try
        {
            return new NavMap(outer, obstacles, grow);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>How far the drag map grows the rope's obstacles so the target keeps clear of the walls.</summary>
    public float DragExtra => TargetRadius + Clearance - (RopeMap?.Margin ?? 0f);


    static Vector2? FindEmptySpot(LevelRun run)
    {
        var physics = run.Engine.Physics;
        foreach (var spot in SpotCandidates)
        {
            if (physics.OverlapCircle(spot, 0.3f, new List<Collider2D>()) > 0)
                continue;
            if (EventSystem.IsPointerOverUi(run.ToScreen(new Vector3(spot, 0f))))
                continue;
            return spot;
        }

        return null;
    }

    static Transform? FindTagged(Transform at, string tag)
    {
        if (at.SceneObject.CompareTag(tag))
            return at;
        for (int i = 0; i < at.ChildCount; i++)
        {
            var found = FindTagged(at.GetChild(i), tag);
            if (found != null)
                return found;
        }

        return null;
    }

    public static float SignedArea(IReadOnlyList<Vector2> ring)
    {
        float sum = 0f;
        for (int i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum * 0.5f;
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

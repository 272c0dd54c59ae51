using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// Where a level's play happens, read from its first frame: where the rope target starts and
/// may go, where it lands, the rope's map, the people, and the periods of the moving hazards.
/// </summary>
public class LevelShape
{
    /// <summary>How far beyond its own radius a dragged target keeps from the rope's grown obstacles.</summary>
    const float Clearance = 0.12f;

    public LevelShape()
    {
    }

    /// <summary>A copy of <paramref name="other"/>, for a reader that adds to it.</summary>
    [SetsRequiredMembers]
    protected LevelShape(LevelShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        TargetStart = other.TargetStart;
        TargetRadius = other.TargetRadius;
        LandingPoint = other.LandingPoint;
        Limits = other.Limits;
        RopeMap = other.RopeMap;
        StartPeople = other.StartPeople;
        HeadCount = other.HeadCount;
        SendInterval = other.SendInterval;
        HazardPeriods = other.HazardPeriods;
        WaitingPeople = other.WaitingPeople;
    }

    public required Vector2 TargetStart { get; init; }

    public required float TargetRadius { get; init; }

    public required Vector2 LandingPoint { get; init; }

    /// <summary>The box the rope target is kept in.</summary>
    public required Vector2 Limits { get; init; }

    /// <summary>The rope's own map, or null when the level has none.</summary>
    public required NavMap? RopeMap { get; init; }

    public required int StartPeople { get; init; }

    public required int HeadCount { get; init; }

    public required float SendInterval { get; init; }

    /// <summary>Repeat times of the level's moving hazards, in seconds.</summary>
    public required IReadOnlyList<float> HazardPeriods { get; init; }

    public required IReadOnlyList<Vector2> WaitingPeople { get; init; }

    /// <summary>Reads a level that has had its first frame; throws <see cref="InvalidOperationException"/> when it lacks a rope target or a landing point.</summary>
    public static LevelShape Read(LevelScript level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var root = level.SceneObject;
        var target = root.GetComponentInChildren<RopeTarget>() ?? throw new InvalidOperationException("the level has no RopeTarget");
        float radius = target.GetComponent<CircleCollider2D>()?.radius ?? 0f;
        var pointEnd = FindTagged(root.Transform, Tag.PointEnd) ?? throw new InvalidOperationException("the level has no \"PointEnd\"");
        var map = root.GetComponentInChildren<NavigationMap>()?.Finder?.Map;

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
            periods.Add(MathF.Max(1f, MathF.Ceiling(cannon.timeFire / HeadlessGame.Dt)) * HeadlessGame.Dt);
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

        return new LevelShape
        {
            TargetStart = XY(target.Transform.Position),
            TargetRadius = radius,
            LandingPoint = XY(pointEnd.Position),
            Limits = new Vector2(target.widthLimit, target.heightLimit),
            RopeMap = map,
            StartPeople = level.startLandScript?.GetPeople().Count ?? 0,
            HeadCount = level.totalPerson,
            SendInterval = level.transferController?.timeBetweenTransfer ?? 0f,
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

    public static float SignedArea(IReadOnlyList<Vector2> ring)
    {
        ArgumentNullException.ThrowIfNull(ring);
        float sum = 0f;
        for (int i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return sum * 0.5f;
    }

    internal static Transform? FindTagged(Transform at, string tag)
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

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}

using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Playfield;

/// <summary>
/// The part of a level the player needs in view to play it: the rope's anchor and the first
/// person waiting beside it, the rope's end, the landing ring and the counter, every hazard over
/// the whole of its motion, the waiting people, and the rocks in that band.
/// </summary>
/// <remarks>
/// The lands' cliffs, the scenery and the queues behind the first person are left out: they are
/// drawn to the screen's edges whatever the frame, so the camera need not make room for them.
/// </remarks>
public static class PlayArea
{
    /// <summary>Room kept around the anchor and the rope's end so they are seen whole.</summary>
    public const float Room = 0.4f;

    /// <summary>Room kept around the landing point's collider: its ring is drawn a little wider.</summary>
    public const float RingRoom = 0.2f;

    /// <summary>How much of each cliff below its top stays in view.</summary>
    public const float CliffShown = 1f;

    /// <summary>How far rocks may reach above and below the rest before the frame leaves them cut.</summary>
    public const float RockOverhang = 1f;

    // A standing person: the origin is at the hands, the feet 0.57 below, the head just below the hands.
    static readonly Vector2 PersonMin = new(-0.2f, -0.6f);
    static readonly Vector2 PersonMax = new(0.2f, 0f);

    const int SweepSteps = 8;

    public static Bounds2D Of(LevelScript level)
    {
        var box = new Box();
        var root = level.SceneObject;
        var start = level.startLandScript;
        var end = level.endLandScript;
        if (start?.groupPeople?.a is { } first)
        {
            box.Add(first.Position, PersonMin, PersonMax);
            box.Add(new Vector2(first.Position.X, start.Transform.Position.Y - CliffShown));
        }

        if (end?.groupPeople?.a is { } arrival)
            box.Add(new Vector2(arrival.Position.X, end.Transform.Position.Y - CliffShown));
        if (end?.textInfo is { } counter)
            AddText(ref box, counter);

        var ropes = new List<RopeScript>();
        root.GetComponentsInChildren(ropes);
        foreach (var rope in ropes)
        {
            if (rope.tfFrom != null)
                box.Add(rope.tfFrom.Position, new Vector2(-Room), new Vector2(Room));
            if (rope.tfTarget != null)
                box.Add(rope.tfTarget.Position, new Vector2(-Room - 0.1f), new Vector2(Room + 0.1f));
        }

        var colliders = new List<Collider2D>();
        root.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.CompareTag(Tag.PointEnd))
                box.Add(c.Bounds, RingRoom);
            else if (c.CompareTag(Tag.Danger))
                box.Add(c.Bounds, Room);
        }

        var people = new List<PersonScript>();
        root.GetComponentsInChildren(people);
        foreach (var person in people)
        {
            if (person.waiting)
                box.Add(person.Transform.Position, PersonMin, PersonMax);
        }

        var gears = new List<GearScript>();
        root.GetComponentsInChildren(gears);
        foreach (var gear in gears)
            AddGear(ref box, gear);
        var pendulums = new List<BobScript>();
        root.GetComponentsInChildren(pendulums);
        foreach (var pendulum in pendulums)
            AddSwing(ref box, pendulum);
        var cannons = new List<CannonScript>();
        root.GetComponentsInChildren(cannons);
        foreach (var cannon in cannons)
            AddSprites(ref box, cannon.SceneObject, Matrix3x2.Identity);

        // Rocks widen the frame but do not stretch it upwards or downwards past the rest.
        float low = box.Min.Y - RockOverhang, high = box.Max.Y + RockOverhang;
        foreach (var c in colliders)
        {
            if (!c.CompareTag(Tag.Wall))
                continue;
            var b = c.Bounds;
            float y0 = MathF.Max(b.Min.Y, low), y1 = MathF.Min(b.Max.Y, high);
            if (y0 <= y1)
                box.Add(new Bounds2D(new Vector2(b.Min.X, y0), new Vector2(b.Max.X, y1)), 0f);
        }

        return box.ToBounds();
    }

    static void AddText(ref Box box, TextRenderer text)
    {
        // A little wider than the game's font draws it ("0/N" as the level starts), centred on the text's place.
        float half = MathF.Max(text.text.Length, 3) * text.fontSize * 0.3f;
        box.Add(text.Transform.Position, new Vector2(-half, -text.fontSize), new Vector2(half, text.fontSize));
    }

    static void AddGear(ref Box box, GearScript gear)
    {
        var body = gear.transformLocalRotate;
        if (body == null)
            return;
        switch (gear.type)
        {
            case GearScript.Type.Rotation:
                // The body circles the hazard's centre at the orbit's radius, in the hazard's scale.
                var centre = gear.Transform.Position;
                float orbit = MathF.Abs(gear.radiusRotate * gear.Transform.LossyScale.X);
                var reach = Extent(body.SceneObject) + new Vector2(orbit);
                box.Add(centre, -reach, reach);
                break;
            case GearScript.Type.Move when gear.tfA != null && gear.tfB != null:
                var extent = Extent(body.SceneObject);
                box.Add(gear.tfA.Position, -extent, extent);
                box.Add(gear.tfB.Position, -extent, extent);
                break;
            default:
                AddSprites(ref box, gear.SceneObject, Matrix3x2.Identity);
                break;
        }
    }

    /// <summary>A pendulum's pictures over its whole swing, from one side to the other.</summary>
    static void AddSwing(ref Box box, BobScript pendulum)
    {
        var pivot3 = pendulum.Transform.Position;
        var pivot = new Vector2(pivot3.X, pivot3.Y);
        float amplitude = MathF.Abs(pendulum.maxAngle) * MathF.PI / 180f;
        for (int i = 0; i <= SweepSteps; i++)
        {
            float angle = -amplitude + 2f * amplitude * i / SweepSteps;
            AddSprites(ref box, pendulum.SceneObject, Matrix3x2.CreateRotation(angle, pivot));
        }
    }

    /// <summary>Half the size of the box around an object's pictures, measured from its own place.</summary>
    static Vector2 Extent(SceneObject o)
    {
        var inner = new Box();
        AddSprites(ref inner, o, Matrix3x2.Identity);
        if (inner.IsEmpty)
            return Vector2.Zero;
        var at = o.Transform.Position;
        var c = new Vector2(at.X, at.Y);
        return Vector2.Max(inner.Max - c, c - inner.Min);
    }

    static void AddSprites(ref Box box, SceneObject o, Matrix3x2 turn)
    {
        var sprites = new List<SpriteRenderer>();
        o.GetComponentsInChildren(sprites);
        foreach (var sprite in sprites)
        {
            var size = sprite.DrawnSize;
            var pivot = sprite.sprite?.pivot ?? new Vector2(0.5f);
            var min = -pivot * size;
            var max = (Vector2.One - pivot) * size;
            var m = sprite.Transform.LocalToWorld;
            Span<Vector2> corners = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
            foreach (var corner in corners)
            {
                var world = new Vector2(
                    corner.X * m.M11 + corner.Y * m.M21 + m.M41,
                    corner.X * m.M12 + corner.Y * m.M22 + m.M42);
                box.Add(Vector2.Transform(world, turn));
            }
        }
    }

    /// <summary>A growing box; empty until the first point.</summary>
    struct Box
    {
        bool _any;

        public Vector2 Min;

        public Vector2 Max;

        public readonly bool IsEmpty => !_any;

        public void Add(Vector2 p)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                return;
            Min = _any ? Vector2.Min(Min, p) : p;
            Max = _any ? Vector2.Max(Max, p) : p;
            _any = true;
        }

        public void Add(Vector3 at, Vector2 min, Vector2 max)
        {
            var c = new Vector2(at.X, at.Y);
            Add(c + min);
            Add(c + max);
        }

        public void Add(Bounds2D b, float room)
        {
            Add(b.Min - new Vector2(room));
            Add(b.Max + new Vector2(room));
        }

        public readonly Bounds2D ToBounds() => _any ? new Bounds2D(Min, Max) : new Bounds2D(Vector2.Zero, Vector2.Zero);
    }
}

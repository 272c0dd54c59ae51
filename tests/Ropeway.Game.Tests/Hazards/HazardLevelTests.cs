/*
 * Runs the hazard templates in whole levels and checks what holds across them: tweens end with
 * their objects, running frames allocate nothing, danger colliders reach a person in their way,
 * and the drawn shapes agree with the colliders that kill. Levels come from JSON text through the
 * scene helper, and time passes only when a test ticks. A hazard starts in the first tick and its
 * tweens move from the next one, so frame counts include that starting frame. The drawing tests
 * first let a hazard turn, then measure sprites in world space against its colliders.
 */
using System.Numerics;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Hazards;

/// <summary>Hazards together in one level: their lifetime, their frame cost and what they do to a person.</summary>
public sealed class HazardLevelTests : IDisposable
{
    /// <summary>
    /// A bare list of children without brackets, since Level pastes it into the "children" array.
    /// The tween count expected below depends on this list.
    /// </summary>
    const string AllHazards = """
        { "template": "Prefabs/Hazards/Gear", "name": "Stand", "position": [-4, 0] },
        { "template": "Prefabs/Hazards/Gear", "name": "Orbit", "position": [0, 0],
          "set": { "": { "GearScript": { "type": "Rotation", "radiusRotate": 2, "timeRotate": 4 } } } },
        { "template": "Prefabs/Hazards/Gear", "name": "Run", "position": [4, 0],
          "set": { "": { "GearScript": { "type": "Move", "timeMove": 1.5 } } } },
        { "template": "Prefabs/Hazards/Pendulum", "position": [0, 6] },
        { "template": "Prefabs/Hazards/Cannon", "position": [-8, -4],
          "set": { "": { "CannonScript": { "timeFire": 0.25, "speedFire": 20 } } } }
        """;

    readonly HazardScene _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Destroying_the_level_ends_every_tween_of_its_hazards()
    {
        var level = _h.Level(AllHazards);
        // Half a second, enough for the cannon to have fired. Neither it nor its bullets add to
        // the six tweens: three spins, one orbit, one run and one swing.
        _h.Tick(30);
        // Gears: a spin each and an orbit or a run for two of them; the pendulum's swing.
        Assert.Equal(6, _h.Tweens.ActiveCount);

        _h.Scene.Destroy(level);
        // The count is read one frame after the destruction, so tweens that are dropped during
        // that frame also count as ended.
        _h.Tick();

        Assert.Equal(0, _h.Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_a_gear_body_alone_ends_its_spin_and_its_run()
    {
        var gear = _h.Hazard("Gear", "GearScript", """{ "type": "Move" }""");
        _h.Tick(10);
        Assert.Equal(2, _h.Tweens.ActiveCount);

        // Only the body goes; the gear's root stays in the scene. The tweens must therefore end
        // with the object they move, not just with the gear that made them.
        gear.Find("Body")!.Destroy();
        _h.Tick();

        Assert.Equal(0, _h.Tweens.ActiveCount);
    }

    [Fact]
    public void A_level_of_every_hazard_allocates_nothing_per_frame_once_its_bullets_are_pooled()
    {
        _h.Level(AllHazards);
        // Stands on the still gear, so the frames measured include a person in contact with a
        // danger, and the first touch is noted during the warm-up.
        _h.Person(new Vector2(-4, 0));
        // Two seconds: every bullet the cannon will ever need has been made.
        _h.Tick(120);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it. Nothing but the ticks may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds at a shot every 0.25 s is about 40 shots, all of which must be served by
        // bullets already pooled.
        _h.Tick(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A level, where a person stands, and whether a "Danger" collider reaches it within three seconds.</summary>
    public static TheoryData<string, Vector2, string?> Contacts => new()
    {
        { """{ "template": "Prefabs/Hazards/Gear" }""", new(0.5f, 0), "Body" },
        { """{ "template": "Prefabs/Hazards/Gear", "set": { "": { "GearScript": { "type": "Rotation", "radiusRotate": 2 } } } }""", new(0, -2), "Body" },
        { """{ "template": "Prefabs/Hazards/Gear", "set": { "": { "GearScript": { "type": "Move" } } } }""", new(1, 0), "Body" },
        { """{ "template": "Prefabs/Hazards/Gear" }""", new(3, 0), null },
        // The blade hangs 2.8 below the pivot and swings through the bottom of its arc.
        { """{ "template": "Prefabs/Hazards/Pendulum" }""", new(0, -2.8f), "Blade" },
        { """{ "template": "Prefabs/Hazards/Pendulum" }""", new(0, 2.8f), null },
        { """{ "template": "Prefabs/Hazards/Cannon", "set": { "": { "CannonScript": { "speedFire": 5 } } } }""", new(6, 0), "Bullet" },
        { """{ "template": "Prefabs/Hazards/Cannon", "set": { "": { "CannonScript": { "speedFire": 5 } } } }""", new(-6, 0), null },
    };

    /// <summary>
    /// Only the first contact is compared, because a moving hazard may touch the person again
    /// within the three seconds. If nothing touches where something should, reading the first entry
    /// throws and the case fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_person_in_the_way_is_touched_by_the_hazards_danger_collider(string hazard, Vector2 person, string? touchedBy)
    {
        _h.Level(hazard);
        var standIn = _h.Person(person);

        _h.Tick(HazardScene.Frames(3));

        if (touchedBy == null)
            Assert.Empty(standIn.dangers);
        else
            Assert.Equal(touchedBy, standIn.dangers[0]);
    }

    [Fact]
    public void The_gears_teeth_end_where_it_kills_at_any_turn()
    {
        var gear = _h.Hazard("Gear", "GearScript", """{ "type": "Move", "timeMove": 1, "timeLocalRotate": 0.7 }""");
        var body = gear.Find("Body")!;
        // The radius is used below as a world distance without scaling, which holds as long as the
        // body's world scale is 1.
        var reach = body.GetComponent<CircleCollider2D>()!;
        // Part way round, so the teeth are checked turned as well as at rest.
        _h.Tick(7);
        // Seven ticks are the starting frame and six moving ones: 0.1 s of a 0.7 s turn, about
        // 51.4° clockwise, or 15.4° past a multiple of 36. The last argument is a tolerance, so
        // the angle must be more than 1° from zero.
        Assert.NotEqual(0f, body.Transform.EulerAnglesWorld.Z % 36f, 1f);

        var centre = body.Transform.TransformPoint(new Vector3(reach.offset, 0));
        float farthest = 0f;
        var sprites = new List<SpriteRenderer>();
        body.GetComponentsInChildren(sprites);
        foreach (var sprite in sprites)
        {
            var half = sprite.DrawnSize / 2;
            float distance = 0f;
            if (sprite.sprite!.shape == SpriteShape.Rectangle)
            {
                // The point of a rectangle farthest from any centre is one of its corners, so four
                // are enough. They go through the sprite's transform, which brings in its turn and
                // scale.
                foreach (var (x, y) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                    distance = MathF.Max(distance, Vector3.Distance(sprite.Transform.TransformPoint(new Vector3(x * half.X, y * half.Y, 0)), centre));
            }
            else
            {
                // Other shapes are measured as circles: the distance to their middle plus the
                // larger half size. Only the x scale is applied, so they are expected to be scaled
                // evenly.
                distance = Vector3.Distance(sprite.Transform.Position, centre) + MathF.Max(half.X, half.Y) * sprite.Transform.LossyScale.X;
            }

            farthest = MathF.Max(farthest, distance);
            Assert.True(distance <= reach.radius + 0.005f, $"{sprite.SceneObject.Name} is drawn {distance:0.000} out, past the {reach.radius} the gear kills at");
        }

        // And drawn out to nearly where it kills: a gear that looks smaller than it is would be as false.
        Assert.True(farthest >= reach.radius - 0.02f, $"the gear is drawn only {farthest:0.000} out of the {reach.radius} it kills at");
    }

    [Fact]
    public void The_blades_spike_tips_end_where_it_kills_at_any_angle_of_its_swing()
    {
        var pendulum = _h.Hazard("Pendulum", "BobScript", """{ "maxAngle": 60, "time": 1 }""");
        var blade = pendulum.Find("Blade")!;
        var reach = blade.GetComponent<CircleCollider2D>()!;
        // Part way out, so the tips are checked turned as well as hanging straight.
        _h.Tick(20);
        // Makes sure the swing has really carried the pendulum more than 1° from hanging straight;
        // otherwise the test would only cover the rest position.
        Assert.NotEqual(0f, pendulum.Transform.EulerAnglesWorld.Z, 1f);

        var centre = blade.Transform.TransformPoint(new Vector3(reach.offset, 0));
        var tips = new List<float>();
        var sprites = new List<SpriteRenderer>();
        blade.GetComponentsInChildren(sprites);
        foreach (var sprite in sprites)
        {
            var size = sprite.DrawnSize;
            float distance;
            if (sprite.sprite!.shape == SpriteShape.Triangle)
            {
                // The tip is taken as the middle of the triangle's top edge in its own space, half
                // its height up, and then carried into the world. Its base corners are not
                // measured here.
                distance = Vector3.Distance(sprite.Transform.TransformPoint(new Vector3(0, size.Y / 2, 0)), centre);
                tips.Add(distance);
            }
            else
            {
                distance = Vector3.Distance(sprite.Transform.Position, centre) + MathF.Max(size.X, size.Y) / 2 * sprite.Transform.LossyScale.X;
            }

            Assert.True(distance <= reach.radius + 0.005f, $"{sprite.SceneObject.Name} is drawn {distance:0.000} out, past the {reach.radius} the blade kills at");
        }

        // The count keeps the next check honest, since Assert.All passes on an empty list.
        Assert.Equal(8, tips.Count);
        // Works in both directions: the check in the loop only catches a tip that sticks out,
        // while this one also fails a tip that ends short of the radius.
        Assert.All(tips, d => Assert.Equal(reach.radius, d, 0.005f));
    }

    /// <summary>Every hazard template, as a level places it, and how long to let it move before it is looked at.</summary>
    public static TheoryData<string, int> Templates => new()
    {
        { """{ "template": "Prefabs/Hazards/Gear", "set": { "": { "GearScript": { "type": "Move", "timeLocalRotate": 0.7 } } } }""", 7 },
        { """{ "template": "Prefabs/Hazards/Pendulum", "set": { "": { "BobScript": { "maxAngle": 60, "time": 1 } } } }""", 20 },
        { """{ "template": "Prefabs/Hazards/Cannon", "set": { "": { "CannonScript": { "timeFire": 100, "tmpTimeFire": 100, "speedFire": 5 } } } }""", 20 },
        { """{ "template": "Prefabs/Hazards/Gate" }""", 5 },
        { """{ "template": "Prefabs/Hazards/Rockfall" }""", 5 },
        { """{ "template": "Prefabs/Spikes", "rotation": 30, "scale": [1.5, 1] }""", 1 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_part_a_hazard_kills_with_is_drawn_inside_what_kills(string hazard, int frames)
    {
        _h.Level(hazard);
        _h.Tick(frames);
        var parts = new List<(SceneObject Danger, Vector2[] Outline)>();
        // Walks every root and not just the level, because a flying bullet stands at the scene
        // root. The cannon's row fires in the first frame so that there is a bullet to look at.
        foreach (var root in _h.Scene.Roots)
            Ropeway.Game.Tests.Levels.DrawnShapes.CollectDangers(root, parts);

        // Without this, a hazard from which no danger was collected would pass with nothing
        // checked.
        Assert.NotEmpty(parts);
        foreach (var (danger, outline) in parts)
        {
            var kills = new List<Collider2D>();
            danger.GetComponents(kills);
            foreach (var p in outline)
            {
                // A danger may have several colliders, and a point is covered if any one of them
                // holds it, so the smallest distance counts. With no collider the value stays
                // infinite and the check fails.
                float outside = float.PositiveInfinity;
                foreach (var c in kills)
                    outside = MathF.Min(outside, Vector2.Distance(c.ClosestPoint(p), p));
                Assert.True(outside <= 0.005f, $"'{danger.Name}' is drawn at {p}, {outside:0.000} outside what it kills with: a person could be seen touching it and live");
            }
        }
    }

    [Fact]
    public void Bullets_pass_through_people_and_keep_flying()
    {
        // The time gathered already equals timeFire, so one shot leaves in the first frame and the
        // next is 100 s away. That is why exactly one bullet can be expected.
        _h.Level("""{ "template": "Prefabs/Hazards/Cannon", "set": { "": { "CannonScript": { "timeFire": 100, "tmpTimeFire": 100, "speedFire": 6 } } } }""");
        var standIn = _h.Person(new Vector2(3, 0));

        _h.Tick(HazardScene.Frames(1));

        var bullet = Assert.Single(_h.FlyingBullets());
        // The person at x = 3 was touched once, and the bullet's place near 6.9 shows that it went
        // on at full speed afterwards.
        Assert.Equal(["Bullet"], standIn.dangers);
        // Fired in the first frame from x = 1, then 59 frames at 0.1 a frame.
        Assert.InRange(bullet.Transform.Position.X, 6.89f, 6.91f);
    }
}

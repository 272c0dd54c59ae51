using System.Globalization;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Tests.Hazards;

/// <summary>
/// A person on the rope is hit where it is drawn: by a hazard that touches only its pulley and
/// hands, above the body, or only its feet, and not by one that passes just clear of the picture.
/// </summary>
public sealed class HitShapeTests : IDisposable
{
    /// <summary>How far the drawn person reaches above its hands (the pulley's top) and below them (the feet, at the end of a swing).</summary>
    const float DrawnTop = 0.105f, DrawnBottom = -0.605f;

    readonly HazardScene _h = new();

    public HitShapeTests() => GameManager.gameState = GameState.Play;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A hazard at x = 0 whose killing part reaches down to <paramref name="edge"/> (hanging over
    /// the rope) or up to it (standing under the rope); it keeps still, or meets the person there.
    /// </summary>
    static string Hazard(HazardKind kind, float edge, bool over)
    {
        static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        float side = over ? 1f : -1f;
        return kind switch
        {
            HazardKind.Gear => $$"""{ "template": "Prefabs/Hazards/Gear", "position": [0, {{F(edge + side * 0.6f)}}] }""",
            // Hung still: the blade 2.8 below the pivot.
            HazardKind.Pendulum => $$"""
                { "template": "Prefabs/Hazards/Pendulum", "position": [0, {{F(edge + side * 0.55f + 2.8f)}}],
                  "set": { "": { "BobScript": { "maxAngle": 0 } } } }
                """,
            // Fired at once from the right towards the person, who meets the ball near x = 1.
            HazardKind.CannonBall => $$"""
                { "template": "Prefabs/Hazards/Cannon", "position": [6, {{F(edge + side * 0.18f)}}], "rotation": 180,
                  "set": { "": { "CannonScript": { "timeFire": 100, "tmpTimeFire": 100, "speedFire": 5 } } } }
                """,
            // Shut for the whole crossing; the bar's foot is 2.6 below the frame's top.
            HazardKind.Gate => $$"""
                { "template": "Prefabs/Hazards/Gate", "position": [0, {{F(edge + 2.6f)}}],
                  "set": { "": { "GateScript": { "timeShut": 10 } } } }
                """,
            // A boulder hanging where it is, its strip moved out of everyone's way.
            HazardKind.Rockfall => $$"""
                { "template": "Prefabs/Hazards/Rockfall", "position": [0, {{F(edge + side * 0.55f)}}],
                  "set": { "": { "BoxCollider2D": { "offset": [0, 50] } } } }
                """,
            // The fixed blade, point down over the rope or up under it.
            _ => $$"""{ "template": "Prefabs/Spikes", "position": [0, {{F(edge + side * 0.5f)}}], "rotation": {{(over ? 180 : 0)}} }""",
        };
    }

    /// <summary>Each kind of hazard, and where its edge stands from the hands of a person sliding along y = 0.</summary>
    public static TheoryData<HazardKind, float, bool, bool> Cases()
    {
        var cases = new TheoryData<HazardKind, float, bool, bool>();
        foreach (var kind in new[] { HazardKind.Gear, HazardKind.Pendulum, HazardKind.CannonBall, HazardKind.Gate, HazardKind.Rockfall, HazardKind.Blade })
        {
            // Into the pulley and the hands, well above the body.
            cases.Add(kind, DrawnTop - 0.04f, true, true);
            // Just clear of the pulley's top.
            cases.Add(kind, DrawnTop + 0.04f, true, false);
        }

        // Up against the feet, below the body's middle.
        foreach (var kind in new[] { HazardKind.Gear, HazardKind.CannonBall, HazardKind.Blade })
        {
            cases.Add(kind, DrawnBottom + 0.01f, false, true);
            cases.Add(kind, DrawnBottom - 0.04f, false, false);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hazard_kills_a_sliding_person_where_it_touches_the_drawing_and_only_there(HazardKind kind, float edge, bool over, bool touches)
    {
        var level = _h.Level($$"""
            {{Hazard(kind, edge, over)}},
            { "template": "Prefabs/Person", "name": "Rider", "position": [-3, 0] }
            """);
        var person = level.Find("Rider")!.GetComponent<PersonScript>()!;
        var circle = person.GetComponent<CircleCollider2D>()!;
        bool arrived = false;
        float missedBy = float.NaN;
        person.Transfer([new Vector3(3f, 0f, 0f)], 5f, () => arrived = true, () =>
        {
            // How far the killing part is from the circle that was the person's only shape.
            var centre = circle.Bounds.Center;
            float nearest = float.PositiveInfinity;
            var colliders = new List<Collider2D>();
            // Cannon balls fly at the scene's root.
            foreach (var root in _h.Scene.Roots)
                root.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (c.CompareTag(Tag.Danger))
                    nearest = MathF.Min(nearest, Vector2.Distance(c.ClosestPoint(centre), centre));
            }

            missedBy = nearest - circle.radius;
        });

        _h.Tick(HazardScene.Frames(1.6f));

        if (touches)
        {
            Assert.True(person.isDied, $"a {kind} drawn into the person at {edge} lets it live");
            Assert.Equal(kind, person.killedBy);
            Assert.True(missedBy > 0.02f, $"the {kind} also reached the body's circle ({missedBy:0.000}): the case shows nothing new");
        }
        else
        {
            Assert.False(person.isDied, $"a {kind} clear of the drawing at {edge} kills the person");
            Assert.True(arrived);
        }
    }
}

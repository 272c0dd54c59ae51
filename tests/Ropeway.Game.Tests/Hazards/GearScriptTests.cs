/*
 * Loads the gear template into a scene of its own, runs a set number of frames and compares where
 * its parts stand, which way they are turned and what they show. A test asks the scene helper for
 * one gear, which writes and loads a level but runs no frame. The first tick starts the gear and
 * creates its tweens, and later ticks move it. Whatever is meant to affect the start has to be
 * changed before that first tick, and whatever is meant to come after it, once the tick is done.
 */
using System.Numerics;
using Ropeway.Game.Hazards;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Hazards;

public sealed class GearScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no case sees the gears, log
    /// or level files of another.
    /// </summary>
    readonly HazardScene _h = new();

    public void Dispose() => _h.Dispose();

    // Every gear stands at (1, 2), so local and world placements differ.
    static readonly Vector2 Centre = new(1, 2);

    /// <summary>
    /// type, its values, the body's starting z angle, seconds, and where the body is then: world
    /// position and world z angle (read in [0, 360)).
    /// </summary>
    public static TheoryData<string, string, float, float, Vector2, float> Motion => new()
    {
        // All defaults: at the centre, one clockwise turn a second.
        { "Stand", "{}", 0, 0, new(1, 2), 0 },
        { "Stand", "{}", 0, 0.25f, new(1, 2), 270 },
        { "Stand", "{}", 0, 0.5f, new(1, 2), 180 },
        { "Stand", "{}", 0, 1, new(1, 2), 0 },
        { "Stand", "{}", 0, 10.25f, new(1, 2), 270 },
        // Starting at 90°, every loop runs from 90 to 90 - 450: 450° per period.
        { "Stand", "{}", 90, 0.5f, new(1, 2), 225 },
        { "Stand", "{}", 90, 1, new(1, 2), 0 },
        { "Stand", """{ "timeLocalRotate": 2 }""", 0, 0.5f, new(1, 2), 270 },
        // Radius 2, one orbit per 4 s, clockwise: right, below, left, above, right.
        { "Rotation", """{ "radiusRotate": 2, "timeRotate": 4 }""", 0, 0, new(3, 2), 0 },
        { "Rotation", """{ "radiusRotate": 2, "timeRotate": 4 }""", 0, 1, new(1, 0), 270 },
        { "Rotation", """{ "radiusRotate": 2, "timeRotate": 4 }""", 0, 2, new(-1, 2), 180 },
        { "Rotation", """{ "radiusRotate": 2, "timeRotate": 4 }""", 0, 3, new(1, 4), 90 },
        { "Rotation", """{ "radiusRotate": 2, "timeRotate": 4 }""", 0, 4, new(3, 2), 0 },
        // The body's own spin adds to the orbit: 1 turn/s on top of a quarter turn/s.
        { "Rotation", """{ "radiusRotate": 2, "timeRotate": 4 }""", 0, 0.5f, new(1 + 1.41421f, 2 - 1.41421f), 135 },
        // A and B lie 2 units either side of the centre; each leg takes 1.5 s.
        { "Move", """{ "timeMove": 1.5 }""", 0, 0, new(-1, 2), 0 },
        { "Move", """{ "timeMove": 1.5 }""", 0, 0.75f, new(1, 2), 90 },
        { "Move", """{ "timeMove": 1.5 }""", 0, 1.5f, new(3, 2), 180 },
        { "Move", """{ "timeMove": 1.5 }""", 0, 2.25f, new(1, 2), 270 },
        { "Move", """{ "timeMove": 1.5 }""", 0, 3, new(-1, 2), 0 },
    };

    /// <summary>
    /// The orbit and the spin add up in the world angle. In the row with 0.5 s of a 4 s orbit, the
    /// orbit gives -45° and the spin -180°, together -225°, which reads as 135°.
    /// </summary>
    [Theory]
    [MemberData(nameof(Motion))]
    public void The_body_spins_clockwise_and_stands_orbits_or_travels_by_type(string type, string values, float startAngle, float seconds, Vector2 position, float angle)
    {
        // Puts the type in front of the row's own values. "{}" first becomes { "type": "Stand", }
        // and the second Replace takes out the comma left dangling. Every opening brace is
        // replaced, so a row's values must be one flat object.
        string fields = values.Replace("{", $$"""{ "type": "{{type}}", """).Replace(", }", " }");
        // The extra text starts with a comma because it is pasted after the root's entry inside
        // "set".
        var gear = _h.Hazard("Gear", "GearScript", fields, Centre, $$""", "Body": { "rotation": {{startAngle}} }""");
        var body = gear.Find("Body")!.Transform;

        // Zero seconds still runs the starting frame, so those rows check where the gear puts its
        // body before any tween has moved it.
        _h.StartAndRun(seconds);

        AssertNear(position, body.Position, 1e-3f);
        AssertAngle(angle, body.EulerAnglesWorld.Z, 0.05f);
    }

    /// <summary>
    /// The state is read after the frame that starts the gear, when its type has been acted on.
    /// </summary>
    [Theory]
    [InlineData("Stand", false)]
    [InlineData("Rotation", false)]
    [InlineData("Move", true)]
    public void The_track_shows_only_for_a_travelling_gear(string type, bool shown)
    {
        var gear = _h.Hazard("Gear", "GearScript", $$"""{ "type": "{{type}}" }""", Centre);
        _h.Tick();
        Assert.Equal(shown, gear.Find("Track")!.ActiveSelf);
    }

    [Fact]
    public void The_end_points_are_read_once_at_start()
    {
        var gear = _h.Hazard("Gear", "GearScript", """{ "type": "Move", "timeMove": 1 }""", Centre);
        _h.Tick();
        // Moved after the starting frame, so a gear that looked at B again would head for (50,
        // 50). The body must still reach the old B, 2 units right of the centre at (3, 2), after
        // its one-second leg.
        gear.Find("Track/B")!.Transform.Position = new Vector3(50, 50, 0);
        _h.Tick(HazardScene.Frames(1));
        AssertNear(new Vector2(3, 2), gear.Find("Body")!.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_bad_type_from_code_fails_out_of_range_and_the_gear_spins_where_it_was_put()
    {
        var gear = _h.Hazard("Gear", "GearScript", "{}", Centre, """, "Body": { "position": [0.5, 0] }""");
        // The cast gets past the check that a level file's type goes through on load, and it comes
        // before the first tick so that the start meets the bad value.
        gear.GetComponent<GearScript>()!.type = (GearScript.Type)3;
        using var log = new LogCapture();

        _h.StartAndRun(0.25f);

        // Exactly one error over all the frames run: the failure belongs to the start and is not
        // repeated frame by frame.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("ArgumentOutOfRangeException", error);
        Assert.Contains("Gear", error);
        var body = gear.Find("Body")!.Transform;
        // The body was set 0.5 right of a gear at (1, 2) and must still be there, while a quarter
        // turn clockwise shows that its spin runs in spite of the error.
        AssertNear(new Vector2(1.5f, 2), body.Position, 1e-4f);
        AssertAngle(270, body.EulerAnglesWorld.Z, 0.05f);
    }

    [Theory]
    [InlineData("GearScript", """{ "type": 3 }""", "/type", "3", "one of Type: Stand, Rotation, Move")]
    [InlineData("GearScript", """{ "type": "Spin" }""", "/type", "\"Spin\"", "one of Type")]
    [InlineData("GearScript", """{ "radiusRotate": "far" }""", "/radiusRotate", "\"far\"", "expected a number")]
    public void Bad_gear_values_in_a_level_fail_on_load_with_file_pointer_and_value(string component, string fields, string field, string value, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => _h.Hazard("Gear", component, fields));
        // The doubled slash is the empty key between "set" and the component, which is how a level
        // names the template's root object.
        Assert.Equal("/children/0/set//" + component + field, ex.Pointer);
        // The value is compared as JSON text, so a string keeps its quotes: "Spin" with them, 3
        // without.
        Assert.Equal(value, ex.Value);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith("content/Levels/Test0.json", ex.Message);
    }

    /// <summary>
    /// Compares x and y only; z is left out. Internal because the cannon tests use it too.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) <= tolerance, $"expected {expected}, got {actual}");

    internal static void AssertAngle(float expected, float actual, float tolerance)
    {
        // Gives the shortest way round between two angles. The first remainder lies between -360
        // and 360, adding 540 makes it positive, and the second remainder less 180 lands in [-180,
        // 180). For 359.98 against 0: 899.98 leaves 179.98, less 180 is -0.02, so the two are
        // 0.02° apart, not 359.98°.
        float off = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(off <= tolerance, $"expected {expected}°, got {actual}°");
    }
}

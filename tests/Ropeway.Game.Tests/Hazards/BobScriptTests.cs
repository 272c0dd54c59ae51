/*
 * Checks the pendulum's swing: its angle over time, the rotation it shows before moving, and what
 * bad or unusual settings lead to. Each test loads the pendulum template through the shared
 * HazardScene with BobScript fields given as JSON, runs frames, then reads the rotation, the
 * active tweens or the log. Bad values are tried by two routes: from JSON they fail while the
 * level loads, and from code they fail once the script starts.
 */
using Ropeway.Game.Hazards;
using Ropeway.Game.Util;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Tests.Hazards;

public sealed class BobScriptTests : IDisposable
{
    readonly HazardScene _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// maxAngle, time, direction, ease, the parent's turn, seconds, and the pendulum's world angle
    /// then. "0 s" is the first frame the swing moves in, one frame of tween time in.
    /// </summary>
    public static TheoryData<int, float, string, string, float, float, float> Swing => new()
    {
        // In-out sine: slow at the ends, fastest through the middle; there and back in 4 s.
        { 30, 2, "LeftToRight", "InOutSine", 0, 0, -30 },
        { 30, 2, "LeftToRight", "InOutSine", 0, 0.5f, -21.2132f },
        { 30, 2, "LeftToRight", "InOutSine", 0, 1, 0 },
        { 30, 2, "LeftToRight", "InOutSine", 0, 2, 30 },
        { 30, 2, "LeftToRight", "InOutSine", 0, 2.5f, 21.2132f },
        { 30, 2, "LeftToRight", "InOutSine", 0, 3, 0 },
        { 30, 2, "LeftToRight", "InOutSine", 0, 4, -30 },
        { 30, 2, "RightToLeft", "InOutSine", 0, 0, 30 },
        { 30, 2, "RightToLeft", "InOutSine", 0, 0.5f, 21.2132f },
        { 30, 2, "RightToLeft", "InOutSine", 0, 2, -30 },
        { -30, 2, "LeftToRight", "InOutSine", 0, 0, 30 },
        { -30, 2, "LeftToRight", "InOutSine", 0, 2, -30 },
        // Vertical directions are not supported and swing as left to right.
        { 30, 2, "TopToBottom", "InOutSine", 0, 0.5f, -21.2132f },
        { 30, 2, "BottomToTop", "InOutSine", 0, 2, 30 },
        // Linear: 2 × 30 ÷ 2 = 30° a second.
        { 30, 2, "LeftToRight", "Linear", 0, 0.5f, -15 },
        { 30, 2, "LeftToRight", "Linear", 0, 1.5f, 15 },
        { 30, 2, "LeftToRight", "Linear", 0, 2.5f, 15 },
        // The angle is a world one: a turned parent does not tilt the swing.
        { 30, 2, "LeftToRight", "InOutSine", 90, 0.5f, -21.2132f },
        { 30, 2, "LeftToRight", "Linear", 90, 2, 30 },
    };

    /// <summary>
    /// For the in-out sine rows the expected angle is -maxAngle × cos(π × seconds ÷ time), with the
    /// sign turned for RightToLeft. With 30 and 2 s, 0.5 s gives -30 × cos 45° = -21.2132, and 2.5
    /// s gives -30 × cos 225° = 21.2132.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swing))]
    public void The_pendulum_swings_between_the_world_angles_in_the_shape_of_its_ease(
        int maxAngle, float time, string direction, string ease, float parentAngle, float seconds, float angle)
    {
        // With two dollar signs only double braces are filled in, so the single ones stay as JSON.
        // The pendulum sits under a turned Frame so that a local angle would be told apart from a
        // world one.
        var level = _h.Level($$"""
            { "name": "Frame", "rotation": {{parentAngle}}, "children": [
              { "template": "Prefabs/Hazards/Pendulum",
                "set": { "": { "BobScript": { "maxAngle": {{maxAngle}}, "time": {{time}}, "direction": "{{direction}}", "ease": "{{ease}}" } } } } ] }
            """);
        var pendulum = level.Find("Frame/Pendulum")!.Transform;

        // The first tick still shows the layout's rotation, so time is counted from the next one.
        // Max keeps the "0 s" rows at one moving frame instead of none.
        _h.Tick();
        _h.Tick(Math.Max(1, HazardScene.Frames(seconds)));

        // At "0 s" one frame of a linear swing has moved it by half a degree.
        float tolerance = seconds == 0 ? 0.6f : 0.02f;
        GearScriptTests.AssertAngle(angle, pendulum.GetRotation2D(), tolerance);
    }

    [Fact]
    public void Until_its_first_update_the_pendulum_shows_the_rotation_of_its_layout()
    {
        var pendulum = _h.Level("""{ "template": "Prefabs/Hazards/Pendulum", "rotation": 10, "set": { "": { "BobScript": { "maxAngle": 30, "time": 2 } } } }""")
            .Transform.GetChild(0);
        _h.Tick();
        GearScriptTests.AssertAngle(10, pendulum.GetRotation2D(), 1e-3f);
        _h.Tick();
        // The swing starts from -30 outright, and the layout's 10 is not added to it. One frame of
        // the sine moves it only about 0.01°, well inside the tolerance.
        GearScriptTests.AssertAngle(-30, pendulum.GetRotation2D(), 0.1f);
    }

    [Fact]
    public void An_amplitude_of_zero_makes_no_tween_keeps_the_layout_and_warns_of_nothing()
    {
        using var log = new LogCapture();
        // TopToBottom would normally bring a warning, so the empty log shows that a zero amplitude
        // ends the set-up before the direction is considered.
        var pendulum = _h.Hazard("Pendulum", "BobScript", """{ "maxAngle": 0, "time": 2, "direction": "TopToBottom" }""");
        pendulum.Transform.SetRotation2D(20);

        _h.StartAndRun(1);

        Assert.Equal(0, _h.Tweens.ActiveCount);
        GearScriptTests.AssertAngle(20, pendulum.Transform.GetRotation2D(), 1e-3f);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("TopToBottom")]
    [InlineData("BottomToTop")]
    public void A_vertical_direction_warns_once_with_its_name(string direction)
    {
        using var log = new LogCapture();
        _h.Hazard("Pendulum", "BobScript", $$"""{ "maxAngle": 30, "time": 2, "direction": "{{direction}}" }""");

        _h.StartAndRun(5);

        // The whole list is compared, so a warning repeated during the run would fail the test.
        Assert.Equal(["Direction " + direction + " is not support!"], log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The values 4 and -1 lie just outside the four directions. The last row keeps a valid
    /// direction, so the ease alone is at fault.
    /// </summary>
    [Theory]
    [InlineData(4, Ease.InOutSine, "direction")]
    [InlineData(-1, Ease.InOutSine, "direction")]
    [InlineData(0, (Ease)99, "ease")]
    public void A_bad_direction_or_ease_from_code_fails_out_of_range_before_any_tween(int direction, Ease ease, string field)
    {
        var pendulum = _h.Hazard("Pendulum", "BobScript", """{ "maxAngle": 30, "time": 2 }""");
        var bob = pendulum.GetComponent<BobScript>()!;
        // Casting in code gets round the check made when a level is loaded, which would have
        // refused these values earlier.
        bob.direction = (BobScript.Direction)direction;
        bob.ease = ease;
        using var log = new LogCapture();

        _h.StartAndRun(1);

        // The exception does not come out of StartAndRun. It arrives as a single logged error, and
        // the pendulum stays unturned with no tween left behind.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("ArgumentOutOfRangeException", error);
        Assert.Contains("'" + field + "'", error);
        Assert.Equal(0, _h.Tweens.ActiveCount);
        Assert.Equal(0f, pendulum.Transform.GetRotation2D());
    }

    [Theory]
    [InlineData("""{ "direction": 4 }""", "/direction", "4", "one of Direction: LeftToRight, RightToLeft, BottomToTop, TopToBottom")]
    [InlineData("""{ "ease": "Wobbly" }""", "/ease", "\"Wobbly\"", "one of Ease")]
    [InlineData("""{ "maxAngle": 30.5 }""", "/maxAngle", "30.5", "whole number")]
    public void Bad_pendulum_values_in_a_level_fail_on_load_with_file_pointer_and_value(string fields, string field, string value, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => _h.Hazard("Pendulum", "BobScript", fields));
        // The double slash is not a slip: the key between the two slashes is the empty one under
        // "set".
        Assert.Equal("/children/0/set//BobScript" + field, ex.Pointer);
        // The value is quoted as it stands in the JSON, so a string keeps its quotation marks.
        Assert.Equal(value, ex.Value);
        Assert.Contains(problem, ex.Message);
    }
}

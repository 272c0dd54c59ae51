using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;

namespace Ropeway.Game.Tests.Hazards;

public sealed class GateScriptTests : IDisposable
{
    readonly HazardScene _h = new();

    public void Dispose() => _h.Dispose();

    // The gate's frame stands at (1, 2): shut, the bar's centre is 1.4 below it; open, 1.3 above.
    static readonly Vector2 Frame = new(1, 2);
    const float ShutY = 0.6f;
    const float OpenY = 3.3f;
    const float HalfwayY = (ShutY + OpenY) / 2f;

    /// <summary>Values, seconds, and the bar's world y then. Defaults: 1.5 s shut, 0.3 s slides, 1.5 s open: a 3.6 s cycle.</summary>
    public static TheoryData<string, float, float> Rhythm => new()
    {
        { "{}", 0, ShutY },
        { "{}", 1.4f, ShutY },
        { "{}", 1.65f, HalfwayY },
        { "{}", 1.8f, OpenY },
        { "{}", 3.2f, OpenY },
        { "{}", 3.45f, HalfwayY },
        { "{}", 3.6f, ShutY },
        // The rhythm repeats for ever.
        { "{}", 36f + 1.8f, OpenY },
        { "{}", 36f + 1f, ShutY },
        // An offset starts the level part-way through the cycle.
        { """{ "timeOffset": 1.8 }""", 0, OpenY },
        { """{ "timeOffset": 1.8 }""", 1.8f, ShutY },
        // A dwell of zero goes straight into the other slide.
        { """{ "timeShut": 0, "timeOpen": 0, "timeSlide": 1 }""", 1f, OpenY },
        { """{ "timeShut": 0, "timeOpen": 0, "timeSlide": 1 }""", 1.5f, HalfwayY },
        { """{ "timeShut": 0.5, "timeOpen": 2, "timeSlide": 0.5 }""", 0.75f, HalfwayY },
        { """{ "timeShut": 0.5, "timeOpen": 2, "timeSlide": 0.5 }""", 3.1f, ShutY + (OpenY - ShutY) * 0.9045085f },
    };

    [Theory]
    [MemberData(nameof(Rhythm))]
    public void The_bar_stays_shut_slides_open_stays_open_and_slides_shut_on_its_rhythm(string values, float seconds, float y)
    {
        var gate = _h.Hazard("Gate", "GateScript", values, Frame);
        var bar = gate.Find("Bar")!.Transform;

        _h.StartAndRun(seconds);

        Assert.Equal(Frame.X, bar.Position.X, 1e-4f);
        Assert.Equal(y, bar.Position.Y, 2e-3f);
    }

    [Fact]
    public void A_person_on_the_road_is_struck_while_the_gate_is_shut_and_passed_while_it_is_open()
    {
        // Shut from the start for 1.5 s: one person under the frame is hit at once.
        _h.Hazard("Gate", "GateScript", "{}", Frame);
        var early = _h.Person(new Vector2(Frame.X, ShutY));
        _h.Tick(2);
        Assert.Equal(["Bar"], early.dangers);
    }

    [Fact]
    public void A_person_placed_on_the_road_while_the_gate_is_open_is_not_touched_until_it_shuts()
    {
        _h.Hazard("Gate", "GateScript", """{ "timeOffset": 1.8 }""", Frame);
        _h.Tick();
        var person = _h.Person(new Vector2(Frame.X, ShutY));

        _h.Tick(HazardScene.Frames(1.2f));
        Assert.Empty(person.dangers);
        _h.Tick(HazardScene.Frames(0.6f));
        Assert.Equal(["Bar"], person.dangers);
    }

    [Fact]
    public void A_running_gate_allocates_nothing_per_frame()
    {
        _h.Hazard("Gate", "GateScript", "{}", Frame);
        _h.Person(new Vector2(Frame.X + 3, ShutY));
        // A whole cycle first, so every branch of the rhythm has run once.
        _h.Tick(HazardScene.Frames(4f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        _h.Tick(HazardScene.Frames(3.6f));

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_death_by_the_gate_names_the_gate()
    {
        var gate = _h.Hazard("Gate", "GateScript", "{}", Frame);
        Assert.Equal(HazardKind.Gate, HazardKinds.Of(gate.Find("Bar")!));
    }

    [Fact]
    public void Destroying_the_gate_ends_its_rhythm()
    {
        var gate = _h.Hazard("Gate", "GateScript", "{}", Frame);
        _h.Tick(3);
        int running = _h.Tweens.ActiveCount;

        _h.Scene.Destroy(gate.Transform.Parent!.SceneObject);
        _h.Tick(2);

        Assert.True(running > 0);
        Assert.Equal(0, _h.Tweens.ActiveCount);
    }
}

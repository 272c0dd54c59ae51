/*
 * Checks which gate and rockfall timings the level loader accepts, by loading Level01 with one
 * extra hazard node. LevelFixture takes a callback that adds the node, and LevelFile.Load then
 * reads the level through a ContentStore on the fixture's content root. A bad timing must end in a
 * ContentException that names the file, the exact place and the value. Zero dwells and waits must
 * load.
 */
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Levels;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Hazards;

public sealed class HazardValueTests
{
    /// <summary>A gate or rockfall added to Level01, the pointer below the added node at fault, and the value.</summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { """{ "name": "G", "template": "Prefabs/Hazards/Gate", "set": { "": { "GateScript": { "timeSlide": 0 } } } }""", "/set//GateScript/timeSlide", "0" },
        { """{ "name": "G", "template": "Prefabs/Hazards/Gate", "set": { "": { "GateScript": { "timeShut": -0.5 } } } }""", "/set//GateScript/timeShut", "-0.5" },
        { """{ "name": "G", "template": "Prefabs/Hazards/Gate", "set": { "": { "GateScript": { "timeShut": 1, "timeOpen": -2 } } } }""", "/set//GateScript/timeOpen", "-2" },
        { """{ "name": "R", "template": "Prefabs/Hazards/Rockfall", "set": { "": { "RockfallScript": { "timeFall": -1 } } } }""", "/set//RockfallScript/timeFall", "-1" },
        { """{ "name": "R", "template": "Prefabs/Hazards/Rockfall", "set": { "": { "RockfallScript": { "timeWait": -0.1 } } } }""", "/set//RockfallScript/timeWait", "-0.1" },
        // Written on a component of the level's own, not through a nesting.
        { """{ "name": "R", "components": [ { "type": "RockfallScript", "timeFall": 0 } ] }""", "/components/0/timeFall", "0" },
        { """{ "name": "G", "components": [ { "component": "GateScript", "timeSlide": -3 } ] }""", "/components/0/timeSlide", "-3" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_gate_or_rockfall_that_cannot_run_is_refused_with_file_pointer_and_value(string node, string below, string value)
    {
        // Filled in by the fixture's callback with the pointer to the added node. The table's
        // pointers start below that node, so the expected one is the two joined.
        string at = "";
        using var level = new LevelFixture(b => at = b.Add(node));

        var error = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(level.ContentRoot), LevelFile.PathOf(1)));

        Assert.Equal("content/levels/Level01.json", error.File);
        Assert.Equal(at + below, error.Pointer);
        Assert.Equal(value, error.Value);
        Assert.Contains("seconds", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Zero passes here for timeShut, timeOpen and timeWait, while the table above has zero refused
    /// for timeSlide and timeFall. That is why the gate case keeps timeSlide at 0.2.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "G", "template": "Prefabs/Hazards/Gate", "set": { "": { "GateScript": { "timeShut": 0, "timeOpen": 0, "timeSlide": 0.2 } } } }""")]
    [InlineData("""{ "name": "R", "template": "Prefabs/Hazards/Rockfall", "set": { "": { "RockfallScript": { "timeWait": 0 } } } }""")]
    public void A_dwell_or_wait_of_zero_is_allowed(string node)
    {
        using var level = new LevelFixture(b => b.Add(node));

        // Nothing is asserted: a refusal would throw and fail the test.
        LevelFile.Load(new ContentStore(level.ContentRoot), LevelFile.PathOf(1));
    }
}

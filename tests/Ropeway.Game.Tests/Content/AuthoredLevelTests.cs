using Ropeway.LevelTool;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Content;

/// <summary>
/// What the hazard levels teach: on some the safe road alone wins, on the others the sending
/// must be timed. (That every level's stored solution wins is proven with the level tool's
/// replay, in the level tests.)
/// </summary>
public sealed class AuthoredLevelTests
{
    static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Per level: whether a finger held down wins once the rope lies on the right road. The
    /// route levels teach a hazard by where it stands; the timing levels by when it passes.
    /// </summary>
    public static TheoryData<int, bool> HoldingWins() => new()
    {
        { 7, true }, { 8, true }, { 9, true }, { 10, true }, { 11, true }, { 12, true },
        { 13, false }, { 14, false }, { 15, false }, { 16, false },
        { 17, true },
        { 18, false }, { 19, false }, { 20, false }, { 21, false }, { 22, false }, { 23, false }, { 24, false },
        // The first levels choose a road; the boulders of 5 and 6 fall on whoever follows the leader too close.
        { 1, true }, { 2, true }, { 3, true }, { 4, true }, { 5, false }, { 6, false },
        // Gates and boulders from 25 on, with a rest of roads alone at 41 and 49.
        { 25, false }, { 26, false }, { 27, false }, { 28, false }, { 29, false }, { 30, false }, { 31, false }, { 32, false },
        { 33, false }, { 34, false }, { 35, false }, { 36, false }, { 37, false }, { 38, false }, { 39, false }, { 40, false },
        { 41, true }, { 42, false }, { 43, false }, { 44, false }, { 45, false }, { 46, false }, { 47, false }, { 48, false },
        { 49, true }, { 50, false }, { 51, false }, { 52, false }, { 53, false }, { 54, false }, { 55, false }, { 56, false },
        { 57, false }, { 58, false }, { 59, false }, { 60, false },
    };

    [Theory]
    [MemberData(nameof(HoldingWins))]
    public void Holding_the_finger_down_wins_only_where_the_road_itself_is_safe(int level, bool wins)
    {
        // The stored drag, then the finger held from the first send: the people leave a second
        // apart whatever the hazards do.
        var script = InputScript.Load(Path.Combine(ShippedContent, "solutions", $"Level{level:00}.script"));
        var held = HoldInsteadOfTapping(script);

        var outcome = LevelRun.Replay(level, held, ShippedContent);

        if (wins)
            Assert.True(outcome.Won, $"level {level}: the safe road should win with the finger held ({outcome})");
        else
            Assert.True(outcome.Deaths > 0, $"level {level}: holding the finger down should cost a life ({outcome})");
    }

    /// <summary>
    /// The drag of <paramref name="script"/> (everything before its second press) and then one
    /// press at its second press's point, held for five seconds.
    /// </summary>
    static InputScript HoldInsteadOfTapping(InputScript script)
    {
        var lines = new List<string>();
        int presses = 0;
        foreach (var c in script.Commands)
        {
            if (c.Action == InputScriptAction.Down && ++presses == 2)
            {
                lines.Add(Line(c.Frame, "down", c));
                lines.Add(Line(c.Frame + 300, "up", c));
                break;
            }

            lines.Add(Line(c.Frame, c.Action.ToString().ToLowerInvariant(), c));
        }

        return InputScript.Parse(string.Join('\n', lines), script.Source + " (held)");

        static string Line(int frame, string verb, InputScriptCommand c) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame}: {verb} {c.Position.X} {c.Position.Y}");
    }
}

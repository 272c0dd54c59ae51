using System.Globalization;
using System.Numerics;
using System.Text;
using Ropeway.Game.Flow;
using Ropeway.Game.Hint;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Input;

namespace Ropeway.LevelTool;

/// <summary>
/// Makes a level's hint from its stored solution: the rope's road as the replay lays it when the
/// first person leaves, the solution's presses timed from the level's start, and the hazards'
/// cycle. A level whose people all cross on one press held from the moment the rope is ready
/// needs no timing, so its hint has no presses.
/// </summary>
public static class HintMaker
{
    /// <summary>Seconds a press held from the moment the rope is ready may last in the test of whether timing matters.</summary>
    const int HoldTestFrames = 60 * 60;

    /// <summary>Decimals written: a thousandth of a unit or a second is far below what a player sees.</summary>
    const int Decimals = 3;

    public static LevelHint Make(LevelFiles files, int level)
    {
        var path = files.SolutionPath(level);
        var text = File.ReadAllText(path);
        var script = InputScript.Parse(text, path);
        Vector2[]? route = null;
        float cycle;
        RunResult result;
        Vector2 mark;
        var presses = Presses(script, out int dragUp);
        using (var run = new LevelRun(level, files.ContentRoot))
        {
            cycle = HazardCycle.Of(run.Level.SceneObject, LevelRun.Dt);
            var rope = run.Transfer.ropeScript?.lineRenderer ?? throw new InvalidOperationException($"level {level} has no rope line");
            void Departed(PersonScript person) => route ??= Road(rope);
            var events = GameEvents.For(run.Engine);
            events.PersonDeparted += Departed;
            var clear = new MarkWatch(run);
            var player = new InputScriptPlayer(script);
            int end = script.LastFrame + 1 + LevelRun.SettleFrames;
            while (run.Frame < end && !run.IsWon && !run.IsLost)
            {
                run.Step(player);
                clear.Watch();
            }

            result = run.Result();
            events.PersonDeparted -= Departed;
            mark = route != null ? clear.First(route) ?? PressPoint(run, script, dragUp) : default;
        }

        if (!result.Won || route == null)
            throw new InvalidOperationException($"level {level}: the stored solution does not win ({result.Outcome.ToString().ToLowerInvariant()}), so it shows no road");

        var holds = presses.Count > 0 && HoldingWins(level, files, text, script, dragUp, presses[0]) ? [] : presses;
        return new LevelHint { level = level, route = route, mark = new Vector2(Round(mark.X), Round(mark.Y)), holds = holds.ToArray(), cycle = Round(cycle) };
    }

    /// <summary>
    /// The places the hold mark may take, struck off as the stored play runs: any that a rock,
    /// a hazard at any moment, or a control covers, or that leaves the 1280×800 screen.
    /// </summary>
    sealed class MarkWatch
    {
        readonly LevelRun _run;
        readonly List<Vector3> _left = [];
        readonly List<Ropeway.Platform.Physics.Collider2D> _under = [];

        public MarkWatch(LevelRun run)
        {
            _run = run;
            var from = run.Level.startLandScript?.Transform.Position ?? Vector3.Zero;
            var to = run.Level.endLandScript?.Transform.Position ?? Vector3.Zero;
            for (int i = 0; i < MarkSpot.Count; i++)
            {
                var spot = MarkSpot.Candidate(from, to, i);
                if (!MarkSpot.IsHidden(spot, run.Camera))
                    _left.Add(spot);
            }
        }

        public void Watch()
        {
            for (int i = _left.Count - 1; i >= 0; i--)
            {
                _under.Clear();
                if (_run.Engine.Physics.OverlapCircle(new Vector2(_left[i].X, _left[i].Y), MarkSpot.Radius, _under) > 0)
                    _left.RemoveAt(i);
            }
        }

        public Vector2? First(Vector2[] road)
        {
            foreach (var spot in _left)
            {
                if (MarkSpot.IsClearOf(road, spot))
                    return new Vector2(spot.X, spot.Y);
            }

            return null;
        }
    }

    /// <summary>Where the stored play pressed to send: clear of colliders where it pressed, if not a place to stand a mark.</summary>
    static Vector2 PressPoint(LevelRun run, InputScript script, int dragUp)
    {
        var screen = FirstPressSpot(script, dragUp);
        var world = run.Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The hint file's text: one line per part, so a change of road or timing reads plainly in a diff.</summary>
    public static string Write(LevelHint hint)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  // Made by the level tool's \"hints --write\" from a replay of content/solutions/").Append(LevelFile.FileName(hint.level)).Append(".script.\n");
        text.Append("  \"level\": ").Append(hint.level.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"route\": [");
        for (int i = 0; i < hint.route.Length; i++)
            text.Append(i == 0 ? "" : ", ").Append('[').Append(Number(hint.route[i].X)).Append(", ").Append(Number(hint.route[i].Y)).Append(']');
        text.Append("],\n");
        text.Append("  \"mark\": [").Append(Number(hint.mark.X)).Append(", ").Append(Number(hint.mark.Y)).Append("],\n");
        text.Append("  \"holds\": [");
        for (int i = 0; i < hint.holds.Length; i++)
            text.Append(i == 0 ? "" : ", ").Append("{ \"at\": ").Append(Number(hint.holds[i].at)).Append(", \"hold\": ").Append(Number(hint.holds[i].hold)).Append(" }");
        text.Append("],\n");
        text.Append("  \"cycle\": ").Append(Number(hint.cycle)).Append('\n');
        text.Append("}\n");
        return text.ToString();
    }

    static Vector2[] Road(Ropeway.Platform.Rendering.LineRenderer rope)
    {
        var road = new Vector2[rope.PositionCount];
        for (int i = 0; i < road.Length; i++)
        {
            var p = rope.GetPosition(i);
            road[i] = new Vector2(Round(p.X), Round(p.Y));
        }

        return road;
    }

    /// <summary>The presses after the drag (the first lift ends it), each timed in seconds from the level's start.</summary>
    static List<HintHold> Presses(InputScript script, out int dragUp)
    {
        var presses = new List<HintHold>();
        dragUp = -1;
        int down = -1;
        int last = script.LastFrame;
        foreach (var c in script.Commands)
        {
            if (dragUp < 0)
            {
                if (c.Action is InputScriptAction.Up or InputScriptAction.Cancel)
                    dragUp = c.Frame;
                continue;
            }

            if (c.Action == InputScriptAction.Down && down < 0)
                down = c.Frame;
            else if (c.Action is InputScriptAction.Up or InputScriptAction.Cancel && down >= 0)
            {
                presses.Add(Hold(down, c.Frame));
                down = -1;
            }
        }

        // A finger never lifted holds to the end of the replay.
        if (down >= 0)
            presses.Add(Hold(down, last + LevelRun.SettleFrames));
        return presses;
    }

    static HintHold Hold(int down, int up) => new() { at = Round(down * LevelRun.Dt), hold = Round(Math.Max(1, up - down) * LevelRun.Dt) };

    /// <summary>Whether the same drag, then one press held from the moment the rope is ready, wins too.</summary>
    static bool HoldingWins(int level, LevelFiles files, string text, InputScript script, int dragUp, HintHold first)
    {
        var spot = FirstPressSpot(script, dragUp);
        var lines = new StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.Trim();
            lines.Append(trimmed).Append('\n');
            if (trimmed.StartsWith("frame " + dragUp.ToString(CultureInfo.InvariantCulture) + ":", StringComparison.Ordinal))
                break;
        }

        int press = dragUp + 1 + ScriptBuilder.SettleFrames;
        lines.Append(CultureInfo.InvariantCulture, $"frame {press}: down {spot.X} {spot.Y}\n");
        lines.Append(CultureInfo.InvariantCulture, $"frame {press + HoldTestFrames}: up {spot.X} {spot.Y}\n");
        var held = InputScript.Parse(lines.ToString(), files.SolutionPath(level) + " (held from the start)");
        return LevelRun.Replay(level, held, files.ContentRoot).Won;
    }

    static Vector2 FirstPressSpot(InputScript script, int dragUp)
    {
        foreach (var c in script.Commands)
        {
            if (c.Frame > dragUp && c.Action == InputScriptAction.Down)
                return c.Position;
        }

        throw new InvalidOperationException("the stored solution presses nowhere after its drag");
    }

    static float Round(float v) => MathF.Round(v, Decimals);

    static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

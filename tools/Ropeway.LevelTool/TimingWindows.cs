using System.Globalization;
using System.Text;
using Ropeway.Platform.Input;

namespace Ropeway.LevelTool;

/// <summary>How far one press of a winning play may move, earlier and later, and still win.</summary>
/// <param name="Earlier">Seconds the press may come earlier, the rest of the play unchanged.</param>
/// <param name="Later">Seconds it may come later.</param>
/// <param name="Open">True when no shift tried lost on either side (each ran to the widest shift, or into the press
/// before or after it): the timing of this press hardly matters.</param>
public readonly record struct PressWindow(int Press, float Earlier, float Later, bool Open)
{
    public float Width => Earlier + Later;
}

/// <summary>
/// Measures the timing a winning play leaves the player: each press after the drag is moved on
/// its own, in coarse steps and then narrowed down, until the play no longer wins. A level whose
/// every press may slip a second is forgiving; one whose tightest press must land within a
/// tenth of a second is not.
/// </summary>
public static class TimingWindows
{
    /// <summary>Frames between two departures of one press, at the levels' one second.</summary>
    public const int DefaultSendFrames = 60;

    /// <summary>Frames of one coarse step.</summary>
    public const int StepFrames = 6;

    /// <summary>The widest shift tried on each side.</summary>
    public const int MaxShiftFrames = 72;

    /// <summary>The windows of every press of <paramref name="script"/>, which must win as it stands.</summary>
    public static List<PressWindow> Measure(int level, InputScript script, string contentRoot, Func<bool>? outOfTime = null, int sendFrames = DefaultSendFrames)
    {
        var play = Split(script, sendFrames);
        var windows = new List<PressWindow>();
        for (int i = 0; i < play.Presses.Count; i++)
        {
            var (earlier, lostEarlier) = Reach(level, play, i, -1, contentRoot, outOfTime);
            var (later, lostLater) = Reach(level, play, i, +1, contentRoot, outOfTime);
            windows.Add(new PressWindow(i, earlier * LevelRun.Dt, later * LevelRun.Dt, !lostEarlier && !lostLater));
        }

        return windows;
    }

    /// <summary>
    /// The text of <paramref name="script"/> with press <paramref name="press"/> moved by
    /// <paramref name="shift"/> frames; null when it would run into the drag or a neighbouring press.
    /// </summary>
    public static string? Shifted(InputScript script, int press, int shift, int sendFrames = DefaultSendFrames) => Split(script, sendFrames).Text(press, shift);

    /// <summary>The runs a measure of <paramref name="presses"/> presses costs at most.</summary>
    public static int MaxRuns(int presses) => presses * 2 * (MaxShiftFrames / StepFrames + 3);

    /// <summary>
    /// Frames the press may move in <paramref name="sign"/>'s direction and still win, and whether
    /// what stopped it was a play that lost (rather than the widest shift or a neighbouring press).
    /// </summary>
    static (int Frames, bool Lost) Reach(int level, Play play, int press, int sign, string contentRoot, Func<bool>? outOfTime, bool withLater = false)
    {
        int good = 0;
        int bad = -1;
        for (int shift = StepFrames; shift <= MaxShiftFrames; shift += StepFrames)
        {
            if (!play.Fits(press, sign * shift, withLater))
                return (LastFitting(play, press, sign, good, shift, withLater), false);
            if (outOfTime?.Invoke() == true || !Wins(level, play, press, sign * shift, contentRoot, withLater))
            {
                bad = shift;
                break;
            }

            good = shift;
        }

        if (bad < 0)
            return (good, false);
        // Narrow the edge down between the last shift that won and the first that did not.
        while (bad - good > 1)
        {
            int mid = (good + bad) / 2;
            if (outOfTime?.Invoke() != true && Wins(level, play, press, sign * mid, contentRoot, withLater))
                good = mid;
            else
                bad = mid;
        }

        return (good, true);
    }

    /// <summary>The widest shift between a winning one and one that runs into a neighbour, all of them winning.</summary>
    static int LastFitting(Play play, int press, int sign, int good, int tooFar, bool withLater)
    {
        int last = good;
        for (int shift = good + 1; shift < tooFar && play.Fits(press, sign * shift, withLater); shift++)
            last = shift;
        return last;
    }

    static bool Wins(int level, Play play, int press, int shift, string contentRoot, bool withLater = false)
    {
        var text = play.Text(press, shift, withLater);
        if (text == null)
            return false;
        return LevelRun.Replay(level, InputScript.Parse(text, "shifted"), contentRoot).Won;
    }

    /// <summary>The drag (everything up to the first release) and the presses after it.</summary>
    static Play Split(InputScript script, int sendFrames)
    {
        var drag = new List<InputScriptCommand>();
        var presses = new List<(InputScriptCommand Down, List<InputScriptCommand> Tail)>();
        bool dragDone = false;
        foreach (var c in script.Commands)
        {
            if (!dragDone)
            {
                drag.Add(c);
                dragDone = c.Action is InputScriptAction.Up or InputScriptAction.Cancel;
                continue;
            }

            if (c.Action == InputScriptAction.Down || presses.Count == 0)
                presses.Add((c, []));
            else
                presses[^1].Tail.Add(c);
        }

        return new Play(drag, presses, sendFrames);
    }

    sealed class Play(List<InputScriptCommand> drag, List<(InputScriptCommand Down, List<InputScriptCommand> Tail)> presses, int sendFrames)
    {
        public List<(InputScriptCommand Down, List<InputScriptCommand> Tail)> Presses { get; } = presses;

        /// <summary>
        /// Whether the press moved by <paramref name="shift"/> frames stays clear of the drag and the
        /// presses either side; with <paramref name="withLater"/> the presses after it move too.
        /// </summary>
        public bool Fits(int press, int shift, bool withLater = false)
        {
            var (down, rest) = Presses[press];
            int first = down.Frame + shift;
            int last = (rest.Count > 0 ? rest[^1].Frame : down.Frame) + shift;
            int floor = press == 0 ? drag[^1].Frame + 1 : NextAllowed(Presses[press - 1].Down.Frame, End(Presses[press - 1]));
            int ceiling = press + 1 < Presses.Count ? Presses[press + 1].Down.Frame - 1 : int.MaxValue;
            if (withLater)
                return first >= floor;
            bool clearOfNext = press + 1 >= Presses.Count || Presses[press + 1].Down.Frame >= NextAllowed(first, last);
            return first >= floor && last <= ceiling && clearOfNext;
        }

        /// <summary>
        /// The first frame a press may follow one held from <paramref name="down"/> to <paramref name="up"/>:
        /// after the sending that press started has finished its last wait, or that sending would go on
        /// under the next press and send one person too many.
        /// </summary>
        int NextAllowed(int down, int up) => Math.Max(up + 1, down + sendFrames * (1 + (up - down) / sendFrames) + 3);

        /// <summary>The play with one press (and with <paramref name="withLater"/> those after it) moved by <paramref name="shift"/> frames; null when it would run into its neighbours.</summary>
        public string? Text(int press, int shift, bool withLater = false)
        {
            if (!Fits(press, shift, withLater))
                return null;

            var text = new StringBuilder();
            foreach (var c in drag)
                Line(text, c, 0);
            for (int i = 0; i < Presses.Count; i++)
            {
                int by = i == press || (withLater && i > press) ? shift : 0;
                Line(text, Presses[i].Down, by);
                foreach (var c in Presses[i].Tail)
                    Line(text, c, by);
            }

            return text.ToString();
        }

        static int End((InputScriptCommand Down, List<InputScriptCommand> Tail) p) => p.Tail.Count > 0 ? p.Tail[^1].Frame : p.Down.Frame;

        static void Line(StringBuilder text, InputScriptCommand c, int shift)
        {
            text.Append(CultureInfo.InvariantCulture, $"frame {c.Frame + shift}:");
            if (c.Finger != InputScriptCommand.Mouse)
                text.Append(CultureInfo.InvariantCulture, $" finger {c.Finger}");
            text.Append(' ').Append(c.Action.ToString().ToLowerInvariant());
            if (!float.IsNaN(c.Position.X))
                text.Append(CultureInfo.InvariantCulture, $" {c.Position.X:R} {c.Position.Y:R}");
            text.Append('\n');
        }
    }
}

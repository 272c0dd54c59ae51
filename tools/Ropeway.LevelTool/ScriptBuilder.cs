using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ropeway.LevelTool;

/// <summary>
/// How the people are sent once the rope is ready: after a delay, presses that each hold for
/// <see cref="Group"/> departures, one group every <see cref="GroupFrames"/> frames.
/// </summary>
public readonly record struct SendPlan(int DelayFrames, int Group, int GroupFrames)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"delay {DelayFrames * LevelRun.Dt:0.##} s, {Group} per press, a press every {GroupFrames * LevelRun.Dt:0.##} s");
}

/// <summary>Writes a play as an input script: drag the rope target along a route, let go, then send.</summary>
public sealed class ScriptBuilder(LevelGeometry geometry)
{
    /// <summary>The frame of the press on the rope target: the level has had its first frame by then.</summary>
    public const int FirstFrame = 2;

    /// <summary>World units the target moves per frame: slow enough for the rope to wrap each corner it passes.</summary>
    public const float DragStep = 0.12f;

    /// <summary>Frames after letting go for the snap and the rope's last searches.</summary>
    public const int SettleFrames = 12;

    /// <summary>Frames the finger stays down after a group's last departure; well short of the next one.</summary>
    public const int HoldTail = 15;

    public LevelGeometry Geometry { get; } = geometry;

    /// <summary>Frames between two departures of one press.</summary>
    public int SendFrames => Math.Max(1, (int)MathF.Round(Geometry.SendInterval / LevelRun.Dt));

    /// <summary>The first frame after the drag along <paramref name="route"/> has settled.</summary>
    public int DragEnd(IReadOnlyList<Vector2> route)
    {
        Drag(route, out int frame);
        return frame;
    }

    /// <summary>The drag alone; <paramref name="readyFrame"/> is the first frame after it has settled.</summary>
    public string Drag(IReadOnlyList<Vector2> route, out int readyFrame)
    {
        var text = new StringBuilder();
        int frame = FirstFrame;
        var at = Geometry.TargetStart;
        Line(text, frame++, "down", at);
        foreach (var point in route)
        {
            float length = Vector2.Distance(at, point);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / DragStep));
            for (int i = 1; i <= steps; i++)
                Line(text, frame++, "move", Vector2.Lerp(at, point, i / (float)steps));
            at = point;
        }

        Line(text, frame++, "up", at);
        readyFrame = frame + SettleFrames;
        return text.ToString();
    }

    /// <summary>The whole play: the drag, then the presses of <paramref name="plan"/> until every start-land person has left.</summary>
    public string Build(IReadOnlyList<Vector2> route, SendPlan plan)
    {
        var text = new StringBuilder(Drag(route, out int frame));
        var spot = Geometry.EmptySpot ?? throw new InvalidOperationException("the level has no empty spot to press");
        frame += plan.DelayFrames;
        int left = Math.Max(1, Geometry.StartPeople);
        while (left > 0)
        {
            int group = Math.Min(Math.Max(1, plan.Group), left);
            Line(text, frame, "down", spot);
            Line(text, frame + (group - 1) * SendFrames + HoldTail, "up", spot);
            left -= group;
            frame += Math.Max(plan.GroupFrames, group * SendFrames + HoldTail + 1);
        }

        return text.ToString();
    }

    /// <summary>The drag, then one short press per departure at each of <paramref name="presses"/> (frames, rising).</summary>
    public string Build(IReadOnlyList<Vector2> route, IReadOnlyList<int> presses)
    {
        var text = new StringBuilder(Drag(route, out _));
        var spot = Geometry.EmptySpot ?? throw new InvalidOperationException("the level has no empty spot to press");
        foreach (int frame in presses)
        {
            Line(text, frame, "down", spot);
            Line(text, frame + HoldTail, "up", spot);
        }

        return text.ToString();
    }

    /// <summary>The earliest frame a press may follow one at <paramref name="press"/> without the first one sending again.</summary>
    public int NextPress(int press) => press + SendFrames + 3;

    void Line(StringBuilder text, int frame, string verb, Vector2 world)
    {
        var s = Geometry.ToScreen(world);
        text.Append(CultureInfo.InvariantCulture, $"frame {frame}: {verb} {s.X:0.##} {s.Y:0.##}\n");
    }
}

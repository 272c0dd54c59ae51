using System.Globalization;
using System.Numerics;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Hint;

/// <summary>One press of the stored winning play.</summary>
public sealed class HintHold
{
    /// <summary>When the finger goes down, in seconds since the level started.</summary>
    public float at;

    /// <summary>How long it stays down, in seconds.</summary>
    public float hold;

    public float End => at + hold;
}

/// <summary>
/// What the hint after a loss shows of a level: the rope's road in the stored winning play and,
/// where that play had to wait for its hazards, the moments it pressed. Written by the level
/// tool from a replay of the stored play; read by the game.
/// </summary>
public sealed class LevelHint
{
    /// <summary>Longest wait the hint may ask for: well past any level's play.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>As far as a level may reach from its origin.</summary>
    public const float MaxDistance = 1e7f;

    /// <summary>Corners of a rope's road: the rope carries far fewer than the level's map has.</summary>
    public const int MaxRoutePoints = 1000;

    /// <summary>Presses: a level holds at most a hundred people, each sent by one press at most.</summary>
    public const int MaxHolds = 100;

    public int level;

    /// <summary>The rope from its anchor to the landing point, in world units, as it lay when the first person left.</summary>
    public Vector2[] route = [];

    /// <summary>
    /// Where the hold mark stands, in world units: sky that no hazard crossed in the whole
    /// stored play and that keeps clear of the road.
    /// </summary>
    public Vector2 mark;

    /// <summary>The presses to copy, in order; none where a press held from the moment the rope is ready wins.</summary>
    public HintHold[] holds = [];

    /// <summary>
    /// Seconds after which every moving hazard of the level is where it was: the presses work
    /// again that much later. 0 where nothing repeats (only falling rocks, which wait for people).
    /// </summary>
    public float cycle;

    /// <summary>Refuses what would draw or time nothing sensible; the fault names the file, the pointer and the value.</summary>
    public void Check(string file, int expectedLevel)
    {
        if (level != expectedLevel)
            throw new ContentException(file, "/level", Number(level), $"the hint is for level {Number(expectedLevel)}, as its file name says");
        if (route.Length < 2)
            throw new ContentException(file, "/route", Number(route.Length) + " points", "a road needs at least its two ends");
        if (route.Length > MaxRoutePoints)
            throw new ContentException(file, "/route", Number(route.Length) + " points", $"a road has at most {Number(MaxRoutePoints)} corners");
        for (int i = 0; i < route.Length; i++)
        {
            var p = route[i];
            if (!(MathF.Abs(p.X) <= MaxDistance && MathF.Abs(p.Y) <= MaxDistance))
                throw new ContentException(file, "/route/" + Number(i), Point(p), $"a point stands farther than {MaxDistance:0e0} from the level's origin");
        }

        if (!(MathF.Abs(mark.X) <= MaxDistance && MathF.Abs(mark.Y) <= MaxDistance))
            throw new ContentException(file, "/mark", Point(mark), $"the mark stands farther than {MaxDistance:0e0} from the level's origin");
        if (!(cycle >= 0f && cycle <= MaxSeconds))
            throw new ContentException(file, "/cycle", Number(cycle), $"the hazards' cycle must be 0 (none) up to {Number(MaxSeconds)} seconds");
        if (holds.Length > MaxHolds)
            throw new ContentException(file, "/holds", Number(holds.Length) + " presses", $"at most {Number(MaxHolds)} presses");
        float earliest = 0f;
        for (int i = 0; i < holds.Length; i++)
        {
            var h = holds[i];
            var at = "/holds/" + Number(i);
            if (h == null)
                throw new ContentException(file, at, "null", "a press needs its moment and length");
            if (!(h.at >= earliest && h.at <= MaxSeconds))
                throw new ContentException(file, at + "/at", Number(h.at), i == 0
                    ? $"a press comes 0 to {Number(MaxSeconds)} seconds after the level starts"
                    : "a press comes after the one before it has ended");
            if (!(h.hold > 0f && h.hold <= MaxSeconds))
                throw new ContentException(file, at + "/hold", Number(h.hold), $"a press lasts more than 0 and at most {Number(MaxSeconds)} seconds");
            earliest = h.End;
        }
    }

    static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string Point(Vector2 p) => "[" + Number(p.X) + ", " + Number(p.Y) + "]";
}

using System.Numerics;
using Ropeway.Platform.Camera;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Hint;

/// <summary>
/// Where the hold mark stands: sky where a press sends people (no rock, hazard or control
/// under any of it) and well away from the road, so the mark never hides the rope it times.
/// </summary>
public static class MarkSpot
{
    /// <summary>How far the mark keeps from the road, in world units: its own radius and a person's height.</summary>
    public const float RoadClearance = 1.2f;

    /// <summary>The mark's radius with a little room, in world units: nothing the finger could touch instead may lie within it.</summary>
    public const float Radius = 0.6f;

    // Across the gap between the lands (the middle first), then at heights above the lands'
    // tops, highest first: hazards seldom reach that high, and the label hangs below the mark.
    static readonly float[] s_across = [0.5f, 0.35f, 0.65f, 0.2f, 0.8f];
    static readonly float[] s_heights = [5f, 4.2f, 3.4f, 2.6f];

    public static int Count => s_across.Length * s_heights.Length;

    /// <summary>The <paramref name="index"/>th place to try across the gap between the lands at <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static Vector3 Candidate(Vector3 from, Vector3 to, int index)
    {
        float t = s_across[index % s_across.Length];
        float h = s_heights[index / s_across.Length];
        return new Vector3(from.X + (to.X - from.X) * t, MathF.Max(from.Y, to.Y) + h, 0f);
    }

    /// <summary>
    /// The first place across the gap between <paramref name="from"/> and <paramref name="to"/> (the lands) that nothing
    /// covers and that keeps clear of <paramref name="road"/>; null when there is none.
    /// </summary>
    public static Vector3? Find(Vector3 from, Vector3 to, ReadOnlySpan<Vector2> road, Func<Vector3, bool> covered)
    {
        for (int i = 0; i < Count; i++)
        {
            var spot = Candidate(from, to, i);
            if (IsClearOf(road, spot) && !covered(spot))
                return spot;
        }

        return null;
    }

    public static bool IsClearOf(ReadOnlySpan<Vector2> road, Vector3 spot) => Distance(road, new Vector2(spot.X, spot.Y)) >= RoadClearance;

    static readonly Vector3[] s_around = [Vector3.Zero, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];

    /// <summary>
    /// Whether the mark at <paramref name="spot"/> would reach past the screen or under a
    /// control: the controls stand over the world and would take the press meant for the mark.
    /// </summary>
    public static bool IsHidden(Vector3 spot, Camera camera)
    {
        foreach (var edge in s_around)
        {
            var screen = camera.WorldToScreenPoint(spot + Radius * edge);
            if (screen.X < 0f || screen.Y < 0f || screen.X > camera.pixelWidth || screen.Y > camera.pixelHeight
                || EventSystem.IsPointerOverUi(new Vector2(screen.X, screen.Y)))
                return true;
        }

        return false;
    }

    /// <summary>The shortest distance from <paramref name="p"/> to the polyline <paramref name="road"/>.</summary>
    public static float Distance(ReadOnlySpan<Vector2> road, Vector2 p)
    {
        if (road.Length == 0)
            return float.PositiveInfinity;
        float best = Vector2.Distance(road[0], p);
        for (int i = 1; i < road.Length; i++)
        {
            var a = road[i - 1];
            var ab = road[i] - a;
            float length = ab.LengthSquared();
            float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(a + ab * t, p));
        }

        return best;
    }
}

using System.Numerics;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Platform.Tests.Pathfinding;

internal static class MapFixtures
{
    public static Vector2[] Rect(float minX, float minY, float maxX, float maxY) =>
        [new(minX, minY), new(maxX, minY), new(maxX, maxY), new(minX, maxY)];

    public static Vector2[] Square(float cx, float cy, float half) => Rect(cx - half, cy - half, cx + half, cy + half);

    /// <summary>A 20×20 room with one 2×2 block in its middle, grown by 0.5: the block's walkable corners are (±1.5, ±1.5).</summary>
    public static NavMap RoomWithBlock() => new(Rect(-10, -10, 10, 10), [Square(0, 0, 1)], 0.5f);

    /// <summary>
    /// A polygon star-shaped around its centre: angles jittered around even steps (so no gap
    /// reaches 180° and it stays simple), radii in [minR, maxR].
    /// </summary>
    public static Vector2[] Star(Random rng, Vector2 centre, int n, float minR, float maxR)
    {
        double step = Math.Tau / n, turn = rng.NextDouble() * Math.Tau;
        var angles = new double[n];
        for (int i = 0; i < n; i++)
            angles[i] = turn + step * (i + 0.8 * (rng.NextDouble() - 0.5));
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float r = minR + (float)rng.NextDouble() * (maxR - minR);
            points[i] = centre + r * new Vector2((float)Math.Cos(angles[i]), (float)Math.Sin(angles[i]));
        }
        return points;
    }

    public static Vector2 RandomPoint(Random rng, float half) =>
        new((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);

    /// <summary>A room (a rectangle or a star with inward corners) with a few star obstacles, some overlapping.</summary>
    public static NavMap RandomMap(Random rng, out Vector2[][] obstacles) => RandomMap(rng, out _, out obstacles, out _);

    public static NavMap RandomMap(Random rng, out Vector2[] outer, out Vector2[][] obstacles, out float margin)
    {
        outer = rng.Next(2) == 0
            ? Rect(-6 - 4 * (float)rng.NextDouble(), -6 - 4 * (float)rng.NextDouble(), 6 + 4 * (float)rng.NextDouble(), 6 + 4 * (float)rng.NextDouble())
            : Star(rng, Vector2.Zero, rng.Next(5, 10), 6, 10);
        obstacles = new Vector2[rng.Next(1, 6)][];
        for (int i = 0; i < obstacles.Length; i++)
            obstacles[i] = Star(rng, RandomPoint(rng, 6), rng.Next(3, 7), 0.5f, 2.5f);
        margin = rng.Next(4) == 0 ? 0 : 0.4f * (float)rng.NextDouble();
        return new NavMap(outer, obstacles, margin);
    }
}

/// <summary>Records every answer, copying the points out as the rope does.</summary>
internal sealed class AnswerLog
{
    public readonly List<(Vector2[] Points, bool Success)> Answers = [];

    public AnswerLog() => Handler = OnAnswer;

    public PathAnswer Handler { get; }

    public (Vector2[] Points, bool Success) Last => Answers[^1];

    private void OnAnswer(ReadOnlySpan<Vector2> points, bool success) => Answers.Add((points.ToArray(), success));
}

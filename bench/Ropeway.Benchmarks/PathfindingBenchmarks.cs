using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Benchmarks;

/// <summary>
/// Building a level's nav map, and one rope re-route that needs a search (asked, then answered
/// by the frame's AnswerQueued), for a small, a busy and a far larger level than any shipped.
/// </summary>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    private Vector2[] outer = [];
    private Vector2[][] obstacles = [];
    private PathFinder finder = null!;
    private PathAnswer onAnswer = null!;
    private int answers;

    /// <summary>Obstacle vertices in the level: a grid of star-shaped obstacles (4 × 5, 25 × 8 or 100 × 20).</summary>
    [Params(20, 200, 2_000)]
    public int ObstacleVertices { get; set; }

    private Vector2 start = new(-9.2f, -8.7f);
    private Vector2 goal = new(9.1f, 8.9f);

    [GlobalSetup]
    public void Setup()
    {
        (int perSide, int vertices) = ObstacleVertices switch
        {
            20 => (2, 5),
            200 => (5, 8),
            2_000 => (10, 20),
            _ => throw new InvalidOperationException($"no obstacle grid for {ObstacleVertices} vertices"),
        };
        if (perSide == 10)
        {
            // The corner cells' obstacles cover the usual ends here: start and finish between four cells instead.
            start = new(-8f, -8.1f);
            goal = new(8.1f, 8f);
        }

        outer = [new(-10, -10), new(10, -10), new(10, 10), new(-10, 10)];
        var rng = new Random(42);
        float cell = 20f / perSide;
        obstacles = new Vector2[perSide * perSide][];
        for (int i = 0; i < obstacles.Length; i++)
        {
            var centre = new Vector2(-10 + cell * (i % perSide + 0.5f), -10 + cell * (i / perSide + 0.5f));
            obstacles[i] = Star(rng, centre, vertices, 0.2f * cell, 0.35f * cell);
        }

        finder = new PathFinder(BuildNavMap());
        onAnswer = (_, success) => answers += success ? 1 : 0;
        finder.FindPath(start, goal, onAnswer);
        if (answers != 0)
            throw new InvalidOperationException("The benchmark query must need a search, but it was answered at once.");
        finder.AnswerQueued();
        if (answers != 1)
            throw new InvalidOperationException("The benchmark query found no path.");
    }

    [Benchmark]
    public NavMap BuildNavMap() => new(outer, obstacles, 0.3f);

    [Benchmark]
    public int ReRoute()
    {
        finder.FindPath(start, goal, onAnswer);
        finder.AnswerQueued();
        return answers;
    }

    private static Vector2[] Star(Random rng, Vector2 centre, int n, float minR, float maxR)
    {
        var points = new Vector2[n];
        double step = Math.Tau / n;
        for (int i = 0; i < n; i++)
        {
            double angle = step * (i + 0.8 * (rng.NextDouble() - 0.5));
            float r = minR + (float)rng.NextDouble() * (maxR - minR);
            points[i] = centre + r * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        }
        return points;
    }
}

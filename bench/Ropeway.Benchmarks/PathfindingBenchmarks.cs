using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Benchmarks;

/// <summary>
/// Building a level's nav map, and rope re-routes that need a search (asked, then answered by
/// the frame's AnswerQueued), for a small, a busy and a far larger level than any shipped, in
/// two shapes: star-shaped rocks, and rows of boxes whose faces line up as walls in levels do.
/// </summary>
/// <remarks>
/// <see cref="ReRoute"/> is one fixed query across the map. <see cref="SearchedQueries"/> is the
/// mean over <see cref="QueryCount"/> random searched queries, and <see cref="SlowQuery"/> is the
/// one of them at the 99th percentile of cost, picked at setup, so the table shows the tail a
/// player meets when the rope wraps the wrong way round a crowded map. Asked over and over, that
/// one query runs warmer than it does in a stream of different ones (the branch predictor learns
/// it); the mean of the stream is <see cref="SearchedQueries"/>.
/// </remarks>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    public enum MapShape
    {
        Stars,
        Boxes,
    }

    private const int QueryCount = 256;

    private Vector2[] outer = [];
    private Vector2[][] obstacles = [];
    private PathFinder finder = null!;
    private PathAnswer onAnswer = null!;
    private int answers;
    private readonly Vector2[] queryStarts = new Vector2[QueryCount];
    private readonly Vector2[] queryGoals = new Vector2[QueryCount];
    private Vector2 slowStart, slowGoal;

    /// <summary>
    /// Vertices in the level. Stars: a grid of star-shaped obstacles (4 × 5, 25 × 8 or 100 × 20).
    /// Boxes: a square grid of boxes plus the room (2 × 2, 7 × 7 or 22 × 22 boxes).
    /// </summary>
    [Params(20, 200, 2_000)]
    public int ObstacleVertices { get; set; }

    [Params(MapShape.Stars, MapShape.Boxes)]
    public MapShape Shape { get; set; }

    private Vector2 start = new(-9.2f, -8.7f);
    private Vector2 goal = new(9.1f, 8.9f);

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(42);
        float half = Shape == MapShape.Stars ? StarObstacles(rng) : BoxObstacles(rng);
        outer = [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];

        var map = BuildNavMap();
        if (Shape == MapShape.Boxes)
        {
            // Boxes by the room's walls leave no fixed spot free: start and finish at the first free point in from two opposite corners.
            start = FirstWalkable(map, new(-half, -half), new(1, 1.1f));
            goal = FirstWalkable(map, new(half, half), new(-1.1f, -1));
        }
        finder = new PathFinder(map);
        onAnswer = (_, success) => answers += success ? 1 : 0;
        finder.FindPath(start, goal, onAnswer);
        if (answers != 0)
            throw new InvalidOperationException("The benchmark query must need a search, but it was answered at once.");
        finder.AnswerQueued();
        if (answers != 1)
            throw new InvalidOperationException("The benchmark query found no path.");

        PickSearchedQueries(map, rng, half);
    }

    [GlobalSetup(Target = nameof(SlowQuery))]
    public void SetupSlowQuery()
    {
        Setup();
        PickSlowQuery();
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

    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int SearchedQueries()
    {
        for (int i = 0; i < QueryCount; i++)
        {
            finder.FindPath(queryStarts[i], queryGoals[i], onAnswer);
            finder.AnswerQueued();
        }
        return answers;
    }

    [Benchmark]
    public int SlowQuery()
    {
        finder.FindPath(slowStart, slowGoal, onAnswer);
        finder.AnswerQueued();
        return answers;
    }

    /// <summary>Star-shaped obstacles in a ±10 room; returns the room's half size.</summary>
    private float StarObstacles(Random rng)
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

        float cell = 20f / perSide;
        obstacles = new Vector2[perSide * perSide][];
        for (int i = 0; i < obstacles.Length; i++)
        {
            var centre = new Vector2(-10 + cell * (i % perSide + 0.5f), -10 + cell * (i / perSide + 0.5f));
            obstacles[i] = Star(rng, centre, vertices, 0.2f * cell, 0.35f * cell);
        }
        return 10;
    }

    /// <summary>
    /// Boxes on a grid of cells 20/7 wide, in a room that grows with their number. Each row shares
    /// one top and one bottom face, off by 1e-5 here and there, as walls copied along a level
    /// are; widths differ, and the gaps between them are a little wider than twice the margin.
    /// </summary>
    private float BoxObstacles(Random rng)
    {
        int perSide = ObstacleVertices switch
        {
            20 => 2,
            200 => 7,
            2_000 => 22,
            _ => throw new InvalidOperationException($"no box grid for {ObstacleVertices} vertices"),
        };
        const float cell = 20f / 7;
        float half = perSide * cell / 2;
        obstacles = new Vector2[perSide * perSide][];
        for (int row = 0; row < perSide; row++)
        {
            float y0 = -half + cell * row + 0.25f * cell;
            float y1 = y0 + (0.4f + 0.2f * (float)rng.NextDouble()) * cell;
            for (int col = 0; col < perSide; col++)
            {
                float x0 = -half + cell * col + (0.1f + 0.15f * (float)rng.NextDouble()) * cell;
                float x1 = x0 + (0.35f + 0.25f * (float)rng.NextDouble()) * cell;
                float top = y1 + (rng.Next(4) == 0 ? 1e-5f : 0f);
                float bottom = y0 - (rng.Next(4) == 0 ? 1e-5f : 0f);
                obstacles[row * perSide + col] = [new(x0, bottom), new(x1, bottom), new(x1, top), new(x0, top)];
            }
        }
        return half;
    }

    private static Vector2 FirstWalkable(NavMap map, Vector2 from, Vector2 direction)
    {
        for (int i = 1; i < 100_000; i++)
        {
            var p = from + direction * (i * 0.01f);
            if (map.Contains(p))
                return p;
        }
        throw new InvalidOperationException($"nothing walkable in from {from}");
    }

    /// <summary>Random walkable pairs that cannot see each other, the rope's searched re-routes.</summary>
    private void PickSearchedQueries(NavMap map, Random rng, float half)
    {
        var probe = new PathFinder(map);
        int immediate = 0;
        PathAnswer countImmediate = (_, _) => immediate++;
        for (int found = 0; found < QueryCount;)
        {
            var s = new Vector2((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);
            var g = new Vector2((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);
            if (!map.Contains(s) || !map.Contains(g))
                continue;
            int before = immediate;
            probe.FindPath(s, g, countImmediate);
            if (immediate != before)
                continue;
            probe.AnswerQueued();
            queryStarts[found] = s;
            queryGoals[found] = g;
            found++;
        }
    }

    /// <summary>
    /// Times each searched query (best of several runs) and keeps the one at the 99th percentile.
    /// The timing runs on fully optimised code: warmed, then a pause for the JIT's tier-up, then warmed again.
    /// </summary>
    private void PickSlowQuery()
    {
        for (int warm = 0; warm < 2; warm++)
        {
            for (int run = 0; run < 20; run++)
            {
                for (int i = 0; i < QueryCount; i++)
                    RunQuery(i);
            }
            Thread.Sleep(300);
        }
        var best = new double[QueryCount];
        Array.Fill(best, double.MaxValue);
        for (int run = 0; run < 9; run++)
        {
            for (int i = 0; i < QueryCount; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                RunQuery(i);
                best[i] = Math.Min(best[i], Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
        }
        var order = new int[QueryCount];
        for (int i = 0; i < QueryCount; i++)
            order[i] = i;
        Array.Sort(best, order);
        int p99 = order[(int)Math.Ceiling(0.99 * QueryCount) - 1];
        slowStart = queryStarts[p99];
        slowGoal = queryGoals[p99];
    }

    private void RunQuery(int i)
    {
        finder.FindPath(queryStarts[i], queryGoals[i], onAnswer);
        finder.AnswerQueued();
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

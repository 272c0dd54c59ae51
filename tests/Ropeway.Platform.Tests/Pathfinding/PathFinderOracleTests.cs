using System.Numerics;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Platform.Tests.Pathfinding;

public class PathFinderOracleTests
{
    private const int MapCount = 1000;
    private const int QueriesPerMap = 4;
    private const double LengthTolerance = 1e-4;

    [Fact]
    public void AnswersMatchBruteForceShortestPathsOnRandomMaps()
    {
        int immediate = 0, searched = 0, moved = 0, unreachable = 0;
        for (int seed = 0; seed < MapCount; seed++)
        {
            var rng = new Random(seed);
            var map = MapFixtures.RandomMap(rng, out _);
            var oracle = new BruteForceOracle(map);
            var finder = new PathFinder(map);
            var log = new AnswerLog();

            for (int q = 0; q < QueriesPerMap; q++)
            {
                Vector2 start = MapFixtures.RandomPoint(rng, 10), goal = MapFixtures.RandomPoint(rng, 7);
                string where = $"seed {seed}, query {q}: {start} -> {goal}";

                finder.FindPath(start, goal, log.Handler);
                bool answeredAtOnce = log.Answers.Count == q + 1;
                if (!answeredAtOnce)
                {
                    finder.AnswerQueued();
                    Assert.True(log.Answers.Count == q + 1, $"{where}: no answer after one AnswerQueued");
                }
                var (points, success) = log.Last;
                var s = Point2.From(start);
                var g = Point2.From(goal);
                bool startWalkable = oracle.InsideOrNear(s);

                if (answeredAtOnce)
                {
                    immediate++;
                    Assert.True(success && points.Length == 2 && points[0] == start && points[1] == goal, $"{where}: immediate answer must be [start, goal]");
                    Assert.True(oracle.Visible(s, g), $"{where}: answered at once though the segment is blocked");
                    continue;
                }

                if (!success)
                {
                    Assert.Empty(points);
                    var from = startWalkable ? s : oracle.NearestBoundaryPoint(s);
                    Assert.True(oracle.ShortestLength(from, g) is null, $"{where}: failed though the oracle finds a path");
                    unreachable++;
                    continue;
                }

                searched++;
                Assert.True(points.Length >= 2, $"{where}: fewer than two points");
                Assert.Equal(goal, points[^1]);
                var p0 = Point2.From(points[0]);
                if (startWalkable)
                {
                    Assert.True(Point2.Distance(p0, s) <= LengthTolerance, $"{where}: walkable start moved to {p0}");
                }
                else
                {
                    moved++;
                    Assert.True(oracle.DistanceToBoundary(p0) <= BruteForceOracle.Tolerance, $"{where}: moved start {p0} is not on the boundary");
                    Assert.True(Math.Abs(Point2.Distance(p0, s) - oracle.DistanceToBoundary(s)) <= LengthTolerance, $"{where}: moved start {p0} is not the nearest boundary point");
                }

                double length = 0;
                for (int i = 0; i + 1 < points.Length; i++)
                {
                    Point2 a = Point2.From(points[i]), b = Point2.From(points[i + 1]);
                    Assert.True(oracle.Visible(a, b), $"{where}: leg {i} {a} -> {b} crosses an obstacle");
                    length += Point2.Distance(a, b);
                }
                double? best = oracle.ShortestLength(p0, g);
                Assert.True(best is not null, $"{where}: found a path the oracle says does not exist");
                Assert.True(Math.Abs(length - best!.Value) <= LengthTolerance, $"{where}: length {length} but the shortest is {best}");
            }
        }

        // The random maps must actually exercise every kind of answer.
        Assert.True(immediate > 200 && searched > 200 && moved > 50 && unreachable > 50,
            $"immediate {immediate}, searched {searched}, moved {moved}, unreachable {unreachable}");
    }

    /// <summary>
    /// The rope asks again from the corners it was given, rounded to floats: every leg of an
    /// answer must then count as clear and come back at once, or the rope would lag a frame.
    /// </summary>
    [Fact]
    public void EveryLegOfAnAnswerIsAnsweredAtOnceWhenAskedAgain()
    {
        int legs = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            var rng = new Random(seed);
            var finder = new PathFinder(MapFixtures.RandomMap(rng, out _));
            var log = new AnswerLog();
            for (int q = 0; q < QueriesPerMap; q++)
            {
                finder.FindPath(MapFixtures.RandomPoint(rng, 10), MapFixtures.RandomPoint(rng, 7), log.Handler);
                finder.AnswerQueued();
                var (points, success) = log.Last;
                if (!success)
                    continue;
                for (int i = 0; i + 1 < points.Length; i++)
                {
                    int before = log.Answers.Count;
                    finder.FindPath(points[i], points[i + 1], log.Handler);
                    Assert.True(log.Answers.Count == before + 1, $"seed {seed}, query {q}: leg {points[i]} -> {points[i + 1]} was queued");
                    legs++;
                }
                finder.AnswerQueued(); // nothing should be waiting
                Assert.Equal(0, finder.QueuedCount);
            }
        }
        Assert.True(legs > 500, $"only {legs} legs");
    }
}

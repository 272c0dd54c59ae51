using System.Numerics;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Platform.Tests.Pathfinding;

public class PathFinderOracleTests
{
    private const int MapCount = 1000;
    private const int QueriesPerMap = 4;
    /// <summary>Path lengths agree to this many of the map's tolerances (1e-4 on a ±10 map).</summary>
    private const double LengthSlack = 20;

    [Fact]
    public void AnswersMatchBruteForceShortestPathsOnRandomMaps()
    {
        var tally = new Tally();
        for (int seed = 0; seed < MapCount; seed++)
        {
            var rng = new Random(seed);
            var map = MapFixtures.RandomMap(rng, out _);
            var check = new OracleCheck(map);
            for (int q = 0; q < QueriesPerMap; q++)
            {
                Vector2 start = MapFixtures.RandomPoint(rng, 10), goal = MapFixtures.RandomPoint(rng, 7);
                check.Query(start, goal, $"seed {seed}, query {q}: {start} -> {goal}", tally);
            }
        }

        // The random maps must actually exercise every kind of answer.
        Assert.True(tally.Immediate > 200 && tally.Searched > 200 && tally.Moved > 50 && tally.Unreachable > 50, tally.ToString());
    }

    /// <summary>
    /// Maps made to trip tolerances (nearly aligned faces, collinear points on slanted edges,
    /// U-openings the margin nearly closes, slivers), at 1e-3 and 1e5 times the usual size, with
    /// queries from corners, along edges and a hair off them.
    /// </summary>
    [Fact]
    public void AnswersMatchBruteForceShortestPathsOnAdversarialMaps()
    {
        var tally = new Tally();
        int built = 0;
        for (int seed = 0; seed < 1500; seed++)
        {
            var rng = new Random(seed);
            NavMap map;
            float scale;
            string kind;
            try
            {
                map = MapFixtures.AdversarialMap(rng, out scale, out kind);
            }
            catch (ArgumentException)
            {
                continue; // overlapping slivers or a closed-off room: not a map, and the message is tested elsewhere
            }
            built++;
            // Points here are put a hair off the boundary on purpose: between one and two tolerances
            // out either answer is right, so a failure is held against an oracle stricter than the finder.
            var check = new OracleCheck(map, failureSlack: 0.5);
            for (int q = 0; q < QueriesPerMap; q++)
            {
                Vector2 start = MapFixtures.AdversarialPoint(rng, map, scale), goal = MapFixtures.AdversarialPoint(rng, map, scale);
                check.Query(start, goal, $"seed {seed} ({kind}, ×{scale}), query {q}: {start} -> {goal}", tally);
            }
        }

        Assert.True(built > 1200, $"only {built} maps built");
        Assert.True(tally.Immediate > 500 && tally.Searched > 500 && tally.Unreachable > 50, tally.ToString());
    }

    /// <summary>
    /// The rope asks again from the corners it was given, rounded to floats: every leg of an
    /// answer must then count as clear and come back at once, or the rope would lag a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryLegOfAnAnswerIsAnsweredAtOnceWhenAskedAgain(bool adversarial)
    {
        int legs = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            var rng = new Random(seed);
            NavMap map;
            float scale = 1;
            try
            {
                map = adversarial ? MapFixtures.AdversarialMap(rng, out scale, out _) : MapFixtures.RandomMap(rng, out _);
            }
            catch (ArgumentException)
            {
                continue;
            }
            var finder = new PathFinder(map);
            var log = new AnswerLog();
            for (int q = 0; q < QueriesPerMap; q++)
            {
                if (adversarial)
                    finder.FindPath(MapFixtures.AdversarialPoint(rng, map, scale), MapFixtures.AdversarialPoint(rng, map, scale), log.Handler);
                else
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

    private sealed class Tally
    {
        public int Immediate, Searched, Moved, Unreachable;

        public override string ToString() => $"immediate {Immediate}, searched {Searched}, moved {Moved}, unreachable {Unreachable}";
    }

    /// <summary>Asks one finder and holds every answer against the brute-force oracle over the same map.</summary>
    private sealed class OracleCheck(NavMap map, double failureSlack = 2)
    {
        private readonly BruteForceOracle oracle = new(map);
        private readonly BruteForceOracle failures = new(map, failureSlack);
        /// <summary>A segment this clear of every obstacle must be answered at once.</summary>
        private readonly BruteForceOracle strict = new(map, slack: -1);
        private readonly PathFinder finder = new(map);
        private readonly AnswerLog log = new();
        private readonly double lengthTolerance = LengthSlack * map.Boundary.Epsilon;

        public void Query(Vector2 start, Vector2 goal, string where, Tally tally)
        {
            int before = log.Answers.Count;
            finder.FindPath(start, goal, log.Handler);
            bool answeredAtOnce = log.Answers.Count == before + 1;
            if (!answeredAtOnce)
            {
                finder.AnswerQueued();
                Assert.True(log.Answers.Count == before + 1, $"{where}: no answer after one AnswerQueued");
            }
            var (points, success) = log.Last;
            var s = Point2.From(start);
            var g = Point2.From(goal);
            bool startWalkable = oracle.InsideOrNear(s);

            if (answeredAtOnce)
            {
                tally.Immediate++;
                Assert.True(success && points.Length == 2 && points[0] == start && points[1] == goal, $"{where}: immediate answer must be [start, goal]");
                Assert.True(oracle.Visible(s, g), $"{where}: answered at once though the segment is blocked");
                return;
            }
            Assert.False(strict.Visible(s, g), $"{where}: queued though the segment is clear");

            if (!success)
            {
                Assert.Empty(points);
                var from = failures.InsideOrNear(s) ? s : failures.NearestBoundaryPoint(s);
                Assert.True(failures.ShortestLength(from, g) is null, $"{where}: failed though the oracle finds a path");
                tally.Unreachable++;
                return;
            }

            tally.Searched++;
            Assert.True(points.Length >= 2, $"{where}: fewer than two points");
            Assert.Equal(goal, points[^1]);
            var p0 = Point2.From(points[0]);
            if (startWalkable)
            {
                Assert.True(Point2.Distance(p0, s) <= lengthTolerance, $"{where}: walkable start moved to {p0}");
            }
            else
            {
                tally.Moved++;
                Assert.True(oracle.DistanceToBoundary(p0) <= oracle.Tolerance, $"{where}: moved start {p0} is not on the boundary");
                Assert.True(Math.Abs(Point2.Distance(p0, s) - oracle.DistanceToBoundary(s)) <= lengthTolerance, $"{where}: moved start {p0} is not the nearest boundary point");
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
            Assert.True(Math.Abs(length - best!.Value) <= lengthTolerance, $"{where}: length {length} but the shortest is {best}: {string.Join(", ", points)}");
        }
    }
}

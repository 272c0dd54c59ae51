using System.Numerics;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Testing;

namespace Ropeway.Platform.Tests.Pathfinding;

/// <summary>Answer timing, moved starts and failures on a 20×20 room with a block grown to ±1.5.</summary>
public class PathFinderTests
{
    private readonly PathFinder finder = new(MapFixtures.RoomWithBlock());
    private readonly AnswerLog log = new();

    public static TheoryData<Vector2, Vector2> ClearSegments => new()
    {
        { new(-5, 5), new(5, 5) },     // open floor
        { new(3, 3), new(3, 3) },      // start equals goal
        { new(1.5f, -3), new(1.5f, 3) }, // runs along the block's right edge
        { new(0, 3), new(3, 0) },      // touches the block's corner (1.5, 1.5)
    };

    [Theory]
    [MemberData(nameof(ClearSegments))]
    public void ClearSegmentIsAnsweredInsideTheCall(Vector2 start, Vector2 goal)
    {
        finder.FindPath(start, goal, log.Handler);

        var (points, success) = Assert.Single(log.Answers);
        Assert.True(success);
        Assert.Equal([start, goal], points);
        Assert.Equal(0, finder.QueuedCount);
    }

    [Fact]
    public void BlockedSegmentIsAnsweredByTheNextAnswerQueuedAroundTheCorners()
    {
        finder.FindPath(new(-5, 1), new(5, 1), log.Handler);
        Assert.Empty(log.Answers);

        finder.AnswerQueued();

        var (points, success) = Assert.Single(log.Answers);
        Assert.True(success);
        AssertPoints([new(-5, 1), new(-1.5f, 1.5f), new(1.5f, 1.5f), new(5, 1)], points);
    }

    [Fact]
    public void QueuedRequestsAreAnsweredOnePerCallInArrivalOrder()
    {
        Vector2[] goals = [new(5, 0), new(5, 2), new(5, -2)];
        foreach (var goal in goals)
            finder.FindPath(new(-5, 0), goal, log.Handler);
        Assert.Empty(log.Answers);

        for (int i = 0; i < goals.Length; i++)
        {
            finder.AnswerQueued();
            Assert.Equal(i + 1, log.Answers.Count);
            Assert.Equal(goals[i], log.Last.Points[^1]);
        }
        finder.AnswerQueued(); // nothing left: no answer, no throw
        Assert.Equal(goals.Length, log.Answers.Count);
    }

    [Fact]
    public void RequestFromInsideAQueuedAnswerWaitsUnlessItIsClear()
    {
        var chained = new AnswerLog();
        bool firstAnswer = true;
        void ReRoute(ReadOnlySpan<Vector2> points, bool success)
        {
            if (!firstAnswer)
                return;
            firstAnswer = false;
            finder.FindPath(new(-5, 5), new(5, 5), chained.Handler);  // clear: answered here and now
            finder.FindPath(new(-5, 0), new(5, 0), chained.Handler);  // blocked: waits for the next frame
            Assert.Single(chained.Answers);
        }

        finder.FindPath(new(-5, 0), new(5, 0), ReRoute);
        finder.AnswerQueued();
        Assert.Single(chained.Answers);
        Assert.Equal(1, finder.QueuedCount);

        finder.AnswerQueued();
        Assert.Equal(2, chained.Answers.Count);
        Assert.True(chained.Last.Success);
    }

    [Fact]
    public void PointsOfAnImmediateAnswerSurviveAnotherImmediateRequestFromItsHandler()
    {
        Vector2[]? seen = null;
        void Outer(ReadOnlySpan<Vector2> points, bool success)
        {
            finder.FindPath(new(-7, -7), new(-6, -6), log.Handler);
            seen = points.ToArray();
        }

        finder.FindPath(new(-5, 5), new(5, 5), Outer);

        Assert.Equal([new Vector2(-5, 5), new Vector2(5, 5)], seen!);
    }

    public static TheoryData<string, Vector2[][], Vector2, Vector2, double, float> NearlyAlignedOutlines()
    {
        var cases = new TheoryData<string, Vector2[][], Vector2, Vector2, double, float>();
        foreach (float scale in new[] { 1f, 1e-3f, 1e5f })
        {
            // Two boxes whose tops differ by 1e-5: the grown outline keeps a step that small between them.
            cases.Add("tops 1e-5 apart",
                [[new(0, 0), new(1, 0), new(1, 1.00001f), new(0, 1.00001f)], MapFixtures.Rect(1.5f, 0, 2.5f, 1)],
                new(-3, 1), new(4, 1.2f), 7.033, scale);
            // The same with the lower box first, and a third box whose side is off by a float step.
            cases.Add("three boxes, steps both ways",
                [MapFixtures.Rect(0, 0, 1, 1), [new(1.5f, 0), new(2.5f, 0), new(2.5f, 1.00001f), new(1.5f, 1.00001f)], MapFixtures.Rect(3.0000002f, 0, 4, 1)],
                new(-3, 1), new(6, 1.2f), 9.030, scale);
        }
        return cases;
    }

    /// <summary>
    /// Steps, slivers and near-duplicate corners left by growing nearly aligned walls must not bend
    /// or block the rope, at the usual size, a thousandth of it, and a hundred thousand times it.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearlyAlignedOutlines))]
    public void NearlyAlignedOutlinesStillGiveTheShortestPath(string why, Vector2[][] obstacles, Vector2 start, Vector2 goal, double length, float scale)
    {
        var scaled = Array.ConvertAll(obstacles, o => (IReadOnlyList<Vector2>)Array.ConvertAll(o, p => p * scale));
        var aligned = new PathFinder(new NavMap(MapFixtures.Rect(-50 * scale, -50 * scale, 50 * scale, 50 * scale), scaled, 0.35f * scale));

        aligned.FindPath(start * scale, goal * scale, log.Handler);
        aligned.AnswerQueued();

        var (points, success) = Assert.Single(log.Answers);
        Assert.True(success, why);
        double walked = 0;
        for (int i = 0; i + 1 < points.Length; i++)
            walked += Vector2.Distance(points[i], points[i + 1]);
        Assert.True(Math.Abs(walked / scale - length) < 1e-3, $"{why} ×{scale}: length {walked / scale}, expected {length}: {string.Join(", ", points)}");
    }

    public static TheoryData<Vector2, Vector2, Vector2[]> StartsInsideObstacles => new()
    {
        // Inside the grown block, moved onto its right edge; the goal on the left edge is straight
        // across the block, so the answer must still go round the top.
        { new(1.4f, 0.2f), new(-1.5f, 0), [new(1.5f, 0.2f), new(1.5f, 1.5f), new(-1.5f, 1.5f), new(-1.5f, 0)] },
        // Beyond the room's wall (shrunk to ±9.5), moved back inside.
        { new(12, 3), new(5, 3), [new(9.5f, 3), new(5, 3)] },
    };

    [Theory]
    [MemberData(nameof(StartsInsideObstacles))]
    public void StartInsideAnObstacleIsMovedToTheNearestBoundaryPoint(Vector2 start, Vector2 goal, Vector2[] expected)
    {
        finder.FindPath(start, goal, log.Handler);
        Assert.Empty(log.Answers);
        finder.AnswerQueued();

        var (points, success) = Assert.Single(log.Answers);
        Assert.True(success);
        AssertPoints(expected, points);
        Assert.Equal(goal, points[^1]);
    }

    public static TheoryData<Vector2, Vector2> FailingQueries => new()
    {
        { new(-5, 0), new(0, 0) },                 // goal inside the block
        { new(-5, 0), new(1.2f, 0.9f) },           // goal in the block's margin
        { new(-5, 0), new(9.8f, 0) },              // goal in the wall's margin
        { new(-5, 0), new(20, 0) },                // goal outside the room
        { new(float.NaN, 0), new(5, 5) },
        { new(-5, 5), new(5, float.NaN) },
        { new(float.PositiveInfinity, 0), new(5, 5) },
        { new(-5, 5), new(5, float.NegativeInfinity) },
    };

    [Theory]
    [MemberData(nameof(FailingQueries))]
    public void UnreachableOrNonFiniteGoalFailsOnALaterFrame(Vector2 start, Vector2 goal)
    {
        finder.FindPath(start, goal, log.Handler);
        Assert.Empty(log.Answers);
        finder.AnswerQueued();

        var (points, success) = Assert.Single(log.Answers);
        Assert.False(success);
        Assert.Empty(points);
    }

    [Fact]
    public void GoalCutOffByAWallAcrossTheRoomFails()
    {
        var split = new NavMap(MapFixtures.Rect(-10, -10, 10, 10), [MapFixtures.Rect(-0.5f, -12, 0.5f, 12)], 0.25f);
        var cutOff = new PathFinder(split);

        cutOff.FindPath(new(-5, 0), new(5, 0), log.Handler);
        cutOff.AnswerQueued();

        Assert.False(log.Last.Success);
    }

    public static TheoryData<string> BusyMaps => ["random rocks", "49 boxes", "nearly aligned"];

    /// <summary>
    /// After a few warm-up queries (the JIT), hundreds of different ones, searched or not, on
    /// small and box-heavy maps, allocate nothing: every buffer is sized for the worst search.
    /// </summary>
    [Theory]
    [MemberData(nameof(BusyMaps))]
    public void SteadyStateQueriesAllocateNothing(string kind)
    {
        var rng = new Random(7);
        var map = kind switch
        {
            "random rocks" => MapFixtures.RandomMap(rng, out _),
            "49 boxes" => new NavMap(MapFixtures.Rect(-10, -10, 10, 10), MapFixtures.BoxGrid(rng, 7, 0), 0.3f),
            _ => new NavMap(MapFixtures.Rect(-10, -10, 10, 10), MapFixtures.BoxGrid(rng, 7, 1e-5f), 0.3f),
        };
        var busyFinder = new PathFinder(map);
        PathAnswer ignore = static (_, _) => { };
        var queries = new (Vector2, Vector2)[600];
        for (int i = 0; i < queries.Length; i++)
            queries[i] = (MapFixtures.RandomPoint(rng, 10), MapFixtures.RandomPoint(rng, 10));

        void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                busyFinder.FindPath(queries[i].Item1, queries[i].Item2, ignore);
                busyFinder.AnswerQueued();
            }
        }

        Run(0, 50); // warm-up: JIT and the queue's first growth
        Assert.Equal(0, Allocations.Quietest(() => Run(50, queries.Length)));
    }

    [Fact]
    public void NullHandlerIsRejected() =>
        Assert.Throws<ArgumentNullException>(() => finder.FindPath(Vector2.Zero, Vector2.One, null!));

    private static void AssertPoints(Vector2[] expected, Vector2[] actual)
    {
        Assert.True(expected.Length == actual.Length, $"expected {string.Join(", ", expected)} but got {string.Join(", ", actual)}");
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-5f, $"point {i}: expected {expected[i]} but got {actual[i]}");
    }
}

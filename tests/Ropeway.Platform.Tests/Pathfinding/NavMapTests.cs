/*
 * Checks what NavMap accepts and what walkable outline it builds from a room, obstacles and a
 * margin. Bad input must fail with an exception that says which polygon is at fault and why. Small
 * hand-made maps have corner counts and areas that can be worked out on paper, while seeded random
 * maps from MapFixtures test general rules, with the seed in the failure message so a case can be
 * replayed. The private helpers at the end recompute area, containment and distance without asking
 * NavMap.
 */
using System.Numerics;
using Ropeway.Platform.Pathfinding;

namespace Ropeway.Platform.Tests.Pathfinding;

public class NavMapTests
{
    private static readonly Vector2[] Room = MapFixtures.Rect(-10, -10, 10, 10);
    private static readonly Vector2[] Block = MapFixtures.Square(0, 0, 1);

    /// <summary>
    /// Each row is an outer polygon, a second obstacle and fragments the message must contain. The
    /// first fragment also tells the test which polygon is to blame. The fourth row is a bow tie
    /// whose edges cross at (1, 1); its signed area is zero as well, yet self-intersection is the
    /// expected reason.
    /// </summary>
    public static TheoryData<Vector2[], Vector2[], string[]> DegeneratePolygons => new()
    {
        { Room, [new(1, 1), new(2, 2)], ["obstacle 1", "2 distinct points", "at least 3"] },
        { Room, [new(1, 1), new(1, 1), new(1, 1), new(1, 1)], ["obstacle 1", "1 distinct points"] },
        { Room, [new(0, 0), new(1, 1), new(2, 2)], ["obstacle 1", "zero area"] },
        { Room, [new(0, 0), new(2, 2), new(2, 0), new(0, 2)], ["obstacle 1", "self-intersecting"] },
        { Room, [new(0, 0), new(2, 0), new(1, 0), new(1, 1)], ["obstacle 1", "self-intersecting", "folds back"] },
        { Room, [new(0, 0), new(float.NaN, 0), new(1, 1)], ["obstacle 1", "non-finite point 1"] },
        { Room, [new(0, 0), new(1, 0), new(1, float.PositiveInfinity)], ["obstacle 1", "non-finite point 2"] },
        { Room, [new(0, 0), new(1e8f, 0), new(1, 1)], ["obstacle 1", "point 1", "beyond"] },
        { [new(-10, -10), new(10, 10), new(10, -10), new(-10, 10)], Block, ["outer polygon", "self-intersecting"] },
        { [new(-10, -10), new(10, -10)], Block, ["outer polygon", "at least 3"] },
    };

    [Theory]
    [MemberData(nameof(DegeneratePolygons))]
    public void DegeneratePolygonIsRejectedNamingItAndWhy(Vector2[] outer, Vector2[] badObstacle, string[] messageParts)
    {
        // The bad obstacle sits second, after a good one, so the fault must carry the right index.
        var ex = Assert.Throws<NavMapException>(() => new NavMap(outer, [Block, badObstacle], 0.5f));
        foreach (var part in messageParts)
            Assert.Contains(part, ex.Message);
        bool isOuter = messageParts[0] == "outer polygon";
        // The outer polygon has no place in the obstacle list, so its index is -1.
        Assert.Equal(isOuter ? (NavMapPart.Outer, -1) : (NavMapPart.Obstacle, 1), (ex.Part, ex.Index));
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain "less than
    /// zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadMarginIsRejected(float margin)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new NavMap(Room, [Block], margin));
        Assert.Equal("margin", ex.ParamName);
    }

    [Fact]
    public void MapWithNothingWalkableLeftIsRejected()
    {
        // The obstacle spans ±11 and covers the whole ±10 room. Both polygons are valid alone, so
        // the fault names the walkable result and not one of them.
        var ex = Assert.Throws<NavMapException>(() => new NavMap(Room, [MapFixtures.Square(0, 0, 11)], 0.5f));
        Assert.Contains("Nothing walkable", ex.Message);
        Assert.Equal((NavMapPart.Walkable, -1), (ex.Part, ex.Index));
    }

    [Fact]
    public void ClosingCopyOfTheFirstPointIsAccepted()
    {
        // Five points, the last equal to the first, must count as the same four-cornered block.
        Vector2[] closed = [.. Block, Block[0]];
        Assert.Equal(4, new NavMap(Room, [closed], 0.5f).CornerCount);
    }

    [Fact]
    public void MitredBlockKeepsOneCornerPerCornerWithTheWalkableSideOnTheLeft()
    {
        var map = MapFixtures.RoomWithBlock();

        // The sign of the area tells the rings apart: the outer one runs counter-clockwise
        // (positive), the hole clockwise (negative).
        Assert.Equal(2, map.Polygons.Count);
        var outer = Assert.Single(map.Polygons, p => SignedArea(p) > 0);
        var hole = Assert.Single(map.Polygons, p => SignedArea(p) < 0);
        Assert.Equal(19 * 19, SignedArea(outer), 3);   // the room shrunk by the margin
        Assert.Equal(-3 * 3, SignedArea(hole), 3);     // the block grown by the margin, mitred
        Assert.Equal(4, hole.Count);
        // Only the hole's corners count here; the room's own four do not.
        Assert.Equal(4, map.CornerCount);
    }

    [Fact]
    public void OverlappingObstaclesMergeIntoOneHole()
    {
        // Grown by 0.25, the squares span x from -1.25 to 1.25 and from 0.25 to 2.75 at equal
        // heights, so their union is a plain rectangle with four corners.
        var map = new NavMap(Room, [MapFixtures.Square(0, 0, 1), MapFixtures.Square(1.5f, 0, 1)], 0.25f);

        Assert.Equal(2, map.Polygons.Count);
        Assert.Equal(4, map.CornerCount);
    }

    [Fact]
    public void StepLeftBetweenNearlyAlignedBoxesIsCleanedAway()
    {
        // Tops 1e-5 apart: grown and merged, they leave a step of 1e-5 and a near-duplicate corner.
        var map = new NavMap(MapFixtures.Rect(-50, -50, 50, 50),
            [[new(0, 0), new(1, 0), new(1, 1.00001f), new(0, 1.00001f)], MapFixtures.Rect(1.5f, 0, 2.5f, 1)], 0.35f);

        // Grown by 0.35, the boxes overlap between x = 1.15 and 1.35. The step between their tops
        // would give the hole six corners if it were kept.
        var hole = Assert.Single(map.Polygons, p => SignedArea(p) < 0);
        Assert.Equal(4, hole.Count);
        Assert.Equal(4, map.CornerCount);
    }

    [Fact]
    public void CleanedOutlineKeepsWithinTheToleranceOfTheClippedOne()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            NavMap map;
            try
            {
                map = MapFixtures.AdversarialMap(new Random(seed), out _, out _);
            }
            catch (ArgumentException)
            {
                // A seed whose map is refused with an argument error is skipped; other exceptions
                // still fail the test.
                continue;
            }
            var boundary = map.Boundary;
            var clipped = new List<Point2>();
            foreach (var ring in map.ClippedRings)
                clipped.AddRange(ring);
            for (int v = 0; v < boundary.VertexCount; v++)
                Assert.Contains(boundary.Vertex(v), clipped); // cleaning only drops vertices
            foreach (var ring in map.ClippedRings)
            {
                foreach (var p in ring)
                {
                    double nearest = double.MaxValue;
                    for (int r = 0; r < boundary.RingCount; r++)
                    {
                        for (int i = 0, n = boundary.RingLength(r); i < n; i++)
                        {
                            int at = boundary.RingStart(r);
                            // Ring vertices are addressed from the ring's start, so the wrap is
                            // taken within the ring before adding it; otherwise the last edge
                            // would run on past its own ring.
                            nearest = Math.Min(nearest, BruteForceOracle.DistanceToSegment(p, boundary.Vertex(at + i), boundary.Vertex(at + (i + 1) % n)));
                        }
                    }
                    // A dropped sliver ring is at most its own width from nowhere: allow a few tolerances.
                    Assert.True(nearest <= 4 * boundary.Epsilon || RingIsSliver(ring, boundary.Epsilon), $"seed {seed}: {p} is {nearest} from the cleaned outline (tolerance {boundary.Epsilon})");
                }
            }
        }
    }

    /// <summary>
    /// A thin ring's area is about its length times its width, so this accepts widths up to roughly
    /// 4 eps. With eps 0.001 and a longest edge of 5 the limit is 0.02: a 5 by 0.003 strip passes,
    /// a 5 by 0.01 strip does not.
    /// </summary>
    private static bool RingIsSliver(Point2[] ring, double eps)
    {
        double extent = 0;
        for (int i = 0; i < ring.Length; i++)
            extent = Math.Max(extent, Point2.Distance(ring[i], ring[(i + 1) % ring.Length]));
        return Math.Abs(PolygonCheck.SignedArea(ring)) <= 4 * eps * extent;
    }

    [Fact]
    public void WalkablePointsKeepTheMarginFromEveryObstacleAndTheOutline()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            // One generator makes the map and then the points, so the seed alone reproduces both.
            var rng = new Random(seed);
            var map = MapFixtures.RandomMap(rng, out var outer, out var obstacles, out float margin);
            for (int i = 0; i < 200; i++)
            {
                Vector2 p = MapFixtures.RandomPoint(rng, 10);
                if (!map.Contains(p))
                    continue;
                // DistanceToRing has no sign, so Inside must confirm the side as well; the 1e-5
                // leaves room for rounding.
                Assert.True(Inside(outer, p) && DistanceToRing(outer, p) >= margin - 1e-5, $"seed {seed}: {p} too close to the outline");
                foreach (var obstacle in obstacles)
                    Assert.True(!Inside(obstacle, p) && DistanceToRing(obstacle, p) >= margin - 1e-5, $"seed {seed}: {p} too close to an obstacle");
            }
        }
    }

    /// <summary>
    /// Sums the trapezoids between each edge and the x axis, positive for counter-clockwise rings:
    /// the unit square (0,0), (1,0), (1,1), (0,1) sums to 2 and returns 1. Widening to double first
    /// limits rounding.
    /// </summary>
    private static double SignedArea(IReadOnlyList<Vector2> ring)
    {
        double sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            sum += ((double)ring[j].X - ring[i].X) * ((double)ring[j].Y + ring[i].Y);
        return sum * 0.5;
    }

    /// <summary>
    /// Even-odd test: flips on each edge crossed by a ray going right from p. Comparing with &gt;
    /// on both ends skips horizontal edges, which avoids dividing by zero, and counts a vertex
    /// shared by two rising edges once.
    /// </summary>
    private static bool Inside(Vector2[] ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y)
                && p.X < ring[i].X + (p.Y - ring[i].Y) * (ring[j].X - ring[i].X) / (ring[j].Y - ring[i].Y))
                inside = !inside;
        }
        return inside;
    }

    private static double DistanceToRing(Vector2[] ring, Vector2 p)
    {
        double best = double.MaxValue;
        for (int i = 0; i < ring.Length; i++)
            best = Math.Min(best, BruteForceOracle.DistanceToSegment(Point2.From(p), Point2.From(ring[i]), Point2.From(ring[(i + 1) % ring.Length])));
        return best;
    }
}

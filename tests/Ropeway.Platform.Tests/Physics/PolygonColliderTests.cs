/*
 * Checks how a polygon collider turns a list of corners into solid shape: the cutting into convex
 * parts, the refusal of unusable outlines and the pick-up of later edits. Outlines are given as
 * flat x, y lists through PolygonRecipe or written straight to the points array. Part counts and
 * point tests are read without a step, while touching is asked only after PhysicsScene has
 * stepped.
 */
using System.Numerics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Physics;

namespace Ropeway.Platform.Tests.Physics;

public class PolygonColliderTests
{
    /// <summary>
    /// A concave outline with n corners gives n - 2 triangles: the L has 6 corners and 4 parts, the
    /// U has 8 and 6. In the third row seven points shrink to four corners, since (1, 0) lies on an
    /// edge, (2, 0) is repeated and the last point repeats the first.
    /// </summary>
    [Theory]
    [InlineData("convex stays whole", new float[] { 0, 0, 2, 0, 2, 2, 0, 2 }, 1)]
    [InlineData("clockwise convex", new float[] { 0, 0, 0, 2, 2, 2, 2, 0 }, 1)]
    [InlineData("points on straight edges and repeats are dropped", new float[] { 0, 0, 1, 0, 2, 0, 2, 0, 2, 2, 0, 2, 0, 0 }, 1)]
    [InlineData("an L is cut into triangles", new float[] { 0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2 }, 4)]
    [InlineData("a clockwise U", new float[] { 0, 0, 0, 3, 1, 3, 1, 1, 2, 1, 2, 3, 3, 3, 3, 0 }, 6)]
    public void Outline_is_split_into_convex_parts(string what, float[] coordinates, int parts)
    {
        using var physics = new PhysicsScene();
        var polygon = (PolygonCollider2D)new PolygonRecipe(coordinates).AddTo(physics.Place(what, 0, 0));

        Assert.Equal(parts, polygon.PartCount);
    }

    [Fact]
    public void Concave_parts_cover_the_outline_exactly()
    {
        using var physics = new PhysicsScene();
        // A U: two towers joined at the bottom, open between x 1 and 2 above y 1.
        var u = (PolygonCollider2D)new PolygonRecipe(0, 0, 3, 0, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3).AddTo(physics.Place("u", 0, 0));

        // Samples sit at 0.05, 0.15 and so on, away from the edges at whole numbers, where a point
        // would count as touching.
        for (float x = 0.05f; x < 3f; x += 0.1f)
        {
            for (float y = 0.05f; y < 3f; y += 0.1f)
            {
                bool inGap = x > 1f && x < 2f && y > 1f;
                Assert.True(u.OverlapPoint(new Vector2(x, y)) != inGap, $"({x}, {y})");
            }
        }
    }

    /// <summary>
    /// Three points on one line fail the corner count because the middle one is dropped. The bow
    /// tie's first and third edges meet at (0.5, 0.5), and the spike turns straight back at (2, 0).
    /// </summary>
    public static TheoryData<string, Vector2[]?, string> BadOutlines => new()
    {
        { "two points", [new(0, 0), new(1, 0)], "at least 3 corners" },
        { "all on one line", [new(0, 0), new(1, 0), new(2, 0)], "at least 3 corners" },
        { "a bow tie", [new(0, 0), new(1, 1), new(1, 0), new(0, 1)], "cross" },
        { "a spike folding back", [new(0, 0), new(2, 0), new(1, 0), new(1, 1)], "fold back" },
        { "not a number", [new(0, 0), new(1, 0), new(float.NaN, 1)], "not a finite number" },
        { "no points", null, "no points" },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void Unusable_outline_is_reported_once_and_touches_nothing_until_fixed(string what, Vector2[]? points, string problem)
    {
        using var physics = new PhysicsScene();
        using var log = new LogCapture();
        var polygon = physics.Place("wall", 0, 0).AddComponent<PolygonCollider2D>();
        polygon.points = points!;
        var probe = physics.Circle("probe", 0.5f, 0.4f, 0.2f);

        // Several frames run so that an error logged again on each step would break the Single
        // check below.
        physics.Step(3);

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'wall'", error);
        Assert.Contains("points", error);
        Assert.Contains(problem, error);
        Assert.False(physics.World.IsTouching(polygon, probe), what);
        // This point lies outside the probe but inside the square set below, so a hit could come
        // only from the broken wall.
        Assert.Null(physics.World.OverlapPoint(new Vector2(0.1f, 0.9f)));

        polygon.points = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        physics.Step();
        Assert.True(physics.World.IsTouching(polygon, probe));
    }

    [Fact]
    public void Points_edited_in_place_are_picked_up()
    {
        using var physics = new PhysicsScene();
        var polygon = physics.Place("wall", 0, 0).AddComponent<PolygonCollider2D>();
        var probe = physics.Circle("probe", 3, 0, 0.2f);
        physics.Step();
        Assert.False(physics.World.IsTouching(polygon, probe));

        // Only array elements change and the points setter is not called, so the step itself has
        // to notice the new values. The outline now reaches x 3, where the probe waits.
        polygon.points[1] = new Vector2(3, -0.5f);
        polygon.points[2] = new Vector2(3, 0.5f);
        physics.Step();

        Assert.True(physics.World.IsTouching(polygon, probe));
    }
}

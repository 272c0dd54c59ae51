/*
 * Checks lines held as the coefficients of a·x + b·y = c: building them from two points, crossing
 * two of them, and raising a perpendicular through a point. Both pass and perpendicular overwrite
 * the line they are called on and return it, so calls can be chained, while intersection gives a
 * point, or null for parallel lines. Some cases use coefficients or coordinates whose products
 * leave the float range, where the results must still hold.
 */
using System.Numerics;
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Util;

public class LineTests
{
    /// <summary>
    /// For a slanted line a is -(by - ay), b is bx - ax, and c follows from the first point: (1, 2)
    /// and (3, 5) give -3, 2 and -3·1 + 2·2 = 1. Vertical and horizontal lines come out with a unit
    /// coefficient instead, so c is simply the x or y they stand at.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 5f, 1f, 0f, 1f)] // vertical
    [InlineData(2f, 3f, 2f, 3f, 1f, 0f, 2f)] // equal points count as vertical
    [InlineData(0f, 3f, 5f, 3f, 0f, 1f, 3f)] // horizontal
    [InlineData(0f, 0f, 2f, 2f, -2f, 2f, 0f)]
    [InlineData(1f, 2f, 3f, 5f, -3f, 2f, 1f)]
    public void Pass_SetsCoefficientsOfLineThroughBothPoints(float ax, float ay, float bx, float by, float a, float b, float c)
    {
        var pA = new Vector2(ax, ay);
        var pB = new Vector2(bx, by);
        // Starts from nines so that a coefficient left unwritten by pass would show.
        var line = new Line { a = 9, b = 9, c = 9 };

        Assert.Same(line, line.pass(pA, pB));
        AssertCoefficients(a, b, c, line);
        AssertCoefficients(a, b, c, new Line(pA, pB));
    }

    public static TheoryData<Line, Line, float, float> Crossings => new()
    {
        { new Line { a = 1, b = 0, c = 1 }, new Line { a = 0, b = 1, c = 3 }, 1f, 3f },
        { new Line(new(0, 0), new(2, 2)), new Line(new(0, 2), new(2, 0)), 1f, 1f },
        { new Line(new(-1, 4), new(3, -4)), new Line(new(0, 0), new(1, 0)), 1f, 0f },
        // Products of these coefficients underflow in single precision; the lines still cross.
        { new Line { a = 1e-25f, b = 0, c = 1e-25f }, new Line { a = 0, b = 1e-25f, c = 3e-25f }, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Intersection_IsWhereBothEquationsHold(Line first, Line second, float x, float y)
    {
        Point? meet = first.intersection(second);

        Assert.NotNull(meet);
        Assert.Equal(x, meet.x, 1e-5f);
        Assert.Equal(y, meet.y, 1e-5f);
    }

    /// <summary>
    /// Coinciding lines count as parallel, since they have no single meeting point. Two verticals
    /// are covered as well, where b is 0 on both sides, and a line that was never given any points.
    /// </summary>
    public static TheoryData<Line, Line> Parallels => new()
    {
        { new Line(new(0, 0), new(2, 2)), new Line(new(0, 1), new(1, 2)) },
        { new Line(new(0, 0), new(2, 2)), new Line(new(0, 0), new(2, 2)) },
        { new Line(new(1, 0), new(1, 5)), new Line(new(4, 0), new(4, 5)) },
        { new Line(), new Line(new(0, 0), new(1, 3)) },
    };

    [Theory]
    [MemberData(nameof(Parallels))]
    public void Intersection_OfParallelLinesIsNull(Line first, Line second)
    {
        Assert.Null(first.intersection(second));
    }

    /// <summary>
    /// The perpendicular takes a = -b and b = a from the base line, and c from the point. In the
    /// first row the base is (-2, 2, 0), so the result is (-2, -2) with c = -2·2 - 2·0 = -4. The z
    /// of 9 must play no part.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 2f, 0f, 9f, -2f, -2f, -4f)]
    [InlineData(1f, 0f, 1f, 5f, 3f, 4f, 0f, 0f, 1f, 4f)] // across a vertical: horizontal through p
    [InlineData(0f, 3f, 5f, 3f, 2f, 7f, 0f, -1f, 0f, -2f)] // across a horizontal: vertical through p
    public void Perpendicular_PassesThroughPointAtRightAngles(
        float ax, float ay, float bx, float by, float px, float py, float pz, float a, float b, float c)
    {
        var baseLine = new Line(new Vector2(ax, ay), new Vector2(bx, by));
        var line = new Line();

        Assert.Same(line, line.perpendicular(baseLine, new Vector3(px, py, pz)));
        AssertCoefficients(a, b, c, line);
        Assert.Equal(line.c, line.a * px + line.b * py);
    }

    [Theory]
    [InlineData(1e-23f, 0f)]
    [InlineData(1e-23f, 3e-23f)]
    [InlineData(1e20f, 1e20f)]
    [InlineData(-3e19f, 2e20f)]
    public void A_perpendicular_through_a_point_far_from_float_range_products_still_passes_through_it(float px, float py)
    {
        // A zero coordinate is replaced so that the base line stays slanted: the point (1e-23, 0)
        // gives a line through the origin and (1e-23, 2e-23).
        var baseLine = new Line(new Vector2(0, 0), new Vector2(px == 0 ? 1 : px, 2 * (py == 0 ? px : py)));
        var line = new Line().perpendicular(baseLine, new Vector3(px, py, 0));

        // The same line as -b·x + a·y = a·py - b·px, whatever power of two scales it.
        double scale = line.b / (double)baseLine.a;
        Assert.Equal(-baseLine.b * scale, line.a, 1e-6 * Math.Abs(line.a));
        // Worked out in double, where products near 1e40 or 1e-46 neither overflow nor vanish as
        // they would in float.
        double offset = (double)line.a * px + (double)line.b * py;
        // Needed beside the comparison below: if the coefficients and c had all collapsed to zero,
        // offset would be zero too and the two would agree.
        Assert.True(float.IsFinite(line.c) && line.c != 0, $"c = {line.c}");
        Assert.Equal(offset, line.c, 1e-6 * Math.Abs(offset));
    }

    static void AssertCoefficients(float a, float b, float c, Line line)
    {
        Assert.Equal(a, line.a);
        Assert.Equal(b, line.b);
        Assert.Equal(c, line.c);
    }
}

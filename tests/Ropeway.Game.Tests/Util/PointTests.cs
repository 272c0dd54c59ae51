/*
 * Checks that a point hands back the coordinates it was built from, and that mirroring it gives a
 * new point and leaves the old one alone.
 */
using System.Numerics;
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Util;

public class PointTests
{
    [Fact]
    public void Constructors_SetCoordinates()
    {
        Assert.Equal(Vector2.Zero, new Point().getVector());
        Assert.Equal(new Vector2(1.5f, -2f), new Point(1.5f, -2f).getVector());
        Assert.Equal(new Vector2(3f, 4f), new Point(new Vector2(3f, 4f)).getVector());
    }

    /// <summary>
    /// The mirror image is twice the centre minus the point: (1, 1) through (3, 2) gives (5, 3).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3f, 2f, 5f, 3f)]
    [InlineData(-2f, 4f, 0f, 0f, 2f, -4f)]
    [InlineData(7f, 7f, 7f, 7f, 7f, 7f)]
    public void GetPointSymmetry_MirrorsThroughCentre(float x, float y, float cx, float cy, float ex, float ey)
    {
        var original = new Point(x, y);

        Point mirrored = original.getPointSymmetry(new Point(cx, cy));

        Assert.NotSame(original, mirrored);
        Assert.Equal(new Vector2(ex, ey), mirrored.getVector());
        Assert.Equal(new Vector2(x, y), original.getVector());
    }
}

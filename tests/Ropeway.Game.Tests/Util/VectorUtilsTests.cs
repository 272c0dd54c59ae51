/*
 * Pins down the numeric behaviour of the 2D and 3D vector helpers: signed angles, rotation about a
 * centre, the foot of a perpendicular, segment and direction tests, and rounding. Each theory
 * feeds rows of plain numbers to one helper, or to a closely tied pair, and compares with a value
 * worked out by hand. The rows concentrate on the edges, such as coincident points, vectors too
 * short to have a direction and exact halves. No state is shared between tests.
 */
using System.Numerics;
using RidaDada.Scripts.Utils;
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Util;

public class VectorUtilsTests
{
    /// <summary>
    /// An absolute tolerance for lengths and coordinates; the angles, being much larger numbers in
    /// degrees, get a wider one of 1e-4.
    /// </summary>
    const float Tolerance = 1e-5f;

    /// <summary>
    /// Only the difference between the points matters. In the 60 degree row it is (1, 1.7320508),
    /// whose slope is the square root of 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, -1f, -45f)]
    [InlineData(0f, 0f, -1f, -1f, -135f)]
    [InlineData(0f, 0f, 0f, -2f, -90f)]
    [InlineData(0f, 0f, 0f, 3f, 90f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)] // straight left is +180, never -180
    [InlineData(5f, 5f, 4f, 5f, 180f)]
    [InlineData(5f, 5f, 5f, 4f, -90f)]
    [InlineData(1f, 1f, 2f, 2.7320508f, 60f)]
    [InlineData(3f, -2f, 3f, -2f, 0f)] // coincident points
    [InlineData(0f, 0f, 0f, 1e-20f, 0f)] // too short to have a direction
    public void AngleBetweenVector2_IsSignedFromPlusX(float fromX, float fromY, float toX, float toY, float expected)
    {
        float angle = VectorUtils.AngleBetweenVector2(new Vector2(fromX, fromY), new Vector2(toX, toY));

        Assert.Equal(expected, angle, 1e-4f);
    }

    /// <summary>
    /// In the fourth row the offset from the centre is (2, 0). A quarter turn counter-clockwise
    /// makes it (0, 2), and adding the centre (1, 2) gives (1, 4), with the point's own z of -1
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 5f, 90f, 0f, 1f, 5f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, -90f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0f, 2f, 1f, 3f, 180f, 0f, 1f, 3f)]
    [InlineData(1f, 2f, 9f, 3f, 2f, -1f, 90f, 1f, 4f, -1f)] // the centre's z plays no part
    [InlineData(2f, 2f, 0f, 3f, 4f, 0f, 360f, 3f, 4f, 0f)]
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 45f, 1.4142135f, 1.4142135f, 0f)]
    public void RotationPoint_TurnsCounterClockwiseAboutCentreKeepingZ(
        float cx, float cy, float cz, float px, float py, float pz, float angle, float ex, float ey, float ez)
    {
        Vector3 rotated = VectorUtils.RotationPoint(new Vector3(cx, cy, cz), new Vector3(px, py, pz), angle);

        AssertClose(new Vector3(ex, ey, ez), rotated);
    }

    /// <summary>
    /// Each row holds the point, two points on the line, the expected foot and the distance. For
    /// (3, 4, 1) against the z axis the foot is (0, 0, 1), and the distance is the length of (3,
    /// 4), which is 5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> Feet => new()
    {
        { new(2, 2, 0), new(0, 0, 0), new(4, 0, 0), new(2, 0, 0), 2f },
        // The line is infinite: the foot may fall outside the two points.
        { new(10, 3, 0), new(0, 0, 0), new(4, 0, 0), new(10, 0, 0), 3f },
        { new(0, 2, 0), new(0, 0, 0), new(1, 1, 0), new(1, 1, 0), MathF.Sqrt(2) },
        { new(3, 4, 1), new(0, 0, 0), new(0, 0, 2), new(0, 0, 1), 5f },
        { new(1, 1, 0), new(0, 0, 0), new(2, 2, 0), new(1, 1, 0), 0f },
        // Coincident line points: the foot is the first one.
        { new(9, 9, 9), new(1, 1, 1), new(1, 1, 1), new(1, 1, 1), MathF.Sqrt(192) },
    };

    [Theory]
    [MemberData(nameof(Feet))]
    public void FootOfPerpendicularAndDistance(Vector3 point, Vector3 p1, Vector3 p2, Vector3 expectedFoot, float expectedDistance)
    {
        AssertClose(expectedFoot, VectorUtils.GetPointOnLine(point, p1, p2));
        // The two entry points must agree exactly, with no tolerance, so a change to one has to be
        // carried over to the other.
        Assert.Equal(VectorUtils.GetPointOnLine(point, p1, p2), VecterExtend.getPointOnLine(point, p1, p2));
        Assert.Equal(expectedDistance, VectorUtils.GetDistanceToLine(point, p1, p2), Tolerance);
    }

    /// <summary>
    /// The result depends on where the point falls along the segment, not on how far it is from it,
    /// so (1, 1) passes for a segment lying on the x axis. Both ends count as inside.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 2f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, 2f, 0f, true)] // on the start
    [InlineData(2f, 0f, 0f, 0f, 2f, 0f, true)] // on the end
    [InlineData(3f, 0f, 0f, 0f, 2f, 0f, false)] // beyond the end
    [InlineData(-1f, 0f, 0f, 0f, 2f, 0f, false)] // before the start
    [InlineData(0f, 1.5f, 0f, 0f, 0f, 2f, true)]
    [InlineData(0f, 2.5f, 0f, 0f, 0f, 2f, false)]
    [InlineData(3f, 3f, 0f, 0f, 2f, 2f, false)]
    [InlineData(1f, 1f, 0f, 0f, 2f, 0f, true)] // off the line is not detected
    public void IsPointOnLineSegments_FalseOnlyBeyondAnEnd(float px, float py, float sx, float sy, float ex, float ey, bool expected)
    {
        bool onSegment = VectorUtils.IsPointOnLineSegments(new Vector2(px, py), new Vector2(sx, sy), new Vector2(ex, ey));

        Assert.Equal(expected, onSegment);
    }

    /// <summary>
    /// For (2, 2, 7) the length is about 7.55, so x and y shrink to about 0.26, against 0.71 for
    /// (1, 1, 0). A vector without a direction counts as zero, so it differs from any vector that
    /// has an x or y part.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 5f, 0f, 0f, true)]
    [InlineData(1f, 1f, 0f, 3f, 3f, 0f, true)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, false)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, true)] // neither has an x or y part
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, false)]
    [InlineData(1f, 1f, 0f, 2f, 2f, 7f, false)] // normalised in 3D, so z shrinks x and y
    [InlineData(1e-6f, 0f, 0f, 1f, 0f, 0f, false)] // below the normalising tolerance it has no direction
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f, true)] // just above it, it does
    public void IsSameWay_ComparesNormalisedXAndY(float ax, float ay, float az, float bx, float by, float bz, bool expected)
    {
        Assert.Equal(expected, VectorUtils.IsSameWay(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }

    /// <summary>
    /// Rows such as 0.125, 0.375 and 7.25 are exact in binary, so they are true halves and show the
    /// rule: 7.25 goes down to 7.2, while -7.75 goes to -7.8.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 0, 2f, 4f)]
    [InlineData(-2.5f, 1.5f, 0, -2f, 2f)]
    [InlineData(0.125f, 0.375f, 2, 0.12f, 0.38f)] // exact halves of a hundredth go to the even one
    [InlineData(-0.625f, 1.234f, 2, -0.62f, 1.23f)]
    [InlineData(7.25f, -7.75f, 1, 7.2f, -7.8f)]
    [InlineData(1.5f, -0.1f, 15, 1.5f, -0.1f)]
    public void Round_RoundsHalvesToEven(float x, float y, int decimalPart, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), VectorUtils.Round(new Vector2(x, y), decimalPart));
    }

    [Fact]
    public void Round_DefaultsToTwoPlaces()
    {
        Assert.Equal(new Vector2(3.14f, -2.72f), VectorUtils.Round(new Vector2(3.14159f, -2.71828f)));
    }

    /// <summary>
    /// These are the nearest values outside the accepted range; 15 is also the most places
    /// Math.Round takes for a double.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    public void Round_RejectsPlacesOutsideZeroToFifteen(int decimalPart)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => VectorUtils.Round(Vector2.One, decimalPart));
        Assert.Equal("decimalPart", error.ParamName);
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Z, actual.Z, Tolerance);
    }
}

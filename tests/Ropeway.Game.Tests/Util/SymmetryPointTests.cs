using System.Numerics;
using Ropeway.Game.Util;

namespace Ropeway.Game.Tests.Util;

public class SymmetryPointTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Mirrors => new()
    {
        { new(1, 2, 7), new(0, 0, 0), new(4, 0, 0), new(1, -2, 0) },
        { new(2, 0, 0), new(0, 0, 0), new(1, 1, 0), new(0, 2, 0) },
        { new(5, 1, 0), new(2, 0, 0), new(2, 5, 0), new(-1, 1, 0) },
        { new(0, 0, 0), new(0, 2, 0), new(2, 0, 0), new(2, 2, 0) },
        // On the mirror line: stays put, only z goes.
        { new(2, 2, 4), new(0, 0, 3), new(1, 1, -3), new(2, 2, 0) },
        // Coincident line points: the mirror is the vertical through them.
        { new(3, 5, 1), new(1, 1, 1), new(1, 1, 1), new(-1, 5, 0) },
        // Line points too close for single-precision products still give a direction.
        { new(1, 0, 0), new(0, 0, 0), new(1e-30f, 1e-30f, 0), new(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void CalcPointSymmetry_MirrorsAcrossLineWithZeroZ(Vector3 pA, Vector3 pB, Vector3 pC, Vector3 expected)
    {
        AssertClose(expected, SymmetryPoint.calcPointSymmetry(pA, pB, pC));
    }

    [Theory]
    [InlineData(1e-30f)]
    [InlineData(1e-23f)]
    [InlineData(1e-19f)]
    [InlineData(1e-10f)]
    [InlineData(1f)]
    [InlineData(1e10f)]
    [InlineData(1e20f)]
    public void CalcPointSymmetry_MirrorsAcrossTheDiagonalAtAnyScale(float size)
    {
        // Products of two coordinates leave the float range both ways here (1e-46, 1e40).
        Vector3 mirror = SymmetryPoint.calcPointSymmetry(new(size, 0, 0), new(0, 0, 0), new(size, size, 0));

        Assert.True(Math.Abs(mirror.X) <= 1e-5 * size, $"x = {mirror.X}");
        Assert.True(Math.Abs(mirror.Y - size) <= 1e-5 * size, $"y = {mirror.Y}");
        Assert.Equal(0, mirror.Z);
    }

    [Fact]
    public void CalcPointSymmetry_CarriesNothingOverBetweenCalls()
    {
        // The working lines are shared; a vertical mirror in between must not leak into the next.
        Vector3 first = SymmetryPoint.calcPointSymmetry(new(1, 2, 0), new(0, 0, 0), new(3, 1, 0));
        SymmetryPoint.calcPointSymmetry(new(4, 4, 0), new(1, 1, 0), new(1, 1, 0));
        SymmetryPoint.calcPointSymmetry(new(4, 4, 0), new(0, 2, 0), new(5, 2, 0));

        Assert.Equal(first, SymmetryPoint.calcPointSymmetry(new(1, 2, 0), new(0, 0, 0), new(3, 1, 0)));
    }

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-5f);
        Assert.Equal(expected.Y, actual.Y, 1e-5f);
        Assert.Equal(expected.Z, actual.Z, 1e-5f);
    }
}

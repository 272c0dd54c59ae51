using System.Numerics;

namespace Ropeway.Game.Util;

/// <summary>
/// Mirror images across a line. The working lines are made once per thread and reused on every
/// call, so this is not re-entrant.
/// </summary>
public static class SymmetryPoint
{
    [ThreadStatic]
    static Line? t_ad;
    [ThreadStatic]
    static Line? t_bc;
    [ThreadStatic]
    static Vector3 v;

    /// <summary>The mirror image of <paramref name="pA"/> across the line through <paramref name="pB"/> and <paramref name="pC"/>, with z = 0.</summary>
    public static Vector3 calcPointSymmetry(Vector3 pA, Vector3 pB, Vector3 pC)
    {
        var ad = t_ad ??= new Line();
        var bc = t_bc ??= new Line();
        bc.pass(new Vector2(pB.X, pB.Y), new Vector2(pC.X, pC.Y));
        ad.perpendicular(bc, pA);

        // Never null: against its own perpendicular the determinant is -(a² + b²), and pass
        // never leaves a and b both zero.
        Point foot = ad.intersection(bc)
            ?? throw new InvalidOperationException("The perpendicular to the mirror line came out parallel to it.");

        v = new Vector3(2 * foot.x - pA.X, 2 * foot.y - pA.Y, 0);
        return v;
    }
}

using System.Numerics;
using RidaDada.Scripts.Utils;

namespace Ropeway.Game.Util;

/// <summary>Older name for the perpendicular foot; kept so both spellings give the same point.</summary>
public static class VecterExtend
{
    public static Vector3 getPointOnLine(Vector3 point, Vector3 lineP1, Vector3 lineP2) =>
        VectorUtils.GetPointOnLine(point, lineP1, lineP2);
}

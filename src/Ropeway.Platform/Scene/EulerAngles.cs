using System.Numerics;

namespace Ropeway.Platform.Scene;

/// <summary>
/// The one Euler convention of the engine: angles in degrees, the z rotation applied first,
/// then x, then y. Angles read back are each brought into [0, 360).
/// </summary>
public static class EulerAngles
{
    const float DegToRad = MathF.PI / 180f;
    const float RadToDeg = 180f / MathF.PI;

    // Below this cosine (pitch within about 0.03 degrees of straight up or down) yaw and roll
    // can no longer be told apart in single precision; folding costs less than that noise.
    const float GimbalCos = 5e-4f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegToRad);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float yawSin = 2f * (q.W * q.Y + q.X * q.Z);
        float yawCos = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        // Both yaw terms carry the pitch's cosine; taken from them it stays exact near 90 degrees, where asin does not.
        float cosPitch = MathF.Sqrt(yawSin * yawSin + yawCos * yawCos);
        float x, y, z;
        if (cosPitch < GimbalCos)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so fold it all into yaw.
            x = MathF.CopySign(MathF.PI / 2f, sinPitch);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Atan2(sinPitch, cosPitch);
            y = MathF.Atan2(yawSin, yawCos);
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(Normalize(x * RadToDeg), Normalize(y * RadToDeg), Normalize(z * RadToDeg));
    }

    /// <summary>Brings an angle into [0, 360), snapping float noise just below 360 (or above 0) to 0.</summary>
    public static float Normalize(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
            a += 360f;
        if (a >= 359.9995f || a < 0.0005f)
            a = 0f;
        return a;
    }
}

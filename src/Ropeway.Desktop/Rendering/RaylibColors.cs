namespace Ropeway.Desktop.Rendering;

/// <summary>The engine's float colours as the 8-bit colours raylib draws with.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Platform.Rendering.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v)
    {
        // NaN fails both comparisons and lands on 0 rather than on an undefined cast.
        if (!(v > 0f))
            return 0;
        if (v >= 1f)
            return 255;
        return (byte)(v * 255f + 0.5f);
    }
}

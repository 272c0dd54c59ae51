using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Feedback;

/// <summary>The few colours the motion adds, picked from the scene's own palette.</summary>
public static class Palette
{
    /// <summary>The rope once it rests on the landing ring: a soft mint that sits beside the warm lands, not a signal-lamp green.</summary>
    public static readonly Color RopeReady = Hex(0x7BDFB2);

    /// <summary>The rope while it is not ready.</summary>
    public static readonly Color RopeLoose = Color.White;

    /// <summary>What a struck hazard lights up towards.</summary>
    public static readonly Color Flash = Hex(0xFFF7EC);

    /// <summary>The counter once everybody is across.</summary>
    public static readonly Color CounterFull = Hex(0xFFD166);

    /// <summary>Confetti: the scene's warm primary, teal, gold, cream, coral and lilac.</summary>
    public static readonly Color[] Confetti =
    [
        Hex(0xFF8A3D), Hex(0x2EA6A0), Hex(0xFFD166), Hex(0xFFF7EC), Hex(0xEF6F6C), Hex(0x9B8CE0), Hex(0x56CFE1),
    ];

    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}

using System.Numerics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Util;

/// <summary>
/// Aids for developers: a marker line in the log and outlines drawn with the engine's debug
/// lines, which show only in the shell's debug-lines view, never in the game's own picture.
/// </summary>
public static class DebugUtils
{
    /// <summary>Writes "[LogCurrentMethod]": the running method is always this one, so every call writes the same line.</summary>
    public static void LogCurrentMethod() => Log.Info("[" + nameof(LogCurrentMethod) + "]");

    /// <summary>Outlines a rectangle the size of the main camera's view, centred on <paramref name="position"/>.</summary>
    public static void DrawBorderCamera(Vector3 position)
    {
        float w = ScreenUtils.GetWidth();
        float h = ScreenUtils.GetHeight();
        var p1 = position + new Vector3(-0.5f * w, 0.5f * h, 0f);
        var p2 = position + new Vector3(0.5f * w, 0.5f * h, 0f);
        var p3 = position + new Vector3(0.5f * w, -0.5f * h, 0f);
        var p4 = position + new Vector3(-0.5f * w, -0.5f * h, 0f);
        DrawPositions(p1, p2, p3, p4);
    }

    /// <summary>The closed outline p1 → p2 → p3 → p4 → p1 in white, for this frame, behind nearer geometry.</summary>
    public static void DrawPositions(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        DebugLines.DrawLine(p1, p2, Color.White, depthTest: true);
        DebugLines.DrawLine(p2, p3, Color.White, depthTest: true);
        DebugLines.DrawLine(p3, p4, Color.White, depthTest: true);
        DebugLines.DrawLine(p4, p1, Color.White, depthTest: true);
    }
}

using System.Numerics;
using Raylib_cs;
using Ropeway.Platform;
using Ropeway.Platform.Rendering;

namespace Ropeway.Desktop.Rendering;

/// <summary>
/// Draws the engine's debug lines through the main camera, for the shell's debug-lines view.
/// The world has no depth buffer, so "depth-tested" lines are drawn over the world but under the
/// user interface, and the others over everything.
/// </summary>
public sealed class DebugLineRenderer
{
    /// <summary>Thick enough to read on a busy picture, thin enough to see what it outlines.</summary>
    public const float Thickness = 2f;

    public void Draw(Engine engine, int width, int height, bool depthTested)
    {
        var lines = DebugLines.Of(engine).Lines;
        if (lines.IsEmpty)
            return;
        var camera = MainCamera.Find(engine.Scene);
        if (camera == null)
            return;
        var centre = camera.Transform.Position;
        var view = new ViewTransform(new Vector2(centre.X, centre.Y), camera.orthographicSize, width, height);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.DepthTest != depthTested)
                continue;
            var from = view.WorldToScreen(new Vector2(line.From.X, line.From.Y));
            var to = view.WorldToScreen(new Vector2(line.To.X, line.To.Y));
            if (!IsFinite(from) || !IsFinite(to))
                continue;
            Raylib.DrawLineEx(from, to, Thickness, line.Color.ToRaylib());
        }
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Scene;

namespace Ropeway.Desktop;

/// <summary>Outlines a box around its object every frame with the debug lines, the way a developer marks a trigger.</summary>
public sealed class DebugOutline : Component
{
    /// <summary>The box's size in the object's own units, centred on it.</summary>
    public Vector2 size = Vector2.One;

    protected override void LateUpdate()
    {
        var half = size * 0.5f;
        DebugUtils.DrawPositions(
            Transform.TransformPoint(new Vector3(-half.X, half.Y, 0f)),
            Transform.TransformPoint(new Vector3(half.X, half.Y, 0f)),
            Transform.TransformPoint(new Vector3(half.X, -half.Y, 0f)),
            Transform.TransformPoint(new Vector3(-half.X, -half.Y, 0f)));
    }
}

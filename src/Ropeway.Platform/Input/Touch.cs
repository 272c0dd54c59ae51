using System.Numerics;

namespace Ropeway.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    Moved,
    /// <summary>Down, and in the same place as last frame.</summary>
    Stationary,
    /// <summary>Lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (a call, a gesture); no release follows.</summary>
    Canceled,
}

/// <summary>One finger as seen in this frame. Positions are screen pixels, origin bottom left, y up.</summary>
public readonly struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    public int fingerId { get; } = fingerId;

    public Vector2 position { get; } = position;

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition { get; } = deltaPosition;

    public TouchPhase phase { get; } = phase;

    public override string ToString() => $"finger {fingerId} {phase} at ({position.X}, {position.Y})";
}

using System.Numerics;

namespace Ropeway.Platform.Input;

/// <summary>
/// The first touch (or the mouse, which counts as one finger) as the shell or a script reports
/// it. Positions are in pixels with the origin at the bottom left, y up, as cameras expect.
/// </summary>
public sealed class PointerInput
{
    bool _reportedDown;
    Vector2 _reportedPosition;

    public bool IsDown { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Whether anything has reported a pointer yet (a mouse that never entered the window has not).</summary>
    public bool HasPosition { get; private set; }

    /// <summary>Reports the pointer as it is now; the engine turns reports into per-frame edges.</summary>
    public void Report(Vector2 screenPosition, bool down)
    {
        if (!float.IsFinite(screenPosition.X) || !float.IsFinite(screenPosition.Y))
            return;
        _reportedPosition = screenPosition;
        _reportedDown = down;
        HasPosition = true;
    }

    /// <summary>Taken once per frame, before anything reads the pointer.</summary>
    internal void Sample()
    {
        PressedThisFrame = _reportedDown && !IsDown;
        ReleasedThisFrame = !_reportedDown && IsDown;
        IsDown = _reportedDown;
        ScreenPosition = _reportedPosition;
    }
}

using System.Numerics;

namespace Ropeway.Platform.Input;

/// <summary>
/// The mouse and the fingers on the screen, as the shell or a script reports them. Positions are
/// in pixels with the origin at the bottom left, y up, as cameras expect.
/// </summary>
/// <remarks>
/// Reports are levels, not edges: a finger reported down stays down until it is reported ended
/// or cancelled, and the mouse keeps its last reported state. <see cref="Sample"/> turns them
/// into this frame's phases once per frame, so everything read during a frame agrees.
/// While no real finger is down, a held mouse button counts as finger 0, so touch-only game
/// code plays with a mouse.
/// </remarks>
public sealed class PointerInput
{
    /// <summary>The finger id the mouse takes when it stands in for a touch.</summary>
    public const int MouseFingerId = 0;

    bool _reportedDown;
    Vector2 _reportedPosition;
    Vector2 _reportedScroll;

    readonly List<Finger> _fingers = [];
    readonly Stack<Finger> _spareFingers = new();
    Touch[] _touches = new Touch[4];
    int _touchCount;
    bool _mouseIsTouch;

    public bool IsDown { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Whether anything has reported a pointer yet (a mouse that never entered the window has not).</summary>
    public bool HasPosition { get; private set; }

    /// <summary>Fingers seen this frame, the mouse included when it stands in for one.</summary>
    public int touchCount => _touchCount;

    /// <summary>True when this frame's only touch is the mouse standing in for finger 0.</summary>
    public bool MouseIsTouch => _mouseIsTouch;

    public Vector3 mousePosition => new(ScreenPosition, 0f);

    /// <summary>Wheel movement reported since the previous frame (y up = away from the user).</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>The touch at <paramref name="index"/>, in the order the fingers touched down.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches this frame");
        return _touches[index];
    }

    /// <summary>Only the left button (0) is tracked; other buttons never read as pressed.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PressedThisFrame;

    public bool GetMouseButton(int button) => button == 0 && IsDown;

    public bool GetMouseButtonUp(int button) => button == 0 && ReleasedThisFrame;

    /// <summary>Reports the mouse (or the shell's first touch) as it is now.</summary>
    public void Report(Vector2 screenPosition, bool down)
    {
        if (!IsFinite(screenPosition))
            return;
        _reportedPosition = screenPosition;
        _reportedDown = down;
        HasPosition = true;
    }

    public void ReportScroll(Vector2 delta)
    {
        if (IsFinite(delta))
            _reportedScroll += delta;
    }

    /// <summary>
    /// Reports a finger: down at <paramref name="screenPosition"/> (phase null, Began, Moved or
    /// Stationary: the engine works out which), lifted (Ended) or taken away (Canceled).
    /// Ending a finger that is not down is ignored.
    /// </summary>
    public void ReportTouch(int fingerId, Vector2 screenPosition, TouchPhase? phase = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerId);
        if (!IsFinite(screenPosition))
            return;
        var finger = FindFinger(fingerId);
        bool ending = phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (finger == null || finger.Finished)
        {
            if (ending)
                return;
            // A finger that ended last frame and is down again is a new touch.
            if (finger != null)
                RemoveFinger(finger);
            finger = _spareFingers.Count > 0 ? _spareFingers.Pop() : new Finger();
            finger.Reset(fingerId);
            _fingers.Add(finger);
        }

        finger.Reported = screenPosition;
        finger.EndPhase = ending ? phase : null;
    }

    /// <summary>Taken once per frame, before anything reads the pointer.</summary>
    internal void Sample()
    {
        var previousMouse = ScreenPosition;
        PressedThisFrame = _reportedDown && !IsDown;
        ReleasedThisFrame = !_reportedDown && IsDown;
        IsDown = _reportedDown;
        ScreenPosition = _reportedPosition;
        mouseScrollDelta = _reportedScroll;
        _reportedScroll = Vector2.Zero;

        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            if (_fingers[i].Finished)
                RemoveFinger(_fingers[i]);
        }

        _touchCount = 0;
        _mouseIsTouch = false;
        foreach (var finger in _fingers)
            Add(finger.Sample());

        if (_touchCount == 0 && (IsDown || ReleasedThisFrame))
        {
            _mouseIsTouch = true;
            var delta = PressedThisFrame ? Vector2.Zero : ScreenPosition - previousMouse;
            var phase = PressedThisFrame ? TouchPhase.Began
                : ReleasedThisFrame ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            Add(new Touch(MouseFingerId, ScreenPosition, delta, phase));
        }
    }

    void Add(Touch touch)
    {
        if (_touchCount == _touches.Length)
            Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = touch;
    }

    Finger? FindFinger(int fingerId)
    {
        foreach (var finger in _fingers)
        {
            if (finger.Id == fingerId)
                return finger;
        }

        return null;
    }

    void RemoveFinger(Finger finger)
    {
        _fingers.Remove(finger);
        _spareFingers.Push(finger);
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    sealed class Finger
    {
        public int Id;
        public Vector2 Reported;
        public Vector2 Position;
        public TouchPhase? EndPhase;
        /// <summary>Its Began has been handed out.</summary>
        public bool Seen;
        /// <summary>Its Ended or Canceled has been handed out; it goes at the next sample.</summary>
        public bool Finished;

        public void Reset(int id)
        {
            Id = id;
            EndPhase = null;
            Seen = false;
            Finished = false;
        }

        public Touch Sample()
        {
            if (!Seen)
            {
                // A tap reported down and up between two frames still shows its Began first;
                // the end waits for the next frame so no press goes unseen.
                Seen = true;
                Position = Reported;
                return new Touch(Id, Position, Vector2.Zero, TouchPhase.Began);
            }

            var delta = Reported - Position;
            Position = Reported;
            if (EndPhase is { } end)
            {
                Finished = true;
                return new Touch(Id, Position, delta, end);
            }

            return new Touch(Id, Position, delta, delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary);
        }
    }
}

using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tweens;

/// <summary>What a tween writes to.</summary>
enum TweenKind
{
    /// <summary>Nothing: a timer whose completion callback is the point (a delayed call).</summary>
    Call,
    Number,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
}

/// <summary>The components a vector tween changes; the others are left as they are.</summary>
[Flags]
enum Axes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>
/// One tween's settings and progress. The system recycles these; a <see cref="Tween"/> handle
/// names one use of a core by its version, so a handle kept past its tween's end goes stale
/// instead of steering the next tween that reuses the core.
/// </summary>
sealed class TweenCore
{
    public enum Progress
    {
        Waiting,
        Playing,
        Finished,
    }

    public int Version;

    /// <summary>Completed or killed; the core goes back to the pool at the end of the system's step.</summary>
    public bool Done;

    public TweenKind Kind;
    public Axes Axes;
    public Transform? Transform;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Vector3 End;
    public float? GivenStart;
    public RotateMode RotateMode;

    public object? Target;
    public SceneObject? Link;

    public float Duration;
    public float Delay;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = Ease.OutQuad;
    public bool RealTime;
    public long CreatedFrame;

    public Action? OnUpdate;
    public Action? OnComplete;

    // Seconds since creation, delay included; a double so that thousands of loops keep their phase.
    double _elapsed;
    bool _started;

    // Start value and change per loop, in double: each loop's values are computed from these and
    // the loop index, never by adding to the previous loop's result.
    double _startX, _startY, _startZ;
    double _changeX, _changeY, _changeZ;

    /// <summary>The object whose destruction ends this tween: its own transform's or the linked one.</summary>
    public bool LostItsObject => IsGone(Link) || (Transform != null && IsGone(Transform.SceneObject));

    public Progress Advance(double seconds)
    {
        _elapsed += seconds;
        double active = _elapsed - Delay;
        if (active < 0.0)
            return Progress.Waiting;
        if (!_started)
            Begin();

        if (Duration <= 0f)
        {
            ApplyLoopEnd(Loops - 1);
            return Progress.Finished;
        }

        double loop = Math.Floor(active / Duration);
        if (Loops > 0 && loop >= Loops)
        {
            ApplyLoopEnd(Loops - 1);
            return Progress.Finished;
        }

        double t = (active - loop * Duration) / Duration;
        Apply(Fraction(loop, t));
        return Progress.Playing;
    }

    /// <summary>Jumps to where the tween ends, or for an endless one to where its current loop ends.</summary>
    public void JumpToEnd()
    {
        if (!_started)
            Begin();
        double loop = Duration > 0f ? Math.Floor(Math.Max(0.0, _elapsed - Delay) / Duration) : 0.0;
        if (Loops > 0)
            loop = Loops - 1;
        ApplyLoopEnd(loop);
    }

    public void Recycle()
    {
        Version++;
        Done = false;
        Kind = TweenKind.Call;
        Axes = 0;
        Transform = null;
        Getter = null;
        Setter = null;
        End = default;
        GivenStart = null;
        RotateMode = RotateMode.Fast;
        Target = null;
        Link = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        RealTime = false;
        CreatedFrame = 0;
        OnUpdate = null;
        OnComplete = null;
        _elapsed = 0.0;
        _started = false;
        _startX = _startY = _startZ = 0.0;
        _changeX = _changeY = _changeZ = 0.0;
    }

    // How far along the change the value is: the eased progress of this loop, plus the whole
    // loops already added for an incremental tween. A yoyo's odd loops play the curve backwards.
    double Fraction(double loop, double t) => LoopType switch
    {
        LoopType.Yoyo when IsOdd(loop) => Easing.Evaluate(Ease, 1.0 - t),
        LoopType.Incremental => loop + Easing.Evaluate(Ease, t),
        _ => Easing.Evaluate(Ease, t),
    };

    void ApplyLoopEnd(double loop) => Apply(LoopType switch
    {
        LoopType.Yoyo => IsOdd(loop) ? 0.0 : 1.0,
        LoopType.Incremental => loop + 1.0,
        _ => 1.0,
    });

    static bool IsOdd(double loop) => loop % 2.0 == 1.0;

    void Begin()
    {
        _started = true;
        Vector3 start;
        switch (Kind)
        {
            case TweenKind.Call:
                return;
            case TweenKind.Number:
                start = new Vector3(GivenStart ?? Getter!(), 0f, 0f);
                break;
            case TweenKind.Position:
                start = Transform!.Position;
                break;
            case TweenKind.LocalPosition:
                start = Transform!.LocalPosition;
                break;
            case TweenKind.Rotation:
                start = Transform!.EulerAnglesWorld;
                break;
            default:
                start = Transform!.LocalEulerAngles;
                break;
        }

        _startX = start.X;
        _startY = start.Y;
        _startZ = start.Z;
        // A double holds the difference of two floats exactly, so start + change lands on End.
        _changeX = (Axes & Axes.X) != 0 ? End.X - _startX : 0.0;
        _changeY = (Axes & Axes.Y) != 0 ? End.Y - _startY : 0.0;
        _changeZ = (Axes & Axes.Z) != 0 ? End.Z - _startZ : 0.0;
        if (Kind is TweenKind.Rotation or TweenKind.LocalRotation && RotateMode == RotateMode.Fast)
        {
            _changeX = ShortestTurn(_changeX);
            _changeY = ShortestTurn(_changeY);
            _changeZ = ShortestTurn(_changeZ);
        }
    }

    static double ShortestTurn(double degrees) => degrees - 360.0 * Math.Floor((degrees + 180.0) / 360.0);

    void Apply(double f)
    {
        switch (Kind)
        {
            case TweenKind.Call:
                return;
            case TweenKind.Number:
                Setter!((float)(_startX + _changeX * f));
                return;
            case TweenKind.Position:
                Transform!.Position = Mix(Transform.Position, f);
                return;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Mix(Transform.LocalPosition, f);
                return;
            case TweenKind.Rotation:
                Transform!.EulerAnglesWorld = Angles(f);
                return;
            case TweenKind.LocalRotation:
                Transform!.LocalEulerAngles = Angles(f);
                return;
        }
    }

    // Only the tweened components are written, so that tweens of x and of y on one object can run side by side.
    Vector3 Mix(Vector3 current, double f)
    {
        if ((Axes & Axes.X) != 0)
            current.X = (float)(_startX + _changeX * f);
        if ((Axes & Axes.Y) != 0)
            current.Y = (float)(_startY + _changeY * f);
        if ((Axes & Axes.Z) != 0)
            current.Z = (float)(_startZ + _changeZ * f);
        return current;
    }

    // Angles are brought back into one turn while still in double: a spin that has run for hours
    // would otherwise be thousands of turns deep, where a float cannot tell a degree apart.
    Vector3 Angles(double f) => new(
        (float)((_startX + _changeX * f) % 360.0),
        (float)((_startY + _changeY * f) % 360.0),
        (float)((_startZ + _changeZ * f) % 360.0));

    static bool IsGone(SceneObject? obj)
    {
        if (obj == null)
            return false;
        // A destroy asked for this frame is marked on the object it was asked for, not yet on its children.
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyed || t.SceneObject.IsDestroying)
                return true;
        }

        return false;
    }
}

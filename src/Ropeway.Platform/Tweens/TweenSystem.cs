using System.Numerics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Time;

namespace Ropeway.Platform.Tweens;

/// <summary>
/// Delayed calls and tweens of positions, rotations and numbers, advanced once per frame in
/// the tweens phase. A tween made during a frame starts counting from the next one, as a task's
/// wait does. A tween of a transform ends when the transform's object is destroyed, and a
/// linked tween when its linked object is; either way without its completion.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    readonly FrameClock _clock;
    readonly List<TweenCore> _tweens = [];
    readonly Stack<TweenCore> _free = new();
    int _activeCount;

    internal TweenSystem(FrameClock clock) => _clock = clock;

    /// <summary>Tweens still playing or waiting.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="delay"/> seconds from now.</summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        CheckSeconds(delay, nameof(delay));
        ArgumentNullException.ThrowIfNull(callback);
        var core = Rent(TweenKind.Call, delay);
        core.OnComplete = callback;
        core.RealTime = realTime;
        return new Tween(this, core);
    }

    /// <summary>Tweens a number from its value when the tween starts (read through <paramref name="getter"/>) to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(TweenKind.Number, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.End = new Vector3(to, 0f, 0f);
        core.Axes = Axes.X;
        return new Tween(this, core);
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(TweenKind.Number, duration);
        core.GivenStart = from;
        core.Setter = setter;
        core.End = new Vector3(to, 0f, 0f);
        core.Axes = Axes.X;
        return new Tween(this, core);
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) => Vector(TweenKind.Position, transform, to, Axes.All, duration);

    /// <summary>Moves the world x only; y and z stay free for other tweens.</summary>
    public Tween MoveX(Transform transform, float x, float duration) => Vector(TweenKind.Position, transform, new Vector3(x, 0f, 0f), Axes.X, duration);

    /// <summary>Moves the world y only; x and z stay free for other tweens.</summary>
    public Tween MoveY(Transform transform, float y, float duration) => Vector(TweenKind.Position, transform, new Vector3(0f, y, 0f), Axes.Y, duration);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration) => Vector(TweenKind.LocalPosition, transform, to, Axes.All, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerAngles"/> (degrees).</summary>
    public Tween Rotate(Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(TweenKind.Rotation, transform, eulerAngles, Axes.All, duration, mode);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerAngles"/> (degrees).</summary>
    public Tween RotateLocal(Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(TweenKind.LocalRotation, transform, eulerAngles, Axes.All, duration, mode);

    /// <summary>Turns the world z angle to <paramref name="z"/> degrees, keeping the x and y angles it starts with.</summary>
    public Tween RotateZ(Transform transform, float z, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(TweenKind.Rotation, transform, new Vector3(0f, 0f, z), Axes.Z, duration, mode);

    /// <summary>Turns the local z angle to <paramref name="z"/> degrees, keeping the x and y angles it starts with.</summary>
    public Tween RotateLocalZ(Transform transform, float z, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(TweenKind.LocalRotation, transform, new Vector3(0f, 0f, z), Axes.Z, duration, mode);

    /// <summary>
    /// Ends every tween whose target is <paramref name="target"/> (a transform tween's target is its
    /// transform); with <paramref name="complete"/> each first jumps to its end and runs its
    /// completion. Returns how many were ended.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Completions may start new tweens on the same target; those are not this call's to end.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (core.Done || !ReferenceEquals(core.Target, target))
                continue;
            Kill(core, complete);
            killed++;
        }

        return killed;
    }

    /// <summary>Ends every tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var core in _tweens)
            MarkDone(core);
    }

    /// <summary>Whether a tween with this target is still playing or waiting.</summary>
    public bool IsTweening(object target)
    {
        foreach (var core in _tweens)
        {
            if (!core.Done && ReferenceEquals(core.Target, target) && !core.LostItsObject)
                return true;
        }

        return false;
    }

    /// <summary>The frame's step: advances every tween, writes its values and runs its callbacks.</summary>
    public void Run(float dt)
    {
        long frame = _clock.FrameCount;
        double real = _clock.UnscaledDeltaTime;
        // Tweens made by callbacks during this step start with the next one.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (core.Done || core.CreatedFrame == frame)
                continue;
            if (core.LostItsObject)
            {
                MarkDone(core);
                continue;
            }

            Step(core, core.RealTime ? real : dt);
        }

        Sweep();
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (core.Done)
            return;
        if (!complete)
        {
            MarkDone(core);
            return;
        }

        try
        {
            core.JumpToEnd();
        }
        catch (Exception ex)
        {
            Report(core, "its end value", ex);
            MarkDone(core);
            return;
        }

        Complete(core);
    }

    internal static void CheckSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(name, seconds, "expected a finite number of seconds, 0 or more");
    }

    void Step(TweenCore core, double seconds)
    {
        TweenCore.Progress progress;
        try
        {
            progress = core.Advance(seconds);
        }
        catch (Exception ex)
        {
            // A setter that throws once throws every frame; end the tween rather than flood the log.
            Report(core, "a value", ex);
            MarkDone(core);
            return;
        }

        if (progress == TweenCore.Progress.Waiting)
            return;
        if (core.OnUpdate is { } onUpdate && !Invoke(core, onUpdate, "OnUpdate"))
        {
            MarkDone(core);
            return;
        }

        // The update callback may have killed the tween or destroyed its object.
        if (progress == TweenCore.Progress.Finished && !core.Done)
            Complete(core);
    }

    void Complete(TweenCore core)
    {
        var onComplete = core.OnComplete;
        MarkDone(core);
        if (onComplete != null && !core.LostItsObject)
            Invoke(core, onComplete, "OnComplete");
    }

    bool Invoke(TweenCore core, Action callback, string what)
    {
        try
        {
            callback();
            return true;
        }
        catch (Exception ex)
        {
            Report(core, what, ex);
            return false;
        }
    }

    static void Report(TweenCore core, string what, Exception ex)
    {
        var owner = core.Transform?.SceneObject ?? core.Link;
        string on = owner != null ? $" on '{owner.Name}'" : "";
        Log.Error($"[Tween] Exception in {what} of a {core.Kind} tween{on}: {ex}");
    }

    TweenCore Rent(TweenKind kind, float duration)
    {
        CheckSeconds(duration, nameof(duration));
        var core = _free.Count > 0 ? _free.Pop() : new TweenCore();
        core.Kind = kind;
        core.Duration = duration;
        core.CreatedFrame = _clock.FrameCount;
        _tweens.Add(core);
        _activeCount++;
        return core;
    }

    Tween Vector(TweenKind kind, Transform transform, Vector3 to, Axes axes, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(kind, duration);
        core.Transform = transform;
        core.Target = transform;
        core.End = to;
        core.Axes = axes;
        return new Tween(this, core);
    }

    Tween Rotation(TweenKind kind, Transform transform, Vector3 eulerAngles, Axes axes, float duration, RotateMode mode)
    {
        if ((uint)mode > (uint)RotateMode.FastBeyond360)
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "no such rotate mode");
        var tween = Vector(kind, transform, eulerAngles, axes, duration);
        _tweens[^1].RotateMode = mode;
        return tween;
    }

    void MarkDone(TweenCore core)
    {
        if (core.Done)
            return;
        core.Done = true;
        _activeCount--;
    }

    // Ended cores leave the list only here, after the walk, so callbacks can kill and make tweens freely.
    void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var core = _tweens[i];
            if (core.Done)
            {
                core.Recycle();
                _free.Push(core);
            }
            else
            {
                _tweens[kept++] = core;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}

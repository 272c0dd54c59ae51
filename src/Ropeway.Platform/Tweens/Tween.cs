using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tweens;

/// <summary>
/// A handle on one running tween, for setting it up right after it is made and for killing it
/// later. Once the tween has ended the handle goes stale: it reports <see cref="IsActive"/>
/// false and every call on it does nothing.
/// </summary>
public readonly struct Tween
{
    readonly TweenCore? _core;
    readonly int _version;
    readonly TweenSystem? _system;

    internal Tween(TweenSystem system, TweenCore core)
    {
        _system = system;
        _core = core;
        _version = core.Version;
    }

    /// <summary>Still playing or waiting for its delay: not completed, killed, or ended with its object.</summary>
    public bool IsActive => Live is { } core && !core.LostItsObject;

    TweenCore? Live => _core != null && _core.Version == _version && !_core.Done ? _core : null;

    /// <summary>The curve of each loop; out-quad unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Easing.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "no such ease");
        if (Live is { } core)
            core.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times, or without end for -1.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "expected a loop count of at least 1, or -1 to loop without end");
        if ((uint)loopType > (uint)LoopType.Incremental)
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "no such loop type");
        if (Live is not { } core)
            return this;
        if (loops == -1 && core.Duration <= 0f)
        {
            // Endless loops of no length would never let the frame end; refuse rather than spin.
            _system!.Kill(core, complete: false);
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "a tween of no duration cannot loop without end");
        }

        core.Loops = loops;
        core.LoopType = loopType;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; its start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        TweenSystem.CheckSeconds(seconds, nameof(seconds));
        if (Live is { } core)
            core.Delay = seconds;
        return this;
    }

    /// <summary>Ties the tween to an object's lifetime: it ends, without its completion, when the object is destroyed.</summary>
    public Tween SetLink(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Live is { } core)
            core.Link = owner;
        return this;
    }

    /// <summary>Runs on unscaled time, so a change of the time scale does not touch it.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } core)
            core.RealTime = realTime;
        return this;
    }

    /// <summary>The key that <see cref="TweenSystem.Kill(object, bool)"/> finds the tween by; a transform tween has its transform.</summary>
    public Tween SetTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } core)
            core.Target = target;
        return this;
    }

    /// <summary>Called after every step that wrote a value, the last one included.</summary>
    public Tween OnUpdate(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } core)
            core.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the last loop ends; never when the tween is killed without completing.</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } core)
            core.OnComplete = callback;
        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } core)
            _system!.Kill(core, complete);
    }
}

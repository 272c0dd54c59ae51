using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Hazards;

/// <summary>
/// A gate that shuts and opens on a rhythm: its bar stays shut across the road for
/// <see cref="timeShut"/> seconds, slides open in <see cref="timeSlide"/>, stays open for
/// <see cref="timeOpen"/>, and slides shut again, for ever. It kills only through the "Danger"
/// collider of its bar. The whole rhythm is one endless tween of the time within a cycle, so the
/// bar is always where that time says, whatever the frame rate.
/// </summary>
public sealed class GateScript : Component
{
    /// <summary>The bar that moves; carries the "Danger" collider.</summary>
    public Transform? tfBar;

    /// <summary>Where the bar stands when the gate is shut (its world position is read at start).</summary>
    public Transform? tfShut;

    /// <summary>Where the bar stands when the gate is open.</summary>
    public Transform? tfOpen;

    /// <summary>Seconds the gate stays shut.</summary>
    public float timeShut = 1.5f;

    /// <summary>Seconds the gate stays open.</summary>
    public float timeOpen = 1.5f;

    /// <summary>Seconds of one slide, open or shut.</summary>
    public float timeSlide = 0.3f;

    /// <summary>Seconds into the cycle at the level's start: 0 is the moment it has just shut.</summary>
    public float timeOffset;

    Vector3 _shut;
    Vector3 _open;
    Action<float>? _setTime;

    /// <summary>Seconds of one whole cycle: shut, slide open, open, slide shut.</summary>
    public float Cycle => timeShut + timeOpen + 2f * timeSlide;

    protected override void Start()
    {
        var bar = tfBar!;
        _shut = tfShut!.Position;
        _open = tfOpen!.Position;
        float cycle = Cycle;
        if (!(cycle > 0f) || !float.IsFinite(cycle))
            throw new ArgumentOutOfRangeException(nameof(timeShut), cycle, $"GateScript on '{Name}': the cycle must last a positive time.");
        bar.SetPosition(Place(timeOffset));
        _setTime ??= SetTime;
        Engine.Tweens.Value(0f, cycle, cycle, _setTime)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(bar.SceneObject);
    }

    void SetTime(float t) => tfBar!.SetPosition(Place(t + timeOffset));

    /// <summary>Where the bar stands <paramref name="t"/> seconds into a cycle.</summary>
    public Vector3 Place(float t) => Vector3.Lerp(_shut, _open, Openness(t));

    /// <summary>0 shut, 1 open, eased in between, <paramref name="t"/> seconds into a cycle.</summary>
    public float Openness(float t)
    {
        float cycle = Cycle;
        t %= cycle;
        if (t < 0f)
            t += cycle;
        if (t < timeShut)
            return 0f;
        t -= timeShut;
        if (t < timeSlide)
            return (float)Easing.Evaluate(Ease.InOutSine, t / timeSlide);
        t -= timeSlide;
        if (t < timeOpen)
            return 1f;
        t -= timeOpen;
        return 1f - (float)Easing.Evaluate(Ease.InOutSine, Math.Min(1f, t / timeSlide));
    }
}

using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Feedback;

/// <summary>
/// One eased number driven by the engine's tweens. Its setter is made once, so playing it again
/// and again costs nothing; playing it while it runs starts it over from the given value.
/// </summary>
public sealed class Motion
{
    readonly Action<float> _set;
    Tween _tween;

    public Motion() => _set = v => Value = v;

    public float Value { get; private set; }

    /// <summary>Whether its tween is still playing or waiting for its delay.</summary>
    public bool Running => _tween.IsActive;

    public void Play(TweenSystem tweens, float from, float to, float seconds, Ease ease = Ease.OutQuad, float delay = 0f, SceneObject? link = null)
    {
        _tween.Kill();
        Value = from;
        _tween = tweens.Value(from, to, seconds, _set).SetEase(ease);
        Start(delay, link);
    }

    /// <summary>Swings between the two values for as long as it is not stopped.</summary>
    public void Loop(TweenSystem tweens, float from, float to, float seconds, Ease ease = Ease.InOutSine, SceneObject? link = null)
    {
        _tween.Kill();
        Value = from;
        _tween = tweens.Value(from, to, seconds, _set).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
        Start(0f, link);
    }

    void Start(float delay, SceneObject? link)
    {
        if (delay > 0f)
            _tween.SetDelay(delay);
        if (link != null)
            _tween.SetLink(link);
    }

    /// <summary>Ends the motion where it is told to, without waiting for its tween.</summary>
    public void Stop(float value)
    {
        _tween.Kill();
        Value = value;
    }
}

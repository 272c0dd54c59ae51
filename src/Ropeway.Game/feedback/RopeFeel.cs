using Ropeway.Platform.Rendering;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Feedback;

/// <summary>
/// The rope answers the finger: its end swells while held, the ring and the end pulse on a
/// snap, and the rope's colour eases between loose and ready instead of jumping.
/// </summary>
public sealed class RopeFeel
{
    public const float HeldScale = 1.25f;
    public const float GrabSeconds = 0.12f;
    public const float PulseSeconds = 0.3f;
    public const float PulseScale = 0.5f;
    public const float ColourSeconds = 0.15f;

    readonly LevelParts _parts;
    readonly Motion _held = new();
    readonly Motion _pulse = new();
    readonly Motion _colour = new();
    Color _colourFrom = Palette.RopeLoose;
    Color _colourTo = Palette.RopeLoose;
    bool _touched;

    public RopeFeel(LevelParts parts) => _parts = parts;

    public bool Running => _held.Running || _pulse.Running || _colour.Running;

    public void Reset(Color ropeColour)
    {
        _colourFrom = _colourTo = ropeColour;
        _held.Stop(0f);
        _pulse.Stop(0f);
        _colour.Stop(1f);
        _touched = false;
    }

    public void Grabbed(TweenSystem tweens) => _held.Play(tweens, _held.Value, 1f, GrabSeconds, Ease.OutBack);

    public void Released(TweenSystem tweens) => _held.Play(tweens, _held.Value, 0f, GrabSeconds, Ease.OutQuad);

    public void Snapped(TweenSystem tweens)
    {
        _held.Stop(0f);
        _pulse.Play(tweens, 0f, 1f, PulseSeconds, Ease.Linear);
        _touched = true;
    }

    /// <summary>The rope became ready or stopped being ready: its colour eases to the new one.</summary>
    public void ReadyChanged(TweenSystem tweens, bool ready)
    {
        var rope = _parts.Rope;
        if (rope == null)
            return;
        // The rope's own rule has set the colour already; the ease starts from the one drawn last.
        _colourFrom = _colour.Running ? Color.Lerp(_colourFrom, _colourTo, _colour.Value) : _colourTo;
        _colourTo = ready ? Palette.RopeReady : Palette.RopeLoose;
        _colour.Play(tweens, 0f, 1f, ColourSeconds, Ease.InOutQuad);
        _touched = true;
    }

    /// <summary>Writes this frame's look, after every rule of the frame has had its say.</summary>
    public void Apply()
    {
        if (!_parts.IsAlive)
            return;
        if (_held.Running || _pulse.Running || _held.Value > 0f || _touched)
        {
            // A pulse rises and falls once: sin over half a turn.
            float pulse = _pulse.Running ? MathF.Sin(_pulse.Value * MathF.PI) * PulseScale : 0f;
            float end = 1f + (HeldScale - 1f) * _held.Value + pulse * 0.5f;
            var sprites = _parts.RopeEndSprites;
            for (int i = 0; i < sprites.Count; i++)
                sprites[i].drawScale = end;
            if (_parts.Ring != null)
                _parts.Ring.drawScale = 1f + pulse;
        }

        if (_parts.Rope != null && (_colour.Running || _touched))
            _parts.Rope.color = Color.Lerp(_colourFrom, _colourTo, _colour.Value);
        _touched = _held.Running || _pulse.Running || _colour.Running;
    }

    /// <summary>The colour the rope is easing towards.</summary>
    public Color TargetColour => _colourTo;
}

using System.Numerics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>
/// Draws a toggle as a sliding switch: while on, the knob stands at the track's right end on a
/// track of <see cref="onColor"/>; while off, at its left end on <see cref="offColor"/>. The track
/// spells the state out in the room the knob leaves, so the state reads without telling the two
/// colours apart. It follows the toggle however the state was set, a stored setting restored
/// without an announcement included, and changes nothing but the picture.
/// </summary>
public sealed class SwitchLook : Component
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;

    /// <summary>The word on the track; optional.</summary>
    public Text? state;

    public Color onColor = new(0.11f, 0.5f, 0.47f);
    public Color offColor = new(0.36f, 0.44f, 0.51f);

    /// <summary>How far right of the track's middle the knob stands while on (left while off).</summary>
    public float knobX = 45f;

    /// <summary>How far left of the track's middle the word stands while on (right while off).</summary>
    public float stateX = 33f;

    public string onText = "ON";
    public string offText = "OFF";

    // -1 until drawn once, then 0 for off and 1 for on.
    int _shown = -1;

    protected override void Awake()
    {
        SceneFields.Require(this, toggle, nameof(toggle));
        SceneFields.Require(this, track, nameof(track));
        SceneFields.Require(this, knob, nameof(knob));
    }

    protected override void OnEnable() => Show();

    // Late: a switch restored in this frame's Update or a click in the input phase shows in the same frame's picture.
    protected override void LateUpdate() => Show();

    void Show()
    {
        if (toggle == null || track == null || knob == null)
            return;
        bool on = toggle.isOn;
        if (_shown == (on ? 1 : 0))
            return;
        _shown = on ? 1 : 0;
        track.color = on ? onColor : offColor;
        knob.anchoredPosition = new Vector2(on ? knobX : -knobX, knob.anchoredPosition.Y);
        if (state != null)
        {
            state.text = on ? onText : offText;
            if (state.rectTransform is { } at)
                at.anchoredPosition = new Vector2(on ? -stateX : stateX, at.anchoredPosition.Y);
        }
    }
}

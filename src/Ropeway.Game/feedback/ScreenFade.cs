using Ropeway.Game.Flow;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>
/// Screens cross-fade: the new screen appears through a veil of the old one's colour that
/// clears in a quarter of a second. The veil never takes a press.
/// </summary>
public sealed class ScreenFade : Component
{
    public const float Seconds = 0.25f;

    public Image? veil;

    /// <summary>The backdrop colour of the level list.</summary>
    public Color menuColour = new(0.749f, 0.902f, 0.957f);

    /// <summary>The night sky of the play field and of the world behind the home screen.</summary>
    public Color playColour = new(0.106f, 0.169f, 0.294f);

    readonly Motion _fade = new();
    ScreenKind? _shown;
    Color _from;
    bool _fading;
    GameEvents? _events;

    public bool Running => _fade.Running;

    protected override void Awake()
    {
        var v = SceneFields.Require(this, veil, nameof(veil));
        v.raycastTarget = false;
        v.SceneObject.SetActive(false);
        _events = GameEvents.For(Engine);
        _events.ScreenShown += ScreenShown;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
            _events.ScreenShown -= ScreenShown;
    }

    void ScreenShown(ScreenKind screen)
    {
        var before = _shown;
        _shown = screen;
        if (before == null || before == screen)
            return;
        _from = before == ScreenKind.Levels ? menuColour : playColour;
        _fade.Play(Engine.Tweens, 1f, 0f, Seconds, Ease.InOutQuad);
        _fading = true;
        veil!.color = _from;
        veil.SceneObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!_fading || veil == null)
            return;
        veil.color = _from.WithAlpha(_fade.Value);
        if (_fade.Running)
            return;
        veil.SceneObject.SetActive(false);
        _fading = false;
    }
}

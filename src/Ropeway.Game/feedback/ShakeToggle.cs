using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>The pause popup's switch for the death shake, kept in the stored settings.</summary>
public sealed class ShakeToggle : Component
{
    public Toggle? toggle;

    protected override void Awake()
    {
        var t = SceneFields.Require(this, toggle, nameof(toggle));
        t.SetIsOnWithoutNotify(FeelSettings.Shake(Engine.Settings));
        t.onValueChanged.AddListener(Changed);
    }

    // The popup may be opened after the setting changed elsewhere (another run, a test).
    protected override void OnEnable() => toggle?.SetIsOnWithoutNotify(FeelSettings.Shake(Engine.Settings));

    void Changed(bool on) => FeelSettings.SetShake(Engine.Settings, on);
}

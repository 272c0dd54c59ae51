using BrannoxCore.AndroidPlugins.Helpers;
using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Diagnostics;

/// <summary>
/// The testers' plugin panel: asks our Android plugin for its greeting and whether Play Games is
/// installed, and shows the answer in one text field.
/// </summary>
public sealed class UITest : Component
{
    public const string Yes = "Yes";
    public const string No = "No";

    public Button? btnGetInfo;
    public Button? btnCheckGPGS;
    public Text? txtInfo;

    protected override void Awake()
    {
        // All three are checked first, so a panel with one of them missing has no buttons that half work.
        var getInfo = SceneFields.Require(this, btnGetInfo, nameof(btnGetInfo));
        var checkGpgs = SceneFields.Require(this, btnCheckGPGS, nameof(btnCheckGPGS));
        SceneFields.Require(this, txtInfo, nameof(txtInfo));
        getInfo.onClick.AddListener(BtnGetInfoOnClick);
        checkGpgs.onClick.AddListener(BtnCheckGpgsOnClick);
    }

    // Off Android, or without the plugin, there is no greeting: the field goes empty rather than
    // keeping an answer from before.
    void BtnGetInfoOnClick() => txtInfo!.text = AndroidUtils.HelloWorld() ?? "";

    void BtnCheckGpgsOnClick() => txtInfo!.text = AndroidUtils.IsHasGooglePlayService() ? Yes : No;
}

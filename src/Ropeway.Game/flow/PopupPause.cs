using Ropeway.Game.Data;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>
/// The pause popup. It stops nothing: people already on the rope keep sliding beneath it.
/// </summary>
public sealed class PopupPause : UIScreen
{
    public Button? btnHome;
    public Button? btnResume;
    public Button? btnReset;

    protected override void Awake()
    {
        base.Awake();
        SceneFields.Require(this, btnReset, nameof(btnReset)).onClick.AddListener(BtnResetOnClick);
        SceneFields.Require(this, btnResume, nameof(btnResume)).onClick.AddListener(BtnResumeOnClick);
        SceneFields.Require(this, btnHome, nameof(btnHome)).onClick.AddListener(BtnHomeOnClick);
    }

    public void BtnResetOnClick() => GameManager.instance!.Play(DataManager.GetPlayerData().currentLevel);

    /// <summary>Only switches the popup off; it stays centred until the next hide moves it back.</summary>
    public void BtnResumeOnClick()
    {
        SceneObject.SetActive(false);
        GameEvents.For(Engine).RaisePopupChanged(PopupKind.Pause, false);
    }

    public override void Show(bool isShow = true)
    {
        bool was = SceneObject.ActiveSelf;
        base.Show(isShow);
        if (was != isShow)
            GameEvents.For(Engine).RaisePopupChanged(PopupKind.Pause, isShow);
    }

    public void BtnHomeOnClick() => GameManager.instance!.ShowHome();
}

using Ropeway.Game.Data;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>The end of a level, won or lost. Showing it for a won level unlocks the next one.</summary>
public sealed class PopupGameOver : UIScreen
{
    public const string CompleteTitle = "Level Complete";
    public const string LostTitle = "Game Over";

    public Text? txtTitle;
    public Button? btnNextLevel;
    public Button? btnHome;
    public Button? btnReplay;

    /// <summary>Whether the popup reports a completed level; set just before it is shown.</summary>
    public bool IsComplete;

    protected override void Awake()
    {
        base.Awake();
        SceneFields.Require(this, txtTitle, nameof(txtTitle));
        SceneFields.Require(this, btnNextLevel, nameof(btnNextLevel)).onClick.AddListener(btnNextLevelOnClick);
        SceneFields.Require(this, btnHome, nameof(btnHome)).onClick.AddListener(btnHomeOnClick);
        SceneFields.Require(this, btnReplay, nameof(btnReplay)).onClick.AddListener(BtnReplayOnClick);
    }

    public bool IsShow() => SceneObject.ActiveInHierarchy;

    public override void Show(bool isShow = true)
    {
        bool was = SceneObject.ActiveSelf;
        base.Show(isShow);
        if (was != isShow)
            GameEvents.For(Engine).RaisePopupChanged(PopupKind.GameOver, isShow);
        if (!isShow)
            return;

        var playerData = DataManager.GetPlayerData();
        txtTitle!.text = IsComplete ? CompleteTitle : LostTitle;
        btnNextLevel!.SceneObject.SetActive(IsComplete && playerData.currentLevel < DataManager.instance!.gameConfig.totalLevel);
        if (IsComplete)
            playerData.SetUnlockLevel(playerData.currentLevel + 1);
    }

    public void btnNextLevelOnClick()
    {
        int next = DataManager.GetPlayerData().currentLevel + 1;
        // The button is hidden after the last level, but a stray click must not ask for a level that is not there.
        if (next > DataManager.instance!.gameConfig.totalLevel)
            GameManager.instance!.ShowHome();
        else
            GameManager.instance!.Play(next);
    }

    public void btnHomeOnClick() => GameManager.instance!.ShowHome();

    public void BtnReplayOnClick() => GameManager.instance!.Play(DataManager.GetPlayerData().currentLevel);
}

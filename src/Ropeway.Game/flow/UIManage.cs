using Ropeway.Game.Analytics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>
/// The screen switchboard: which screens and popups are visible, and the screen views reported.
/// Home, level list and in-game screen exclude each other; showing one hides both popups.
/// </summary>
public sealed class UIManage : Component
{
    /// <summary>The play field, shown and hidden with the in-game screen.</summary>
    public SceneObject? gameObjects;

    public UIHome? uiHome;
    public UILevels? uILevels;
    public UIMain? uiMain;
    public PopupGameOver? popupGameOver;
    public PopupPause? popupPause;

    // The game opens on the home screen. The screens must have woken before this, or their
    // hidden places would be read after this has already moved them.
    protected override void Awake()
    {
        SceneFields.Require(this, gameObjects, nameof(gameObjects));
        SceneFields.Require(this, uiHome, nameof(uiHome));
        SceneFields.Require(this, uILevels, nameof(uILevels));
        SceneFields.Require(this, uiMain, nameof(uiMain));
        SceneFields.Require(this, popupGameOver, nameof(popupGameOver));
        SceneFields.Require(this, popupPause, nameof(popupPause));
        ShowHome(true);
    }

    public void ShowHome(bool isShow = true)
    {
        if (isShow)
        {
            ShowMain(false);
            ShowLevels(false);
            HideAllPopup();
        }

        uiHome!.Show(isShow);
        if (!isShow)
            return;
        FirebaseAnalyticsHelper.SetCurrentScreen(SceneName.HomeScene);
        GameEvents.For(Engine).RaiseScreenShown(ScreenKind.Home);
    }

    public void ShowMain(bool isShow = true)
    {
        if (isShow)
        {
            ShowHome(false);
            ShowLevels(false);
            HideAllPopup();
        }

        uiMain!.Show(isShow);
        gameObjects!.SetActive(isShow);
        if (!isShow)
            return;
        FirebaseAnalyticsHelper.SetCurrentScreen(SceneName.PlayScene);
        GameEvents.For(Engine).RaiseScreenShown(ScreenKind.Play);
    }

    /// <summary>Reports the level list whether it shows or hides, so the last report always names the visible screen.</summary>
    public void ShowLevels(bool isShow = true)
    {
        if (isShow)
        {
            ShowHome(false);
            ShowMain(false);
            HideAllPopup();
        }

        uILevels!.Show(isShow);
        FirebaseAnalyticsHelper.SetCurrentScreen(SceneName.LevelsScene);
        if (isShow)
            GameEvents.For(Engine).RaiseScreenShown(ScreenKind.Levels);
    }

    /// <summary>Shows the popup over whatever is visible; nothing else changes.</summary>
    public void ShowPopupGameOver(bool isComplete)
    {
        popupGameOver!.IsComplete = isComplete;
        popupGameOver.Show(true);
    }

    public bool IsShowPopupGameOver() => popupGameOver!.IsShow();

    public void ShowSuggest(bool isShow) => uiMain!.ShowSuggest(isShow);

    public void PauseGame() => popupPause!.Show(true);

    /// <summary>
    /// The back gesture (Esc on the desktop, the back button on a phone): closes the pause popup,
    /// leaves the game-over popup and the level list for home, and pauses a level in play.
    /// False on the home screen, where there is nowhere to go back to.
    /// </summary>
    public bool Back()
    {
        if (popupPause != null && popupPause.SceneObject.ActiveInHierarchy)
        {
            popupPause.BtnResumeOnClick();
            return true;
        }

        if (popupGameOver != null && popupGameOver.IsShow())
        {
            ShowHome(true);
            return true;
        }

        if (uILevels != null && uILevels.SceneObject.ActiveInHierarchy)
        {
            ShowHome(true);
            return true;
        }

        if (uiMain != null && uiMain.SceneObject.ActiveInHierarchy)
        {
            PauseGame();
            return true;
        }

        return false;
    }

    void HideAllPopup()
    {
        popupGameOver!.Show(false);
        popupPause!.Show(false);
    }
}

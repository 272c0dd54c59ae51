using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>The in-game screen: the pause button and the hint shown while the rope is ready.</summary>
public sealed class UIMain : UIScreen
{
    public Button? btnPause;

    /// <summary>The hint; its wording is scene data.</summary>
    public Text? suggestTouch;

    protected override void Awake()
    {
        base.Awake();
        SceneFields.Require(this, btnPause, nameof(btnPause)).onClick.AddListener(btnPauseOnClick);
        SceneFields.Require(this, suggestTouch, nameof(suggestTouch));
    }

    protected override void Start() => suggestTouch!.SceneObject.SetActive(false);

    /// <summary>Every level starts without the hint.</summary>
    public override void Show(bool isShow = true)
    {
        base.Show(isShow);
        if (isShow)
            suggestTouch!.SceneObject.SetActive(false);
    }

    public void ShowSuggest(bool isShow)
    {
        var hint = suggestTouch!.SceneObject;
        if (hint.ActiveInHierarchy != isShow)
            hint.SetActive(isShow);
    }

    public void btnPauseOnClick() => GameManager.instance!.PauseGame();
}

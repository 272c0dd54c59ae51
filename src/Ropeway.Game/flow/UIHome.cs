using Ropeway.Platform.UI;

namespace Ropeway.Game.Flow;

/// <summary>The home screen: play the highest unlocked level, or pick one from the list.</summary>
public sealed class UIHome : UIScreen
{
    public Button? btnPlay;
    public Button? btnChooseLevels;

    protected override void Awake()
    {
        base.Awake();
        SceneFields.Require(this, btnPlay, nameof(btnPlay)).onClick.AddListener(btnPlayOnClick);
        SceneFields.Require(this, btnChooseLevels, nameof(btnChooseLevels)).onClick.AddListener(btnChooseLevelsOnClick);
    }

    // The switchboard has already centred this panel by now, so its hidden place becomes the
    // centre too: hiding home only switches it off.
    protected override void Start() => origLocalPosition = Transform.LocalPosition;

    public void btnPlayOnClick() => GameManager.instance!.Play(-1);

    public void btnChooseLevelsOnClick() => GameManager.instance!.ChooseLevels();
}

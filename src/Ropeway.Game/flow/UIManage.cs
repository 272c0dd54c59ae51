using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>The screen switchboard: which screens and popups are visible, and the screen views reported.</summary>
public sealed class UIManage : Component
{
    /// <summary>The play field, shown and hidden with the in-game screen.</summary>
    public SceneObject? gameObjects;

    public void ShowPopupGameOver(bool isComplete)
    {
    }

    public bool IsShowPopupGameOver() => false;

    public void ShowSuggest(bool isShow)
    {
    }
}

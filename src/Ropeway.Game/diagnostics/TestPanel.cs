using Ropeway.Platform.Scene;

namespace Ropeway.Game.Diagnostics;

/// <summary>
/// A testers' panel that buttons open and close from the scene data. Unlike the game's screens
/// it only switches on and off: it never moves and never counts as the screen being shown.
/// </summary>
public sealed class TestPanel : Component
{
    public void Show(bool isShow) => SceneObject.SetActive(isShow);
}

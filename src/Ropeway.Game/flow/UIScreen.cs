using System.Numerics;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>
/// A panel of the one scene: shown by switching it on and centring it in its parent, hidden by
/// switching it off and moving it back to where the scene data placed it.
/// </summary>
public abstract class UIScreen : Component
{
    /// <summary>The screen shown most recently on this thread's game.</summary>
    [ThreadStatic]
    public static UIScreen? screenActive;

    /// <summary>Where the panel stood when it was created: its hidden place.</summary>
    protected Vector3 origLocalPosition;

    protected override void Awake() => origLocalPosition = Transform.LocalPosition;

    public virtual void Show(bool isShow = true)
    {
        SceneObject.SetActive(isShow);
        Transform.LocalPosition = isShow ? Vector3.Zero : origLocalPosition;
        if (isShow)
            screenActive = this;
    }
}

using Ropeway.Platform.Scene;

namespace Ropeway.Game.Feedback;

/// <summary>Keeps this object shown exactly while another one is: a backing plate that follows its hint.</summary>
public sealed class ShowWith : Component
{
    /// <summary>The object whose visibility this one copies.</summary>
    public SceneObject? follow;

    /// <summary>What is switched; it must not be this component's own object, which would stop it looking.</summary>
    public SceneObject? target;

    protected override void LateUpdate()
    {
        if (follow == null || target == null)
            return;
        bool shown = follow.ActiveInHierarchy;
        if (target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}

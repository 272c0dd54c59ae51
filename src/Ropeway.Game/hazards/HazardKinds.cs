using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Hazards;

/// <summary>Names the hazard a "Danger" collider belongs to, from the script that drives it.</summary>
public static class HazardKinds
{
    /// <summary>
    /// The kind of hazard <paramref name="danger"/> is part of. A danger with no driving script
    /// above it is a fixed blade: that is what the static spikes are.
    /// </summary>
    public static HazardKind Of(SceneObject danger)
    {
        if (danger.GetComponentInParent<BulletCannon>() != null)
            return HazardKind.CannonBall;
        if (danger.GetComponentInParent<GearScript>() != null)
            return HazardKind.Gear;
        if (danger.GetComponentInParent<BobScript>() != null)
            return HazardKind.Pendulum;
        if (danger.GetComponentInParent<GateScript>() != null)
            return HazardKind.Gate;
        if (danger.GetComponentInParent<RockfallScript>() != null)
            return HazardKind.Rockfall;
        return HazardKind.Blade;
    }
}

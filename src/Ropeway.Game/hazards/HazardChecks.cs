using System.Numerics;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Hazards;

/// <summary>
/// What a hazard needs of its layout to run at all, checked when the level is loaded: tweens
/// need a positive duration and waits cannot be negative, and a cannon needs its muzzle away
/// from its origin, or every bullet would fly in no direction and never be recycled.
/// </summary>
public static class HazardChecks
{
    /// <summary>Throws a <see cref="ContentException"/> at the faulty value of a hazard component; other components pass.</summary>
    public static void Check(LayoutComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Type == typeof(GearScript))
            CheckGear(component);
        else if (component.Type == typeof(BobScript))
            CheckPendulum(component);
        else if (component.Type == typeof(CannonScript))
            CheckCannon(component);
        else if (component.Type == typeof(GateScript))
            CheckGate(component);
        else if (component.Type == typeof(RockfallScript))
            CheckRockfall(component);
    }

    // A dwell may be skipped; a motion must take time, or its tween cannot run.
    static void CheckGate(LayoutComponent gate)
    {
        Dwell(gate, nameof(GateScript.timeShut), "the gate stays shut");
        Dwell(gate, nameof(GateScript.timeOpen), "the gate stays open");
        Period(gate, nameof(GateScript.timeSlide), "the gate's bar slides");
    }

    static void CheckRockfall(LayoutComponent rock)
    {
        Dwell(rock, nameof(RockfallScript.timeWait), "the boulder waits after it is set off");
        Period(rock, nameof(RockfallScript.timeFall), "the boulder's fall");
    }

    static void Dwell(LayoutComponent component, string field, string what)
    {
        if (!(component.Value<float>(field) >= 0f))
            throw component.Fail(field, $"{what} for {component.Type.Name}.{field} seconds, which must be 0 or more");
    }

    static void CheckGear(LayoutComponent gear)
    {
        Period(gear, nameof(GearScript.timeLocalRotate), "the gear's spin");
        switch (gear.Value<GearScript.Type>(nameof(GearScript.type)))
        {
            case GearScript.Type.Rotation:
                Period(gear, nameof(GearScript.timeRotate), "an orbiting gear's orbit");
                break;
            case GearScript.Type.Move:
                Period(gear, nameof(GearScript.timeMove), "a travelling gear's leg");
                foreach (var end in (string[])[nameof(GearScript.tfA), nameof(GearScript.tfB)])
                {
                    if (gear.Value<object>(end) == null)
                        throw gear.Fail(end, $"a travelling gear needs both {nameof(GearScript.tfA)} and {nameof(GearScript.tfB)}: the points it travels between");
                }

                break;
        }
    }

    static void CheckPendulum(LayoutComponent bob)
    {
        if (bob.Value<int>(nameof(BobScript.maxAngle)) != 0)
            Period(bob, nameof(BobScript.time), "a swinging pendulum's swing");
    }

    static void CheckCannon(LayoutComponent cannon)
    {
        if (cannon.Value<float>(nameof(CannonScript.speedFire)) == 0f)
            throw cannon.Fail(nameof(CannonScript.speedFire), "a cannon's bullets need a speed: at 0 they never fly their 20 units and are never recycled");
        var muzzle = cannon.Referenced(nameof(CannonScript.tfPointFire));
        if (muzzle == null)
            return;
        var direction = Vector3.Normalize(muzzle.PositionInLayout - cannon.Owner.PositionInLayout);
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
        {
            var problem = $"the muzzle '{muzzle.Name}' sits on the cannon's own origin, so its bullets would have no direction; move the muzzle along the barrel";
            // The muzzle's own position is the nearer fault when the layout moved it there.
            if (muzzle != cannon.Owner && muzzle.PositionGiven is var (file, pointer))
                throw new ContentException(file, pointer, LayoutComponent.Describe(muzzle.LocalPosition), problem);
            throw cannon.Fail(nameof(CannonScript.tfPointFire), problem);
        }
    }

    static void Period(LayoutComponent component, string field, string what)
    {
        if (!(component.Value<float>(field) > 0f))
            throw component.Fail(field, $"{what} lasts {component.Type.Name}.{field} seconds, which must be more than 0");
    }
}

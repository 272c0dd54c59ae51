using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Hazards;

/// <summary>
/// Fires a bullet from the pool every <see cref="timeFire"/> seconds, from the muzzle and away
/// from the cannon's origin. Bullets live at the scene root and outlive the cannon.
/// </summary>
public sealed class CannonScript : Component
{
    /// <summary>Idle bullets made ahead when the cannon starts.</summary>
    public const int BulletsAhead = 2;

    /// <summary>Seconds between shots.</summary>
    public float timeFire = 1f;

    /// <summary>World units per second given to every bullet.</summary>
    public float speedFire = 1f;

    /// <summary>The muzzle: bullets start here and fly away from the cannon's origin through it.</summary>
    [Required]
    public Transform? tfPointFire;

    /// <summary>The bullet's template; its root carries a <see cref="BulletCannon"/>.</summary>
    [Required]
    public Template? bulletCannon;

    /// <summary>Seconds gathered since the last shot.</summary>
    public float tmpTimeFire;

    protected override void Start() => ObjectPool.For(Scene).CreatePool(bulletCannon!, BulletsAhead);

    protected override void Update()
    {
        tmpTimeFire += Engine.Clock.DeltaTime;
        if (tmpTimeFire < timeFire)
            return;
        // The excess is dropped, not carried over: at most one shot a frame, a little more than timeFire apart.
        tmpTimeFire = 0f;
        Fire();
    }

    void Fire()
    {
        var bullet = ObjectPool.For(Scene).Spawn<BulletCannon>(bulletCannon!);
        var muzzle = tfPointFire!.Position;
        var direction = Vector3.Normalize(muzzle - Transform.Position);
        bullet.Fire(muzzle, direction, speedFire);
        GameEvents.For(Engine).RaiseCannonFired(muzzle);
    }
}

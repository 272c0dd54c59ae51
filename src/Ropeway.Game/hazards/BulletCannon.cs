using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Hazards;

/// <summary>
/// A cannon's bullet: flies straight at constant speed from where it was fired and goes back to
/// the pool once it is more than <see cref="Range"/> units from there. It passes through
/// everything; it kills only through the "Danger" collider of its template.
/// </summary>
public sealed class BulletCannon : Component
{
    /// <summary>World units from the muzzle past which a bullet is done.</summary>
    public const float Range = 20f;

    public Vector3 direction;

    public float speed;

    public bool isFiring;

    public Vector3 positionStart;

    /// <summary>Puts the bullet at the muzzle and starts its flight along the unit vector <paramref name="mDirection"/>.</summary>
    public void Fire(Vector3 positionPointFire, Vector3 mDirection, float mSpeed)
    {
        Transform.SetPosition(positionPointFire);
        positionStart = positionPointFire;
        direction = mDirection;
        speed = mSpeed;
        isFiring = true;
    }

    protected override void Update()
    {
        if (!isFiring)
            return;
        // Along the bullet's own axes, turned but not scaled; the pool hands it out unrotated, so this is world space.
        var step = direction * (speed * Engine.Clock.DeltaTime);
        Transform.Position += Transform.TransformDirection(step);
    }

    protected override void LateUpdate()
    {
        if (isFiring && Vector3.Distance(positionStart, Transform.Position) > Range)
            ObjectPool.For(Scene).Recycle(SceneObject);
    }

    // Recycling switches the bullet off; so does anything else that does, and either way it stops where it is.
    protected override void OnDisable() => isFiring = false;
}

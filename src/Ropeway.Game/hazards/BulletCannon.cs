using System.Numerics;
using Ropeway.Game.Util;
using Ropeway.Platform.Pool;
using Ropeway.Platform.Scene;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Hazards;

/// <summary>
/// A cannon's bullet: flies straight at constant speed from where it was fired and goes back to
/// the pool once it is more than <see cref="Range"/> units from there, or sooner once it has
/// flown off the screen. It passes through everything; it kills only through the "Danger"
/// collider of its template.
/// </summary>
public sealed class BulletCannon : Component
{
    /// <summary>World units from the muzzle past which a bullet is done.</summary>
    public const float Range = 20f;

    /// <summary>How far past the screen's edge a bullet may be before it counts as gone: its own size and some.</summary>
    public const float OffScreenMargin = 1f;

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
        if (isFiring && (Vector3.Distance(positionStart, Transform.Position) > Range || LeftTheScreen()))
            ObjectPool.For(Scene).Recycle(SceneObject);
    }

    /// <summary>Outside the camera's view and still flying away from it: a straight flight never comes back.</summary>
    bool LeftTheScreen()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null)
            return false;
        var at = Transform.Position;
        var centre = camera.Transform.Position;
        float halfH = ScreenUtils.GetHeight(camera) * 0.5f + OffScreenMargin;
        float halfW = ScreenUtils.GetWidth(camera) * 0.5f + OffScreenMargin;
        float dx = at.X - centre.X, dy = at.Y - centre.Y;
        bool outside = MathF.Abs(dx) > halfW || MathF.Abs(dy) > halfH;
        return outside && direction.X * dx + direction.Y * dy > 0f;
    }

    // Recycling switches the bullet off; so does anything else that does, and either way it stops where it is.
    protected override void OnDisable() => isFiring = false;
}

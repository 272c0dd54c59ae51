/*
 * Runs the flash, shake and tumble that follow a death, each driven by its own Motion, and throws
 * a one-off burst of particles. Died picks the targets and starts the motions; Apply then reads
 * their values each frame and writes them to sprite colours, the camera's shake offset and the
 * victim's parts. What gets changed is remembered first, so colours and offset can be put back
 * when a motion ends or Reset is called. Apply has to be called once more after Running turns
 * false, because that call does the putting back.
 */
using System.Numerics;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Feedback;

/// <summary>
/// A death is seen: the hazard that struck lights up, a puff of specks flies off the victim,
/// the picture shakes for a moment, and the victim tumbles as it falls.
/// </summary>
public sealed class DeathFeel
{
    public const float FlashSeconds = 0.4f;
    public const float ShakeSeconds = 0.35f;

    /// <summary>How far the picture moves at the start of a shake, in world units.</summary>
    public const float ShakeAmplitude = 0.16f;

    public const int BurstCount = 20;
    public const float BurstLifetime = 0.8f;

    /// <summary>Turns the victim makes on its way down, starting when the fall does.</summary>
    public const float TumbleDegrees = 540f;

    readonly Motion _flash = new();
    readonly Motion _shake = new();
    readonly Motion _tumble = new();
    readonly Collider2D?[] _near = new Collider2D?[8];
    readonly List<SpriteRenderer> _hazardSprites = [];
    /// <summary>
    /// Runs parallel to _hazardSprites: the same index holds that sprite's colour from before the
    /// flash, so both lists must be filled and cleared together.
    /// </summary>
    readonly List<Color> _hazardColours = [];
    readonly List<Transform> _victimParts = [];
    /// <summary>
    /// Parallel to _victimParts: local positions taken before the tumble, from which each frame's
    /// pose is worked out afresh.
    /// </summary>
    readonly List<Vector3> _victimRest = [];
    readonly List<SpriteRenderer> _scratch = [];
    EngineCamera? _camera;
    bool _shaking;
    bool _tumbling;
    float _shakeClock;

    /// <summary>
    /// Covers the three motions only; burst particles may still be flying when this is false.
    /// </summary>
    public bool Running => _flash.Running || _shake.Running || _tumble.Running;

    /// <summary>Whether a shake is under way now.</summary>
    public bool Shaking => _shake.Running;

    /// <summary>
    /// Puts the hazard's colours and the camera offset back at once, without waiting for Apply. The
    /// victim's parts are only forgotten, left in whatever pose they had reached.
    /// </summary>
    public void Reset()
    {
        RestoreHazard();
        _flash.Stop(0f);
        StopShake();
        _tumble.Stop(0f);
        _tumbling = false;
        _victimParts.Clear();
        _victimRest.Clear();
    }

    /// <summary>
    /// The hazard search and the burst centre on the body sprite, or on the person's own position
    /// when there is none. A null particle layer or camera just drops that effect. A further death
    /// restarts the shake at full strength, and moves the flash to the hazard found near the new
    /// victim.
    /// </summary>
    public void Died(PersonScript person, TweenSystem tweens, ParticleLayer? particles, EngineCamera? camera, bool shake)
    {
        var at = person.Transform.Position;
        var body = person.spriteRenderer;
        var centre = body != null ? body.Transform.Position : at;
        FindHazard(person.Engine.Physics, new Vector2(centre.X, centre.Y));
        if (_hazardSprites.Count > 0)
            _flash.Play(tweens, 1f, 0f, FlashSeconds, Ease.OutQuad);

        if (particles != null)
            Burst(particles, new Vector2(centre.X, centre.Y), body?.color ?? Palette.Flash);

        if (shake && camera != null)
        {
            _camera = camera;
            _shaking = true;
            _shakeClock = 0f;
            _shake.Play(tweens, 1f, 0f, ShakeSeconds, Ease.Linear);
        }

        // Only the first victim tumbles: a second death in the same moment just falls.
        if (!_tumbling)
        {
            _victimParts.Clear();
            _victimRest.Clear();
            var t = person.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var part = t.GetChild(i);
                _victimParts.Add(part);
                _victimRest.Add(part.LocalPosition);
            }

            _tumbling = true;
            _tumble.Play(tweens, 0f, 1f, LevelScript.FallDuration, Ease.InQuad, delay: LevelScript.FallDelay, link: person.SceneObject);
        }
    }

    public void Apply(float dt)
    {
        if (_hazardSprites.Count > 0)
        {
            // At most 0.85, so the hazard keeps some of its own colour even at the peak; with the
            // flash at 0.5, k is 0.425. The target colour borrows the sprite's own alpha, so
            // transparency does not change.
            float k = _flash.Value * 0.85f;
            for (int i = 0; i < _hazardSprites.Count; i++)
            {
                if (SceneObject.IsAlive(_hazardSprites[i]))
                    _hazardSprites[i].color = Color.Lerp(_hazardColours[i], Palette.Flash.WithAlpha(_hazardColours[i].A), k);
            }

            // The exact stored colours go back once the flash ends, and the emptied lists keep
            // this block from running again.
            if (!_flash.Running)
                RestoreHazard();
        }

        if (_shaking)
        {
            // A camera destroyed during the shake ends it early through StopShake, which checks
            // again before touching the camera.
            if (_shake.Running && _camera != null && SceneObject.IsAlive(_camera))
            {
                _shakeClock += dt;
                // Two unrelated frequencies read as a tremble rather than a swing.
                float amount = ShakeAmplitude * _shake.Value;
                // Each axis stays within the current amount: 0.16 units at the start, 0.08 halfway
                // through, since the shake value falls linearly.
                _camera.shakeOffset = new Vector2(MathF.Sin(_shakeClock * 71f), MathF.Cos(_shakeClock * 53f)) * amount;
            }
            else
            {
                StopShake();
            }
        }

        if (_tumbling)
        {
            // One and a half turns in all: a value of 0.5 gives 270 degrees, and the end at 540
            // leaves the figure upside down.
            float degrees = TumbleDegrees * _tumble.Value;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
            for (int i = 0; i < _victimParts.Count; i++)
            {
                var part = _victimParts[i];
                if (!SceneObject.IsAlive(part.SceneObject))
                    continue;
                // The parts turn about the person's own origin, so the whole figure tumbles while its collider stays put.
                part.LocalPosition = Vector3.Transform(_victimRest[i], turn);
                part.LocalRotation = turn;
            }

            // The final pose has just been written and stays; clearing the flag lets a later death
            // tumble its own victim.
            if (!_tumble.Running)
                _tumbling = false;
        }
    }

    void StopShake()
    {
        _shake.Stop(0f);
        if (_camera != null && SceneObject.IsAlive(_camera))
            _camera.shakeOffset = Vector2.Zero;
        _shaking = false;
    }

    void FindHazard(PhysicsWorld world, Vector2 centre)
    {
        // Must come before any colours are read: a hazard still lit by an earlier death would
        // otherwise have its flash colour stored as its own.
        RestoreHazard();
        int found = world.OverlapCircle(centre, 0.6f, _near);
        for (int i = 0; i < found; i++)
        {
            var danger = _near[i];
            _near[i] = null;
            // The first danger that yields sprites is the one lit. The loop still runs on to empty
            // the buffer, so no collider is held past this call.
            if (danger == null || !danger.CompareTag(Flow.Tag.Danger) || _hazardSprites.Count > 0)
                continue;
            // Climbs from the collider to the object that drives the hazard, so all the sprites
            // found beneath it light up together.
            var root = HazardRoot(danger.SceneObject);
            _scratch.Clear();
            root.GetComponentsInChildren(_scratch);
            for (int j = 0; j < _scratch.Count; j++)
            {
                _hazardSprites.Add(_scratch[j]);
                _hazardColours.Add(_scratch[j].color);
            }
        }

        for (int i = found; i < _near.Length; i++)
            _near[i] = null;
    }

    static SceneObject HazardRoot(SceneObject danger)
    {
        // The first driver found wins, in this order; with none, the struck object itself is the
        // root.
        Component? driver = danger.GetComponentInParent<GearScript>();
        driver ??= danger.GetComponentInParent<BobScript>();
        driver ??= danger.GetComponentInParent<BulletCannon>();
        return driver?.SceneObject ?? danger;
    }

    void RestoreHazard()
    {
        for (int i = 0; i < _hazardSprites.Count; i++)
        {
            if (SceneObject.IsAlive(_hazardSprites[i]))
                _hazardSprites[i].color = _hazardColours[i];
        }

        _hazardSprites.Clear();
        _hazardColours.Clear();
    }

    /// <summary>
    /// Emit hands back a reference, so the assignments below write straight into the layer's
    /// particle.
    /// </summary>
    static void Burst(ParticleLayer layer, Vector2 at, Color body)
    {
        for (int i = 0; i < BurstCount; i++)
        {
            ref var p = ref layer.Emit();
            // Even pieces fly between about 9 and 171 degrees, so upwards; odd ones are turned a
            // further 27 degrees, which can carry them to about 198, just below level on the left.
            float angle = layer.Range(0.15f, MathF.PI - 0.15f) + (i % 2 == 0 ? 0f : MathF.PI * 0.15f);
            float speed = layer.Range(2.2f, 4.5f);
            p.Position = at;
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            float s = layer.Range(0.07f, 0.14f);
            p.Size = new Vector2(s, s);
            // Of the 20 specks, 7 (0, 3, 6 up to 18) take the flash colour and 13 the victim's.
            p.Color = i % 3 == 0 ? Palette.Flash : body;
            p.Shape = i % 2 == 0 ? SpriteShape.Circle : SpriteShape.Rectangle;
            p.Spin = layer.Range(-360f, 360f);
            p.Drag = 1.5f;
            p.GravityScale = 0.9f;
            p.Lifetime = BurstLifetime * layer.Range(0.7f, 1f);
        }
    }
}

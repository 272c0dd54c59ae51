/*
 * Turns game events into decorative motion on the running level. Awake subscribes to GameEvents
 * and to the static RopeTarget.onReady; the handlers start motion in the rope, death and arrival
 * helpers, and LateUpdate calls Apply on all three. The rope and arrival helpers hold the same
 * LevelParts, which LevelStarted fills and Forget empties, so the level's objects are looked up
 * once per start. A win throws confetti at once and again through a delayed call.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Feedback;

/// <summary>
/// Answers the moments of play with motion: the rope's grab and snap, deaths, arrivals and the
/// won level's confetti. It only listens and decorates; no rule waits for it.
/// </summary>
public sealed class PlayFeel : Component
{
    /// <summary>Seconds between the two waves of confetti.</summary>
    public const float SecondWaveDelay = 0.35f;

    /// <summary>The layer the specks and confetti are drawn in.</summary>
    public ParticleLayer? particles;

    /// <summary>The layer the confetti rains in, over the popup.</summary>
    public ParticleLayer? confetti;

    /// <summary>
    /// Handed to the helpers at construction, so it is refilled in place and never replaced.
    /// </summary>
    readonly LevelParts _parts = new();
    readonly RopeFeel _rope;
    readonly DeathFeel _death = new();
    readonly ArrivalFeel _arrival;
    readonly Action _secondWave;
    Tween _wave;
    GameEvents? _events;

    /// <summary>
    /// Field initialisers cannot read _parts, so the helpers that need it are built here; the
    /// delegate is kept so that each win reuses it.
    /// </summary>
    public PlayFeel()
    {
        _rope = new RopeFeel(_parts);
        _arrival = new ArrivalFeel(_parts);
        _secondWave = SecondWave;
    }

    public LevelParts Parts => _parts;

    public DeathFeel Death => _death;

    /// <summary>Whether any of the play field's motions is still under way.</summary>
    public bool Running => _rope.Running || _death.Running || _arrival.Running || _wave.IsActive || Live(particles) || Live(confetti);

    static bool Live(ParticleLayer? layer) => layer != null && layer.LiveCount > 0;

    protected override void Awake()
    {
        _events = GameEvents.For(Engine);
        _events.LevelStarted += LevelStarted;
        _events.RopeGrabbed += RopeGrabbed;
        _events.RopeReleased += RopeReleased;
        _events.RopeSnapped += RopeSnapped;
        _events.PersonDied += PersonDied;
        _events.PersonArrived += PersonArrived;
        _events.PersonPickedUp += PersonPickedUp;
        _events.LevelEnded += LevelEnded;
        _events.ScreenShown += ScreenShown;
        // A static event keeps this component reachable until OnDestroy takes the handler off
        // again.
        RopeTarget.onReady += RopeReady;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.LevelStarted -= LevelStarted;
            _events.RopeGrabbed -= RopeGrabbed;
            _events.RopeReleased -= RopeReleased;
            _events.RopeSnapped -= RopeSnapped;
            _events.PersonDied -= PersonDied;
            _events.PersonArrived -= PersonArrived;
            _events.PersonPickedUp -= PersonPickedUp;
            _events.LevelEnded -= LevelEnded;
            _events.ScreenShown -= ScreenShown;
        }

        RopeTarget.onReady -= RopeReady;
    }

    protected override void LateUpdate()
    {
        // A root that is set but no longer alive means the level object is gone; dropping it first
        // keeps the Apply calls below off destroyed objects.
        if (_parts.Root != null && !_parts.IsAlive)
            Forget();
        _rope.Apply();
        _arrival.Apply();
        _death.Apply(Engine.Clock.DeltaTime);
    }

    TweenSystem Tweens => Engine.Tweens;

    void LevelStarted(int level)
    {
        Forget();
        _parts.Read(GameManager.instance?.levelScript);
        // Starts from the colour the level's rope already has, so the first ease does not jump;
        // without a rope it falls back to loose.
        _rope.Reset(_parts.Rope?.color ?? Palette.RopeLoose);
        _arrival.Reset();
    }

    // Leaving the level (home, list, another level) drops whatever was still moving.
    void Forget()
    {
        // A second wave still pending would otherwise fire into the next level.
        _wave.Kill();
        _death.Reset();
        _rope.Reset(Palette.RopeLoose);
        _arrival.Reset();
        particles?.Clear();
        confetti?.Clear();
        _parts.Clear();
    }

    void ScreenShown(ScreenKind screen)
    {
        // Play is spared because LevelStarted may already have filled the parts when that screen
        // shows.
        if (screen != ScreenKind.Play)
            Forget();
    }

    void RopeGrabbed(Vector3 at) => _rope.Grabbed(Tweens);

    void RopeReleased(Vector3 at) => _rope.Released(Tweens);

    void RopeSnapped(Vector3 at) => _rope.Snapped(Tweens);

    void RopeReady(bool ready)
    {
        // The event is static, so it can arrive while no level is held here.
        if (_parts.IsAlive)
            _rope.ReadyChanged(Tweens, ready);
    }

    void PersonDied(PersonScript person, HazardKind kind) =>
        _death.Died(person, Tweens, particles, EngineCamera.MainOf(Engine), FeelSettings.Shake(Engine.Settings));

    void PersonArrived(PersonScript person, int arrived, int total) => _arrival.Arrived(Tweens, person, arrived, total);

    void PersonPickedUp(PersonScript person) => _arrival.PickedUp(Tweens, person);

    void LevelEnded(bool won)
    {
        if (!won || confetti == null || !_parts.IsAlive)
            return;
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null)
            return;
        Celebration.Pop(confetti, camera);
        _wave.Kill();
        _wave = Tweens.DelayedCall(SecondWaveDelay, _secondWave);
    }

    /// <summary>
    /// Checks everything again, since the camera or the level may have gone in the 0.35 seconds
    /// after the first wave.
    /// </summary>
    void SecondWave()
    {
        var camera = EngineCamera.MainOf(Engine);
        if (confetti != null && camera != null && _parts.IsAlive)
            Celebration.Pop(confetti, camera);
    }
}

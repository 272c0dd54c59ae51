using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Game.Feedback;

/// <summary>
/// On a level that teaches, the lesson goes on once the rope is ready: a hand presses and holds
/// on an empty spot, over and over, until the first person leaves.
/// </summary>
public sealed class HoldHint : Component
{
    /// <summary>One press, hold and lift.</summary>
    public const float BeatSeconds = 1.4f;

    /// <summary>How far the hand sinks when it presses, in world units.</summary>
    public const float PressDepth = 0.18f;

    /// <summary>Above the lands' tops, in world units: clear sky that takes a press.</summary>
    public const float Height = 2.6f;

    public Template? prefHand;

    public PlayFeel? feel;

    readonly Motion _press = new();
    SceneObject? _hand;
    Transform? _fingers;
    SpriteRenderer? _ring;
    bool _departed;
    bool _pressLoop;
    GameEvents? _events;

    /// <summary>The hand, while it is shown.</summary>
    public SceneObject? Hand => _hand != null && SceneObject.IsAlive(_hand) && _hand.ActiveSelf ? _hand : null;

    protected override void Awake()
    {
        SceneFields.Require(this, prefHand, nameof(prefHand));
        SceneFields.Require(this, feel, nameof(feel));
        _events = GameEvents.For(Engine);
        _events.LevelStarted += LevelStarted;
        _events.PersonDeparted += PersonDeparted;
        RopeTarget.onReady += RopeReady;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.LevelStarted -= LevelStarted;
            _events.PersonDeparted -= PersonDeparted;
        }

        RopeTarget.onReady -= RopeReady;
    }

    void LevelStarted(int level)
    {
        _departed = false;
        _hand = null;
        _press.Stop(0f);
    }

    void PersonDeparted(PersonScript person)
    {
        _departed = true;
        Hide();
    }

    void RopeReady(bool ready)
    {
        var parts = feel!.Parts;
        if (!ready || _departed)
        {
            Hide();
            return;
        }

        if (parts.Tutorial == null || !parts.IsAlive || parts.Level is not { } level)
            return;
        if (_hand == null || !SceneObject.IsAlive(_hand))
        {
            _hand = prefHand!.Instantiate(Scene, parts.Root!.Transform);
            _fingers = _hand.Find("Hand")?.Transform;
            _ring = _hand.Find("Press")?.GetComponent<SpriteRenderer>();
        }

        var input = InputController.instance;
        _hand.Transform.Position = Spot(level, p => input != null && input.OverCollider(p));
        _hand.SetActive(true);
        _press.Play(Engine.Tweens, 0f, 1f, BeatSeconds, Ease.Linear, link: _hand);
        _pressLoop = true;
    }

    // Across the gap between the lands, the middle first: the first of these that no collider
    // covers is where the hand presses.
    static readonly float[] s_across = [0.5f, 0.3f, 0.7f, 0.2f, 0.8f];

    /// <summary>
    /// Well above the gap between the two lands, where a press sends people: the middle, or the
    /// nearest place beside it that no rock or hazard covers, since a press on a collider sends
    /// nobody and a hand shown there would teach the wrong press.
    /// </summary>
    public static Vector3 Spot(LevelScript level, Func<Vector3, bool> covered)
    {
        var a = level.startLandScript?.Transform.Position ?? Vector3.Zero;
        var b = level.endLandScript?.Transform.Position ?? Vector3.Zero;
        float y = MathF.Max(a.Y, b.Y) + Height;
        foreach (float t in s_across)
        {
            var spot = new Vector3(a.X + (b.X - a.X) * t, y, 0f);
            if (!covered(spot))
                return spot;
        }

        return new Vector3((a.X + b.X) * 0.5f, y, 0f);
    }

    void Hide()
    {
        _pressLoop = false;
        _press.Stop(0f);
        if (_hand != null && SceneObject.IsAlive(_hand))
            _hand.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!_pressLoop || Hand == null)
            return;
        if (!_press.Running)
            _press.Play(Engine.Tweens, 0f, 1f, BeatSeconds, Ease.Linear, link: _hand);
        // Down and holding for most of a beat, then up: the ring swells while the hand holds.
        float v = _press.Value;
        float down = MathF.Min(1f, v * 3f);
        if (_fingers != null)
            _fingers.LocalPosition = new Vector3(0f, -PressDepth * down, 0f);
        if (_ring != null)
        {
            _ring.drawScale = 0.6f + 0.8f * v;
            _ring.color = _ring.color.WithAlpha(0.7f * (1f - v));
        }
    }
}

using System.Numerics;
using Ropeway.Game.Analytics;
using Ropeway.Game.Data;
using Ropeway.Game.Feedback;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Camera;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Hint;

/// <summary>
/// The hint after a loss. The lost card offers it; pressing it starts the level again, as
/// Replay does, and draws the stored winning play's rope road as a faint dashed line for a few
/// seconds. Where that play had to wait for its hazards, a mark above the gap says when to
/// hold. It only shows: the pointer, the rope and the people are the player's alone.
/// </summary>
public sealed class HintGhost : Component
{
    public const float FadeInSeconds = 0.6f;

    /// <summary>How long the road stays at full strength between fading in and out.</summary>
    public const float ShowSeconds = 5f;

    public const float FadeOutSeconds = 1.4f;

    /// <summary>The road at full strength: faint beside the rope, plain against the night sky.</summary>
    public const float GhostAlpha = 0.55f;

    public const string EventName = "hint_shown";
    public const string LevelParameter = "level";

    public const string Holding = "HOLD";
    public const string GetReady = "GET READY";
    // Beside the standing "Hold to send people across", a plain "wait" would contradict it; this
    // says the same thing with the timing in it.
    public const string Waiting = "HOLD WHEN LIT";

    public Template? prefGhost;

    public PopupGameOver? popup;

    /// <summary>The lost card's hint button; shown only on the lost face of a level that has a hint.</summary>
    public Button? btnHint;

    readonly Motion _fade = new();
    readonly HoldSchedule _schedule = new();
    GameEvents? _events;
    SceneObject? _ghost;
    LineRenderer? _line;
    SceneObject? _mark;
    SpriteRenderer? _fill;
    SpriteRenderer? _ring;
    SpriteRenderer? _closing;
    TextRenderer? _label;
    Color _lineColor;
    double _levelStart;
    int _startedLevel;
    bool _fadingOut;
    bool _departed;

    /// <summary>The hint of the attempt under way; null when the player asked for none.</summary>
    public LevelHint? Shown { get; private set; }

    /// <summary>The dashed road, while this attempt's hint lives.</summary>
    public LineRenderer? Ghost => IsAlive ? _line : null;

    /// <summary>The hold mark, while it is shown.</summary>
    public SceneObject? Mark => IsAlive && _mark is { ActiveSelf: true } ? _mark : null;

    public HoldSchedule Schedule => _schedule;

    bool IsAlive => _ghost != null && SceneObject.IsAlive(_ghost) && !_ghost.IsDestroying;

    float Now => (float)(Engine.Clock.Time - _levelStart);

    protected override void Awake()
    {
        SceneFields.Require(this, prefGhost, nameof(prefGhost));
        SceneFields.Require(this, popup, nameof(popup));
        SceneFields.Require(this, btnHint, nameof(btnHint)).onClick.AddListener(BtnHintOnClick);
        _events = GameEvents.For(Engine);
        _events.LevelStarted += LevelStarted;
        _events.LevelEnded += LevelEnded;
        _events.PersonDeparted += PersonDeparted;
        _events.PopupChanged += PopupChanged;
        RopeTarget.onReady += RopeReady;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.LevelStarted -= LevelStarted;
            _events.LevelEnded -= LevelEnded;
            _events.PersonDeparted -= PersonDeparted;
            _events.PopupChanged -= PopupChanged;
        }

        RopeTarget.onReady -= RopeReady;
    }

    void PopupChanged(PopupKind kind, bool shown)
    {
        if (kind != PopupKind.GameOver || !shown)
            return;
        int level = DataManager.GetPlayerData().currentLevel;
        btnHint!.SceneObject.SetActive(!popup!.IsComplete && HintFiles.Exists(Engine.Content, level));
    }

    /// <summary>Starts the level again, as Replay does, with its hint; a hint file that cannot be read is logged and the level starts without it.</summary>
    public void BtnHintOnClick()
    {
        int level = DataManager.GetPlayerData().currentLevel;
        LevelHint? hint = null;
        try
        {
            hint = HintFiles.Load(Engine.Content, level);
        }
        catch (ContentException ex)
        {
            Log.Error("[Hint] " + ex.Message);
        }

        _startedLevel = 0;
        GameManager.instance!.Play(level);
        if (hint == null || _startedLevel != level || GameManager.instance.levelScript is not { } started)
            return;
        Begin(started, hint);
        FirebaseAnalyticsHelper.LogEvent(EventName, LevelParameter, level);
    }

    void Begin(LevelScript level, LevelHint hint)
    {
        Shown = hint;
        _ghost = prefGhost!.Instantiate(Scene, level.SceneObject.Transform);
        _line = _ghost.GetComponent<LineRenderer>();
        _mark = _ghost.Find("Mark");
        _fill = _mark?.Find("Fill")?.GetComponent<SpriteRenderer>();
        _ring = _mark?.Find("Ring")?.GetComponent<SpriteRenderer>();
        _closing = _mark?.Find("Closing")?.GetComponent<SpriteRenderer>();
        _label = _mark?.Find("Label")?.GetComponent<TextRenderer>();
        if (_line != null)
        {
            _lineColor = _line.color;
            _line.SetPositions(hint.route);
        }

        _schedule.Reset(hint);
        _fadingOut = false;
        _fade.Play(Engine.Tweens, 0f, 1f, FadeInSeconds, Ease.OutQuad, link: _ghost);
        Apply();
    }

    void LevelStarted(int level)
    {
        _startedLevel = level;
        _levelStart = Engine.Clock.Time;
        _departed = false;
        Shown = null;
        _ghost = null;
        _line = null;
        _mark = null;
        _fade.Stop(0f);
        _schedule.Reset(null);
    }

    // The attempt is over: its presses are no longer asked for.
    void LevelEnded(bool won)
    {
        _schedule.Reset(null);
        Apply();
    }

    void PersonDeparted(PersonScript person) => _departed = true;

    // The moments are set when the rope first lies ready; taken up and put back before anybody
    // left, they are set again.
    void RopeReady(bool ready)
    {
        if (!ready || Shown == null || _departed || !_schedule.HasPresses || !IsAlive || _mark == null)
            return;
        _schedule.Place(Now);
        if (GameManager.instance?.levelScript is { } level)
            _mark.Transform.Position = MarkPlace(level);
    }

    readonly List<Collider2D> _under = [];

    Vector3 MarkPlace(LevelScript level)
    {
        var camera = Camera.Main;
        bool Covered(Vector3 p)
        {
            _under.Clear();
            if (Engine.Physics.OverlapCircle(new Vector2(p.X, p.Y), MarkSpot.Radius, _under) > 0)
                return true;
            return camera != null && MarkSpot.IsHidden(p, camera);
        }

        // The stored place was watched through the whole stored play; a window of another
        // shape may put a control over it, and then the nearest clear place serves.
        var stored = new Vector3(Shown!.mark, 0f);
        if (!Covered(stored))
            return stored;
        var from = level.startLandScript?.Transform.Position ?? Vector3.Zero;
        var to = level.endLandScript?.Transform.Position ?? Vector3.Zero;
        var input = InputController.instance;
        return MarkSpot.Find(from, to, Shown.route, Covered)
            ?? HoldHint.Spot(level, p => input != null && input.OverCollider(p));
    }

    protected override void LateUpdate()
    {
        if (Shown == null || !IsAlive)
            return;
        if (!_fadingOut && !_fade.Running)
        {
            _fade.Play(Engine.Tweens, 1f, 0f, FadeOutSeconds, Ease.InOutSine, delay: ShowSeconds, link: _ghost);
            _fadingOut = true;
        }

        Apply();
    }

    void Apply()
    {
        if (!IsAlive)
            return;
        if (_line != null)
            _line.color = _lineColor.WithAlpha(GhostAlpha * _fade.Value);
        if (_mark == null)
            return;
        var cue = _schedule.Cue(Now);
        if (cue.Kind == HoldCueKind.None)
        {
            if (_mark.ActiveSelf)
                _mark.SetActive(false);
            return;
        }

        if (!_mark.ActiveSelf)
            _mark.SetActive(true);
        bool holding = cue.Kind == HoldCueKind.Hold;
        bool coming = cue.Kind == HoldCueKind.Coming;
        // Waiting: a dim ring says not yet. Coming: a ring closes in on the mark over the
        // lead-in. Holding: the mark is lit and dims as the press runs out.
        if (_fill != null)
            _fill.color = _fill.color.WithAlpha(holding ? 1f - 0.4f * cue.Progress : 0f);
        if (_ring != null)
            _ring.color = _ring.color.WithAlpha(holding ? 1f : coming ? 0.7f : 0.45f);
        if (_closing != null)
        {
            _closing.drawScale = 1f + 1.5f * (1f - cue.Progress);
            _closing.color = _closing.color.WithAlpha(coming ? 0.9f * cue.Progress : 0f);
        }

        if (_label != null)
        {
            _label.text = holding ? Holding : coming ? GetReady : Waiting;
            _label.color = _label.color.WithAlpha(holding ? 1f : coming ? 0.85f : 0.7f);
        }
    }
}

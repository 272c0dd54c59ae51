using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Audio;

/// <summary>
/// Answers the moments of play with sound: it listens to the game's events and the interface's
/// clicks and asks the engine's audio service for the matching effect or loop. The rules never
/// call it. It also keeps the music and effects switches, in the stored settings and on every
/// toggle the scene gives it.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MusicKey = "musicOn";
    public const string EffectsKey = "effectsOn";

    public const string Arrive = "arrive";

    public const string MenuMusic = "menu";
    public const string PlayMusic = "play";

    /// <summary>Seconds one loop takes to give way to the next.</summary>
    public float musicFade = 1.2f;

    /// <summary>Shortest time between two wrap ticks: a rope swept past many corners ticks, it does not rattle.</summary>
    public float wrapInterval = 0.15f;

    public float wrapVolume = 0.6f;

    /// <summary>Cannons fire all level long; their shots sit under everything else.</summary>
    public float cannonVolume = 0.35f;

    /// <summary>The music switches (home screen, pause popup …); all show the same state.</summary>
    public List<Toggle?> musicToggles = [];

    public List<Toggle?> effectsToggles = [];

    IAudioService _audio = new SilentAudio();
    GameEvents? _events;
    UiSystem? _ui;
    double _lastWrap = double.NegativeInfinity;
    Task<SoundLibrary>? _making;
    string? _music;
    string[] _arrivals = [];
    bool _ducked;

    // Built once: a method group turned into a delegate at each subscription would allocate.
    Action<Vector3>? _onGrab, _onSnap, _onShot;
    Action<Vector2>? _onWrap;
    Action<PersonScript>? _onDepart, _onPickup;
    Action<PersonScript, int, int>? _onArrive;
    Action<PersonScript, HazardKind>? _onDie;
    Action<bool>? _onEnd, _onMusicToggle, _onEffectsToggle;
    Action<ScreenKind>? _onScreen;
    Action<PopupKind, bool>? _onPopup;
    Action<Selectable>? _onClick;

    [field: ThreadStatic]
    public static SoundManager? instance { get; private set; }

    public bool MusicOn => _audio.MusicOn;

    public bool EffectsOn => _audio.EffectsOn;

    protected override void Awake()
    {
        instance = this;
        _audio = AudioSystem.Of(Engine);
        _audio.MusicOn = Engine.Settings.GetInt(MusicKey, 1) != 0;
        _audio.EffectsOn = Engine.Settings.GetInt(EffectsKey, 1) != 0;
        var content = Engine.Content;
        if (_audio.IsAvailable && _audio.IsLive)
            _making = Task.Run(() => SoundLibrary.Load(content));
        else if (_audio.IsAvailable)
            AddSounds(MakeNow());

        _onGrab = OnGrab;
        _onSnap = OnSnap;
        _onShot = OnShot;
        _onWrap = OnWrap;
        _onDepart = OnDepart;
        _onPickup = OnPickup;
        _onArrive = OnArrive;
        _onDie = OnDie;
        _onEnd = OnEnd;
        _onScreen = OnScreen;
        _onPopup = OnPopup;
        _onClick = OnClick;
        _onMusicToggle = SetMusicOn;
        _onEffectsToggle = SetEffectsOn;

        _events = GameEvents.For(Engine);
        _events.RopeGrabbed += _onGrab;
        _events.RopeSnapped += _onSnap;
        _events.CannonFired += _onShot;
        _events.RopeWrapped += _onWrap;
        _events.PersonDeparted += _onDepart;
        _events.PersonPickedUp += _onPickup;
        _events.PersonArrived += _onArrive;
        _events.PersonDied += _onDie;
        _events.LevelEnded += _onEnd;
        _events.ScreenShown += _onScreen;
        _events.PopupChanged += _onPopup;
        _ui = Engine.Ui;
        if (_ui != null)
            _ui.Clicked += _onClick;

        foreach (var toggle in musicToggles)
            toggle?.onValueChanged.AddListener(_onMusicToggle);
        foreach (var toggle in effectsToggles)
            toggle?.onValueChanged.AddListener(_onEffectsToggle);
        ShowSwitches();
    }

    SoundLibrary? MakeNow()
    {
        try
        {
            return SoundLibrary.Load(Engine.Content);
        }
        catch (ContentException ex)
        {
            Broken(ex);
            return null;
        }
    }

    // A speaker waits for nobody: the window opens while the sounds are made, and the menu loop
    // starts once they are.
    protected override void Update()
    {
        if (_making is not { IsCompleted: true } making)
            return;
        _making = null;
        if (making.IsCompletedSuccessfully)
            AddSounds(making.Result);
        else
            Broken(making.Exception?.InnerException);
    }

    // Bad sound content names its file, pointer and value; anything else is a fault worth its trace.
    static void Broken(Exception? ex) =>
        Log.Error("[SoundManager] The sounds cannot be made, the game stays silent: " + (ex is ContentException ? ex.Message : ex?.ToString()));

    void AddSounds(SoundLibrary? library)
    {
        if (library == null)
            return;
        foreach (var (name, samples) in library.Sounds)
            _audio.AddSound(name, samples);
        foreach (var (name, samples) in library.Music)
            _audio.AddMusic(name, samples);
        var arrivals = new string[library.Variants(Arrive)];
        for (int i = 0; i < arrivals.Length; i++)
            arrivals[i] = SoundPatch.VariantName(Arrive, i);
        _arrivals = arrivals;
        if (_music != null)
            _audio.PlayMusic(_music, musicFade);
    }

    /// <summary>Music on or off, kept in the stored settings at once and shown on every music switch.</summary>
    public void SetMusicOn(bool on)
    {
        _audio.MusicOn = on;
        Store(MusicKey, on);
    }

    public void SetEffectsOn(bool on)
    {
        _audio.EffectsOn = on;
        Store(EffectsKey, on);
    }

    void Store(string key, bool on)
    {
        Engine.Settings.SetInt(key, on ? 1 : 0);
        Engine.Settings.Save();
        ShowSwitches();
    }

    void ShowSwitches()
    {
        foreach (var toggle in musicToggles)
            toggle?.SetIsOnWithoutNotify(_audio.MusicOn);
        foreach (var toggle in effectsToggles)
            toggle?.SetIsOnWithoutNotify(_audio.EffectsOn);
    }

    void OnClick(Selectable control)
    {
        // A control nobody can see is a testers' secret (the console's reveal corner): a tap
        // sound would give it away.
        if (control.targetGraphic is { color.A: <= 0f })
            return;
        _audio.PlaySound("tap", 0.8f);
    }

    void OnGrab(Vector3 at) => _audio.PlaySound("grab", 0.8f, PanOf(at));

    void OnSnap(Vector3 at) => _audio.PlaySound("snap", 1f, PanOf(at));

    void OnWrap(Vector2 corner)
    {
        double now = Engine.Clock.Time;
        if (now - _lastWrap < wrapInterval)
            return;
        _lastWrap = now;
        _audio.PlaySound("wrap", wrapVolume, PanOf(new Vector3(corner, 0f)));
    }

    void OnDepart(PersonScript person) => _audio.PlaySound("depart", 0.8f, PanOf(person.Transform.Position));

    void OnPickup(PersonScript person) => _audio.PlaySound("pickup", 0.9f, PanOf(person.Transform.Position));

    // Each arrival a step up the scale, so a crossing sounds like it is getting somewhere.
    void OnArrive(PersonScript person, int arrived, int total)
    {
        var arrivals = _arrivals;
        string name = arrivals.Length == 0 ? Arrive : arrivals[Math.Max(0, arrived - 1) % arrivals.Length];
        _audio.PlaySound(name, 0.9f, PanOf(person.Transform.Position));
    }

    void OnDie(PersonScript person, HazardKind kind) => _audio.PlaySound(DeathSound(kind), 1f, PanOf(person.Transform.Position));

    /// <summary>The sound of a death by this kind of hazard.</summary>
    public static string DeathSound(HazardKind kind) => kind switch
    {
        HazardKind.Gear => "death.gear",
        HazardKind.Blade => "death.blade",
        HazardKind.CannonBall => "death.cannon",
        HazardKind.Pendulum => "death.pendulum",
        // A gate's bar clanks shut like a gear's teeth; a falling rock lands like a cannon ball.
        HazardKind.Gate => "death.gear",
        HazardKind.Rockfall => "death.cannon",
        _ => "death",
    };

    void OnShot(Vector3 muzzle) => _audio.PlaySound("cannon", cannonVolume, PanOf(muzzle));

    void OnEnd(bool won) => _audio.PlaySound(won ? "win" : "lose");

    void OnScreen(ScreenKind screen)
    {
        _music = screen == ScreenKind.Play ? PlayMusic : MenuMusic;
        _audio.PlayMusic(_music, musicFade);
    }

    void OnPopup(PopupKind popup, bool shown)
    {
        if (popup != PopupKind.GameOver || shown == _ducked)
            return;
        _ducked = shown;
        _audio.DuckMusic(shown);
    }

    // Losing the window's focus (or the phone going to the background) holds the music.
    protected override void OnApplicationPause(bool paused) => _audio.PauseMusic(paused);

    /// <summary>Where a world point sits across the screen, -1 at the left edge to 1 at the right; a little narrower than the screen so nothing sounds from one ear only.</summary>
    float PanOf(Vector3 world)
    {
        var camera = EngineCamera.MainOf(Engine);
        if (camera == null)
            return 0f;
        float x = camera.WorldToViewportPoint(world).X;
        return float.IsFinite(x) ? Math.Clamp(x * 2f - 1f, -1f, 1f) * 0.7f : 0f;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.RopeGrabbed -= _onGrab;
            _events.RopeSnapped -= _onSnap;
            _events.CannonFired -= _onShot;
            _events.RopeWrapped -= _onWrap;
            _events.PersonDeparted -= _onDepart;
            _events.PersonPickedUp -= _onPickup;
            _events.PersonArrived -= _onArrive;
            _events.PersonDied -= _onDie;
            _events.LevelEnded -= _onEnd;
            _events.ScreenShown -= _onScreen;
            _events.PopupChanged -= _onPopup;
        }

        if (_ui != null)
            _ui.Clicked -= _onClick;
        foreach (var toggle in musicToggles)
        {
            if (toggle != null && _onMusicToggle != null)
                toggle.onValueChanged.RemoveListener(_onMusicToggle);
        }

        foreach (var toggle in effectsToggles)
        {
            if (toggle != null && _onEffectsToggle != null)
                toggle.onValueChanged.RemoveListener(_onEffectsToggle);
        }

        if (instance == this)
            instance = null;
    }
}

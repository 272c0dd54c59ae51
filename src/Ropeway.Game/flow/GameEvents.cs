using System.Numerics;
using System.Runtime.CompilerServices;
using Ropeway.Game.Playfield;
using Ropeway.Platform;

namespace Ropeway.Game.Flow;

/// <summary>What a hazard that killed someone was, so the game can say and sound it.</summary>
public enum HazardKind
{
    Unknown = 0,
    Gear = 1,
    Blade = 2,
    CannonBall = 3,
    Pendulum = 4,
    Gate = 5,
    Rockfall = 6,
}

/// <summary>The screens the switchboard shows; popups are reported apart.</summary>
public enum ScreenKind
{
    Home = 0,
    Levels = 1,
    Play = 2,
}

public enum PopupKind
{
    Pause = 0,
    GameOver = 1,
}

/// <summary>
/// The moments of play that sound, motion and particles answer. The rules raise them and never
/// listen, so feedback can grow without the rules knowing. One hub per engine, so parallel
/// headless games never hear each other. Handlers run inside the frame and must not allocate.
/// </summary>
public sealed class GameEvents
{
    static readonly ConditionalWeakTable<Engine, GameEvents> s_byEngine = new();

    public static GameEvents For(Engine engine) => s_byEngine.GetValue(engine, static _ => new GameEvents());

    /// <summary>The finger took hold of the rope's free end, at this world point.</summary>
    public event Action<Vector3>? RopeGrabbed;

    /// <summary>The finger let go of the rope's free end.</summary>
    public event Action<Vector3>? RopeReleased;

    /// <summary>The rope bent round a new corner.</summary>
    public event Action<Vector2>? RopeWrapped;

    /// <summary>The rope's end settled on the landing point; the rope is ready.</summary>
    public event Action<Vector3>? RopeSnapped;

    /// <summary>A person left the start land.</summary>
    public event Action<PersonScript>? PersonDeparted;

    /// <summary>A waiting person was picked up by one passing on the rope.</summary>
    public event Action<PersonScript>? PersonPickedUp;

    /// <summary>A person reached the end land; the count is after this arrival.</summary>
    public event Action<PersonScript, int, int>? PersonArrived;

    /// <summary>A person touched a hazard; the level is lost.</summary>
    public event Action<PersonScript, HazardKind>? PersonDied;

    /// <summary>A cannon fired from this muzzle position.</summary>
    public event Action<Vector3>? CannonFired;

    /// <summary>A level was laid out and play begins.</summary>
    public event Action<int>? LevelStarted;

    /// <summary>The game-over popup is about to show: won or lost.</summary>
    public event Action<bool>? LevelEnded;

    /// <summary>One of the three screens became the visible one.</summary>
    public event Action<ScreenKind>? ScreenShown;

    /// <summary>A popup opened (true) or closed (false).</summary>
    public event Action<PopupKind, bool>? PopupChanged;

    public void RaiseRopeGrabbed(Vector3 at) => RopeGrabbed?.Invoke(at);

    public void RaiseRopeReleased(Vector3 at) => RopeReleased?.Invoke(at);

    public void RaiseRopeWrapped(Vector2 corner) => RopeWrapped?.Invoke(corner);

    public void RaiseRopeSnapped(Vector3 at) => RopeSnapped?.Invoke(at);

    public void RaisePersonDeparted(PersonScript person) => PersonDeparted?.Invoke(person);

    public void RaisePersonPickedUp(PersonScript person) => PersonPickedUp?.Invoke(person);

    public void RaisePersonArrived(PersonScript person, int arrived, int total) => PersonArrived?.Invoke(person, arrived, total);

    public void RaisePersonDied(PersonScript person, HazardKind kind) => PersonDied?.Invoke(person, kind);

    public void RaiseCannonFired(Vector3 muzzle) => CannonFired?.Invoke(muzzle);

    public void RaiseLevelStarted(int level) => LevelStarted?.Invoke(level);

    public void RaiseLevelEnded(bool won) => LevelEnded?.Invoke(won);

    public void RaiseScreenShown(ScreenKind screen) => ScreenShown?.Invoke(screen);

    public void RaisePopupChanged(PopupKind popup, bool shown) => PopupChanged?.Invoke(popup, shown);
}

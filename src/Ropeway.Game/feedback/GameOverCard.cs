using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>
/// The game-over card says what happened in a line of its own and stacks the buttons it shows
/// with no hole where a hidden one would be; the card is as tall as what it holds.
/// </summary>
public sealed class GameOverCard : Component
{
    public const string Won = "Everyone made it across!";
    public const string LostUnknown = "Someone did not make it";

    /// <summary>Canvas units from the card's top to the title's middle, to the reason's, and to the first button's.</summary>
    public const float TitleDrop = 150f, ReasonDrop = 265f, FirstButtonDrop = 400f;

    /// <summary>Canvas units from one button's middle to the next.</summary>
    public const float ButtonPitch = 200f;

    /// <summary>Room below the last button's middle.</summary>
    public const float BottomRoom = 160f;

    public PopupGameOver? popup;
    public RectTransform? panel;
    public RectTransform? title;
    public Text? txtReason;

    /// <summary>The buttons in the order they stack, top first.</summary>
    public RectTransform[] buttons = [];

    GameEvents? _events;
    HazardKind _killedBy;
    bool _died;

    /// <summary>The reason line for a won level, or a loss to <paramref name="kind"/>.</summary>
    public static string Reason(bool won, bool died, HazardKind kind)
    {
        if (won)
            return Won;
        if (!died)
            return LostUnknown;
        return kind switch
        {
            HazardKind.Gear => "Hit by a gear",
            HazardKind.Blade => "Hit by a blade",
            HazardKind.CannonBall => "Hit by a cannon ball",
            HazardKind.Pendulum => "Hit by a pendulum",
            HazardKind.Gate => "Caught by a gate",
            HazardKind.Rockfall => "Hit by a falling rock",
            _ => LostUnknown,
        };
    }

    protected override void Awake()
    {
        SceneFields.Require(this, popup, nameof(popup));
        SceneFields.Require(this, panel, nameof(panel));
        SceneFields.Require(this, txtReason, nameof(txtReason));
        _events = GameEvents.For(Engine);
        _events.LevelStarted += LevelStarted;
        _events.PersonDied += PersonDied;
        _events.PopupChanged += PopupChanged;
    }

    protected override void OnDestroy()
    {
        if (_events == null)
            return;
        _events.LevelStarted -= LevelStarted;
        _events.PersonDied -= PersonDied;
        _events.PopupChanged -= PopupChanged;
    }

    void LevelStarted(int level) => _died = false;

    void PersonDied(PersonScript person, HazardKind kind)
    {
        // The first death is the one that lost the level.
        if (_died)
            return;
        _died = true;
        _killedBy = kind;
    }

    void PopupChanged(PopupKind kind, bool shown)
    {
        if (kind != PopupKind.GameOver || !shown)
            return;
        txtReason!.text = Reason(popup!.IsComplete, _died, _killedBy);
        Stack();
    }

    /// <summary>Lays the shown buttons out top-down and fits the card around them.</summary>
    public void Stack()
    {
        if (panel == null || txtReason == null)
            return;
        int shown = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].SceneObject.ActiveSelf)
                shown++;
        }

        float height = FirstButtonDrop + ButtonPitch * Math.Max(0, shown - 1) + BottomRoom;
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, height);
        float top = height * 0.5f;
        title?.SetAnchoredPosition(new Vector2(0f, top - TitleDrop));
        txtReason.rectTransform?.SetAnchoredPosition(new Vector2(0f, top - ReasonDrop));
        int row = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].SceneObject.ActiveSelf)
                continue;
            buttons[i].SetAnchoredPosition(new Vector2(0f, top - FirstButtonDrop - ButtonPitch * row));
            row++;
        }
    }
}

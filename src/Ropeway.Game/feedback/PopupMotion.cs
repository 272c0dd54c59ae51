/*
 * Animates the pause and game-over popups as GameEvents.PopupChanged reports them shown or hidden.
 * Showing one starts a set of Motions, and LateUpdate copies their values to the card and its dim
 * through Write until Running turns false. Hiding one plays a separate ghost image instead, with a
 * Motion of its own. Both popups share the opening Motions, so Finish settles the earlier popup
 * before another starts.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>
/// Popups arrive and leave with motion. The pause card springs up; a won level's card waits for
/// the first confetti, then springs in with its title and buttons following one by one; a lost
/// level's card slides down quietly. A closing card shrinks away as a plain plate. Only what is
/// drawn moves: the buttons take presses at their true place from the first frame.
/// </summary>
public sealed class PopupMotion : Component
{
    public const float DimSeconds = 0.2f;
    public const float PauseSeconds = 0.25f;
    public const float WonDelay = 0.45f;
    public const float WonSeconds = 0.3f;
    public const float ButtonStagger = 0.06f;
    public const float LostSeconds = 0.3f;
    public const float LostDimSeconds = 0.3f;
    /// <summary>
    /// The card's drawn offset along y when _slide is 1; at 0.5 it is 70, and at 0 the card is in
    /// place.
    /// </summary>
    public const float LostDrop = 140f;
    public const float CloseSeconds = 0.2f;

    public Image? pauseDim;
    public RectTransform? pausePanel;
    public PopupGameOver? gameOver;
    public Image? gameOverDim;
    public RectTransform? gameOverPanel;
    public RectTransform? gameOverTitle;
    public RectTransform[] gameOverButtons = [];

    /// <summary>A plain plate that plays a closing card's way out.</summary>
    public Image? ghost;

    readonly Motion _dim = new();
    readonly Motion _panel = new();
    readonly Motion _title = new();
    readonly Motion _slide = new();
    readonly Motion _close = new();
    /// <summary>
    /// One per entry of gameOverButtons, made in Awake; Write indexes both arrays with the same
    /// counter, so their lengths must stay equal.
    /// </summary>
    Motion[] _buttons = [];
    Image? _activeDim;
    RectTransform? _activePanel;
    Color _pauseDimColour, _overDimColour, _ghostColour;
    bool _won;
    bool _lost;
    bool _closing;
    bool _opening;
    /// <summary>
    /// The last state announced for each popup, so that a hide with no show before it plays
    /// nothing.
    /// </summary>
    bool _pauseOpen, _overOpen;
    GameEvents? _events;

    /// <summary>Whether a popup is still moving in or out.</summary>
    public bool Running
    {
        get
        {
            if (_dim.Running || _panel.Running || _title.Running || _slide.Running || _close.Running)
                return true;
            for (int i = 0; i < _buttons.Length; i++)
            {
                if (_buttons[i].Running)
                    return true;
            }

            return false;
        }
    }

    protected override void Awake()
    {
        SceneFields.Require(this, gameOver, nameof(gameOver));
        // Taken before Write first changes them: read in the middle of a fade, a lowered alpha
        // would become the new base.
        _pauseDimColour = pauseDim?.color ?? Color.Clear;
        _overDimColour = gameOverDim?.color ?? Color.Clear;
        _ghostColour = ghost?.color ?? Color.White;
        _buttons = new Motion[gameOverButtons.Length];
        for (int i = 0; i < _buttons.Length; i++)
            _buttons[i] = new Motion();
        ghost?.SceneObject.SetActive(false);
        _events = GameEvents.For(Engine);
        _events.PopupChanged += PopupChanged;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
            _events.PopupChanged -= PopupChanged;
    }

    TweenSystem Tweens => Engine.Tweens;

    void PopupChanged(PopupKind kind, bool shown)
    {
        var panel = kind == PopupKind.Pause ? pausePanel : gameOverPanel;
        // The ref makes the assignment below land in this popup's own field; a kind other than
        // Pause counts as game over.
        ref bool open = ref kind == PopupKind.Pause ? ref _pauseOpen : ref _overOpen;
        bool was = open;
        open = shown;
        if (!shown)
        {
            // The switchboard hides every popup when the game opens: nothing was up to leave.
            if (was)
                Close(panel);
            return;
        }

        // Must run before the active panel and dim are replaced, since its Write settles the old
        // ones.
        Finish();
        _opening = true;
        _activePanel = panel;
        _activeDim = kind == PopupKind.Pause ? pauseDim : gameOverDim;
        _won = kind == PopupKind.GameOver && gameOver!.IsComplete;
        _lost = kind == PopupKind.GameOver && !gameOver!.IsComplete;
        var tweens = Tweens;
        if (_lost)
        {
            _dim.Play(tweens, 0f, 1f, LostDimSeconds, Ease.OutQuad);
            _panel.Stop(1f);
            _slide.Play(tweens, 1f, 0f, LostSeconds, Ease.OutCubic);
        }
        else if (_won)
        {
            // The delays overlap: the dim starts at 0.225 s, the card at 0.45, the title at 0.5
            // and the buttons at 0.55, 0.61, 0.67 and so on, each of those taking 0.3 s from its
            // start.
            _dim.Play(tweens, 0f, 1f, DimSeconds, Ease.OutQuad, delay: WonDelay * 0.5f);
            _panel.Play(tweens, 0f, 1f, WonSeconds, Ease.OutBack, delay: WonDelay);
            _title.Play(tweens, 0.7f, 1f, WonSeconds, Ease.OutBack, delay: WonDelay + 0.05f);
            for (int i = 0; i < _buttons.Length; i++)
                _buttons[i].Play(tweens, 0f, 1f, WonSeconds, Ease.OutBack, delay: WonDelay + 0.1f + ButtonStagger * i);
        }
        else
        {
            _dim.Play(tweens, 0f, 1f, DimSeconds, Ease.OutQuad);
            // OutBack carries the scale a little past 1 before it settles, which gives the spring.
            _panel.Play(tweens, 0.85f, 1f, PauseSeconds, Ease.OutBack);
        }
    }

    void Close(RectTransform? panel)
    {
        Finish();
        if (ghost == null || panel == null || ghost.rectTransform is not { } plate)
            return;
        // Only the size is copied; the ghost's position is left as it is.
        plate.sizeDelta = panel.sizeDelta;
        ghost.SceneObject.SetActive(true);
        _closing = true;
        _close.Play(Tweens, 1f, 0f, CloseSeconds, Ease.InQuad);
    }

    // A popup opened or closed while another was still moving: the old motion jumps to its end.
    void Finish()
    {
        // Rest values are 1 for the scales and the dim but 0 for the slide. _close is not touched,
        // so a ghost on its way out goes on shrinking while the next popup opens.
        _dim.Stop(1f);
        _panel.Stop(1f);
        _title.Stop(1f);
        _slide.Stop(0f);
        for (int i = 0; i < _buttons.Length; i++)
            _buttons[i].Stop(1f);
        if (_opening)
            Write();
        _opening = false;
        _won = _lost = false;
    }

    protected override void LateUpdate()
    {
        if (_opening)
        {
            // Written before Running is asked, so the frame in which the last tween ends still
            // draws its end value.
            Write();
            _opening = Running;
        }

        if (_closing && ghost != null && ghost.rectTransform is { } plate)
        {
            float v = _close.Value;
            // Halfway, at 0.5, the plate is drawn at 0.925 of its size with half its alpha; it
            // ends at 0.85 and fully clear, and is then hidden.
            plate.drawScale = 0.85f + 0.15f * v;
            ghost.color = _ghostColour.WithAlpha(_ghostColour.A * v);
            if (!_close.Running)
            {
                ghost.SceneObject.SetActive(false);
                _closing = false;
            }
        }
    }

    void Write()
    {
        if (_activeDim != null)
        {
            // The fade multiplies the recorded alpha, so a dim recorded at 0.6 shows 0.3 at half
            // value and returns to exactly 0.6.
            var base_ = ReferenceEquals(_activeDim, pauseDim) ? _pauseDimColour : _overDimColour;
            _activeDim.color = base_.WithAlpha(base_.A * _dim.Value);
        }

        if (_activePanel != null)
        {
            _activePanel.drawScale = _panel.Value;
            _activePanel.drawOffset = new Vector2(0f, LostDrop * _slide.Value);
        }

        // The title and buttons follow their Motions for a win only; otherwise they are put back
        // to full size, whichever popup is active.
        if (gameOverTitle != null)
            gameOverTitle.drawScale = _won ? _title.Value : 1f;
        for (int i = 0; i < gameOverButtons.Length; i++)
            gameOverButtons[i].drawScale = _won ? _buttons[i].Value : 1f;
    }
}

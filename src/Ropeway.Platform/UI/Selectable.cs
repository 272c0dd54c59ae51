using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

public enum SelectionState
{
    Normal,
    /// <summary>A pointer is over it (the mouse hovering, or a finger resting on it).</summary>
    Highlighted,
    /// <summary>Pressed and the pointer still over it: letting go here clicks.</summary>
    Pressed,
    /// <summary>Not <see cref="Selectable.interactable"/>.</summary>
    Disabled,
}

/// <summary>The tints the shell multiplies into a control's target graphic, per state.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>
/// A control the pointer can press. A press and a release over the same control is a click; the
/// control takes presses on any raycast-target graphic of its object or its descendants.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    /// <summary>The graphic the shell tints by <see cref="currentState"/>; usually the control's own image.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = new();

    UiSystem? _system;
    int _hoveredAt = -1;
    int _pressedAt = -1;

    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            int frame = _system?.Frame ?? -2;
            if (_pressedAt == frame)
                return SelectionState.Pressed;
            return _hoveredAt == frame ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public Color TintColor => currentState switch
    {
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };

    internal void MarkHovered(UiSystem system)
    {
        _system = system;
        _hoveredAt = system.Frame;
    }

    internal void MarkPressed(UiSystem system)
    {
        _system = system;
        _pressedAt = system.Frame;
    }

    /// <summary>What a click does; only called while the control is interactable.</summary>
    internal abstract void Click();

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }
}

/// <summary>A push button. Handlers subscribe to <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();

    protected override void Awake()
    {
        base.Awake();
        onClick.Validate(Name);
    }

    internal override void Click() => onClick.Invoke(Name);
}

/// <summary>An on/off switch: a click flips it, and every change of value is announced.</summary>
public sealed class Toggle : Selectable
{
    /// <summary>The state set in scene data, taken when the toggle wakes, without announcing it.</summary>
    public bool startsOn;

    /// <summary>Shown while on (a check mark); optional.</summary>
    public Graphic? graphic;

    public UiEvent<bool> onValueChanged = new();

    bool _isOn;
    bool _setByCode;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(Name, value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        _setByCode = true;
        if (graphic != null)
            graphic.Enabled = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // Code that woke earlier in the same tree may already have set the state (a console
        // restoring its stored mode); scene data must not undo that.
        bool wasSet = _setByCode;
        SetIsOnWithoutNotify(wasSet ? _isOn : startsOn);
        onValueChanged.Validate(Name);
    }

    internal override void Click() => isOn = !_isOn;
}

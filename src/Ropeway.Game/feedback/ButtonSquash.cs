/*
 * Watches the pressed state of the buttons found under the root and eases each one's drawn scale
 * when that state flips. ScreenShown only raises a flag; the next LateUpdate does the scan, which
 * adds an Entry for each newly found button, then goes on to poll the entries in the same pass. A
 * Motion only yields a number, so LateUpdate has to copy it to drawScale every frame while a
 * button is moving.
 */
using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>
/// Buttons give under the finger: a pressed button's picture squashes a little and springs
/// back when let go. Its hit area stays whole, so the release still clicks.
/// </summary>
public sealed class ButtonSquash : Component
{
    public const float Squashed = 0.92f;
    public const float DownSeconds = 0.06f;
    public const float UpSeconds = 0.18f;

    /// <summary>Where the buttons are looked for: the canvas.</summary>
    public SceneObject? root;

    sealed class Entry
    {
        public required Button Button;
        public required RectTransform Rect;
        public readonly Motion Motion = new();
        public bool Pressed;
        public bool Moving;
    }

    readonly List<Entry> _entries = [];
    readonly List<Button> _found = [];
    GameEvents? _events;
    /// <summary>
    /// Starts true so the first LateUpdate scans without waiting for a screen change.
    /// </summary>
    bool _rescan = true;

    public bool Running
    {
        get
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                if (_entries[i].Motion.Running)
                    return true;
            }

            return false;
        }
    }

    protected override void Awake()
    {
        _events = GameEvents.For(Engine);
        _events.ScreenShown += ScreenShown;
    }

    protected override void OnDestroy()
    {
        if (_events != null)
            _events.ScreenShown -= ScreenShown;
    }

    // The level list makes its buttons the first time it shows; look again after each screen change.
    void ScreenShown(ScreenKind screen) => _rescan = true;

    protected override void LateUpdate()
    {
        if (_rescan)
            Rescan();
        var tweens = Engine.Tweens;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Entries are not removed when their button is destroyed, so dead ones are passed over
            // here.
            if (!SceneObject.IsAlive(e.Button))
                continue;
            bool pressed = e.Button.currentState == SelectionState.Pressed;
            // Only a change of state starts a motion, and it starts from the scale drawn now: a
            // button let go at 0.96 springs back from 0.96, with no jump to 0.92 first.
            if (pressed != e.Pressed)
            {
                e.Pressed = pressed;
                e.Moving = true;
                if (pressed)
                    e.Motion.Play(tweens, e.Rect.drawScale, Squashed, DownSeconds, Ease.OutQuad);
                else
                    e.Motion.Play(tweens, e.Rect.drawScale, 1f, UpSeconds, Ease.OutBack);
            }

            if (!e.Moving)
                continue;
            e.Rect.drawScale = e.Motion.Value;
            // Read after the write above, so the frame in which the motion ends still draws its
            // final value before the entry goes idle.
            e.Moving = e.Motion.Running;
        }
    }

    void Rescan()
    {
        _rescan = false;
        if (root == null)
            return;
        _found.Clear();
        root.GetComponentsInChildren(_found, includeInactive: true);
        if (_found.Count == _entries.Count)
            return;
        for (int i = 0; i < _found.Count; i++)
        {
            var button = _found[i];
            // Entries outlive a scan, so a button already held is skipped; a second entry would
            // run a second motion on the same rect.
            if (Contains(button) || button.GetComponent<RectTransform>() is not { } rect)
                continue;
            _entries.Add(new Entry { Button = button, Rect = rect });
        }
    }

    bool Contains(Button button)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Button, button))
                return true;
        }

        return false;
    }
}

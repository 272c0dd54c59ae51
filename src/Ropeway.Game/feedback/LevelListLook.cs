using System.Globalization;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Feedback;

/// <summary>How a level stands for the player.</summary>
public enum LevelMark
{
    Completed,
    Current,
    Locked,
}

/// <summary>
/// The level list's look: every number shows, completed levels are teal with a tick, the one
/// to play next is orange in an ink frame and breathes gently, locked ones are grey with a
/// padlock. The rules decide what a click may start; this only colours the buttons.
/// </summary>
public sealed class LevelListLook : Component
{
    public const float BreathSeconds = 0.9f;
    public const float BreathScale = 1.06f;

    public static readonly Color CompletedFace = new(0.180f, 0.651f, 0.627f);
    public static readonly Color CurrentFace = new(1f, 0.541f, 0.239f);
    public static readonly Color CurrentFrame = new(0.141f, 0.212f, 0.290f);

    public UILevels? levels;

    readonly Motion _breath = new();
    int _styledUnlock = -1;
    int _styledCount = -1;
    RectTransform? _current;

    /// <summary>The mark of level <paramref name="level"/> when levels up to <paramref name="unlocked"/> are open.</summary>
    public static LevelMark MarkOf(int level, int unlocked) =>
        level > unlocked ? LevelMark.Locked : level == unlocked ? LevelMark.Current : LevelMark.Completed;

    /// <summary>The level to play next: the highest unlocked, at least 1.</summary>
    public static int Unlocked() => Math.Max(1, DataManager.GetPlayerData().levelUnlocked);

    protected override void OnEnable()
    {
        // Shown again: look afresh, progress may have moved on.
        _styledUnlock = -1;
    }

    protected override void OnDisable() => _breath.Stop(1f);

    protected override void LateUpdate()
    {
        var buttons = levels?.btnLevels;
        if (buttons == null || buttons.Count == 0)
            return;
        int unlocked = Unlocked();
        if (unlocked != _styledUnlock || buttons.Count != _styledCount)
            Style(buttons, unlocked);
        if (_current != null)
            _current.drawScale = _breath.Value;
    }

    void Style(List<Level> buttons, int unlocked)
    {
        _styledUnlock = unlocked;
        _styledCount = buttons.Count;
        if (_current != null)
            _current.drawScale = 1f;
        _current = null;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            var mark = MarkOf(button.indexLevel, unlocked);
            var frame = button.GetComponent<Image>();
            var face = button.SceneObject.Find("Face")?.GetComponent<Image>();
            var colour = mark == LevelMark.Completed ? CompletedFace : CurrentFace;
            if (frame != null)
                frame.color = mark == LevelMark.Current ? CurrentFrame : colour;
            if (face != null)
                face.color = colour;
            button.SceneObject.Find("Tick")?.SetActive(mark == LevelMark.Completed);
            if (button.SceneObject.Find("Lock/Number")?.GetComponent<Text>() is { } number)
                number.text = button.indexLevel.ToString(CultureInfo.InvariantCulture);
            if (mark == LevelMark.Current)
                _current = button.GetComponent<RectTransform>();
        }

        if (_current != null)
            _breath.Loop(Engine.Tweens, 1f, BreathScale, BreathSeconds, link: SceneObject);
        else
            _breath.Stop(1f);
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Editor;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using static Ropeway.Desktop.Editor.EditorLook;

namespace Ropeway.Desktop.Editor;

/// <summary>
/// The level editor in the window: shows the edited level through the game's own scene (frozen
/// while editing), draws the selection, handles, palette, side panel and findings over it, and
/// hands the pointer and keys to the <see cref="LevelEditor"/>, which does all the editing.
/// F5 plays the edited level in place and F5 again comes back.
/// </summary>
public sealed class EditorWindow
{
    public const int StripHeight = EditorLook.StripHeight;
    public const int PanelWidth = EditorLook.PanelWidth;

    readonly Engine _engine;
    readonly LevelEditor _model;
    readonly GameFont _font;
    readonly EditorPanel _panel;
    readonly EditorStrip _strip;
    string? _shown;
    bool _playing;
    bool _started;

    EditorWindow(Engine engine, LevelEditor model, GameFont font)
    {
        _engine = engine;
        _model = model;
        _font = font;
        _panel = new EditorPanel(model, font);
        _strip = new EditorStrip(font, model.Palette);
    }

    public bool Playing => _playing;

    /// <summary>What is edited, for tests that set up a selection without a pointer.</summary>
    internal LevelEditor Model => _model;

    /// <summary>The part of a window this wide the level is drawn in: all but the side panel.</summary>
    public static int SceneWidth(int width) => Math.Max(1, width - PanelWidth);

    /// <summary>
    /// A data folder of the editor's own: previews and test plays start levels, and a win would
    /// otherwise count in the player's own progress and analytics.
    /// </summary>
    public static string ThrowAwayData() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "ropeway-editor-data-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;

    /// <summary>Opens the level's file in the editor; null when it cannot be read (the reason is logged).</summary>
    /// <param name="lint">Checks the level as edits settle; its findings are marked on their items.</param>
    /// <param name="clock">Seconds, by which edits are seen to rest; the time since opening unless given.</param>
    public static EditorWindow? Open(Engine engine, int level, string? contentFolder, GameFont font, ILevelCheck? lint = null, Func<double>? clock = null)
    {
        var root = contentFolder ?? SourceContent.Find();
        if (clock == null)
        {
            var opened = Stopwatch.StartNew();
            clock = () => opened.Elapsed.TotalSeconds;
        }

        try
        {
            var model = LevelEditor.Open(new ContentStore(root), level, clock, lint ?? new LintCheck(root, level));
            Log.Info($"[Editor] Editing {model.FilePath}");
            // A level that opens with a fault opens on the item at fault.
            foreach (var finding in model.Findings)
            {
                if (finding.Item >= 0)
                {
                    model.Select(finding.Item);
                    break;
                }
            }

            return new EditorWindow(engine, model, font);
        }
        catch (ContentException ex)
        {
            Log.Error("[Editor] " + ex.Message);
            return null;
        }
    }

    /// <summary>One frame of editing: routes the pointer and keys, runs the settled checks, keeps the shown level current.</summary>
    public void Update(ViewTransform view, int width, int height)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F5))
        {
            StartPlay();
            return;
        }

        _model.HandleReach = 2 * EditorLook.HandlePixels / view.PixelsPerUnit;
        HandleKeys();
        HandlePointer(view, width, height);
        _model.Update();
        ShowLevel();
    }

    /// <summary>While the level is played: F5 comes back to the editor, edits as they were.</summary>
    public void UpdatePlaying()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F5))
            return;
        // The level is shown again next frame, once the camera is framed for the editor's part of the window.
        _playing = false;
        _shown = null;
    }

    void StartPlay()
    {
        _model.PointerUp();
        _model.PlayIn(_engine.Content);
        GameManager.instance?.Play(_model.Level);
        _shown = null;
        _playing = true;
        Log.Info("[Editor] Playing the edited level; F5 comes back");
    }

    /// <summary>Puts the level as it last loaded on the play field, frozen after its first frame.</summary>
    void ShowLevel()
    {
        var text = _model.PreviewText;
        if (text == null || ReferenceEquals(text, _shown))
            return;
        _shown = text;
        if (!_started)
        {
            // The game's scene wakes in its first frame; a level is started after it, as the buttons do.
            _started = true;
            _engine.Tick(_engine.Clock.FixedDeltaTime);
        }

        _engine.Content.Override(_model.ResourcePath, text);
        GameManager.instance?.Play(_model.Level);
        PutAwayShots();
        _engine.Tick(_engine.Clock.FixedDeltaTime);
        // Outlined as drawn: what the level's scripts hid as they started is left out of the boxes.
        if (GameManager.instance?.levelScript?.Transform is { } shown)
            _model.Measure(shown);
    }

    /// <summary>
    /// Shots a test play left in flight would hang still over the frozen level; they go back to
    /// their pool, as they would once they had flown their way.
    /// </summary>
    void PutAwayShots()
    {
        var pool = Ropeway.Platform.Pool.ObjectPool.For(_engine.Scene);
        var roots = _engine.Scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (pool.IsPooled(roots[i]))
                pool.Recycle(roots[i]);
        }
    }

    void HandleKeys()
    {
        if (_panel.Typing)
        {
            _panel.Type();
            return;
        }

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z))
            _model.Undo();
        else if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Y))
            _model.Redo();
        else if (ctrl && Raylib.IsKeyPressed(KeyboardKey.S))
            Save();
        else if (Raylib.IsKeyPressed(KeyboardKey.Delete) && _model.Selected >= 0)
            _model.Delete(_model.Selected);
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            _model.Select(-1);
        else if (Raylib.IsKeyPressed(KeyboardKey.Tab))
            _panel.TypeFirst();
        else if (_model.Selection is { } item && Nudge() is { } by)
            _model.MoveTo(item.Index, DragGesture.Snap(item.Position + (by * DragGesture.Grid)));
    }

    /// <summary>An arrow key pressed (or held, repeating): one grid step that way.</summary>
    static Vector2? Nudge() =>
        Pressed(KeyboardKey.Left) ? -Vector2.UnitX
        : Pressed(KeyboardKey.Right) ? Vector2.UnitX
        : Pressed(KeyboardKey.Up) ? Vector2.UnitY
        : Pressed(KeyboardKey.Down) ? -Vector2.UnitY
        : null;

    static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    void Save()
    {
        try
        {
            _model.Save();
            Log.Info("[Editor] Saved " + _model.FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Editor] Could not save {_model.FilePath}: {ex.Message}");
        }
    }

    void HandlePointer(ViewTransform view, int width, int height)
    {
        var mouse = Raylib.GetMousePosition();
        // raylib's edges of the button, as it saw them when the frame began.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var level = ToLevel(view, mouse);

        if (pressed && mouse.Y < StripHeight)
        {
            Click(_strip.At(mouse.X, out var entry), entry, view, width, height);
            return;
        }

        if (pressed && mouse.X > width - PanelWidth)
        {
            _panel.Press(mouse.Y);
            return;
        }

        if (pressed)
        {
            _panel.StopTyping();
            _model.PointerDown(level);
        }
        else if (down)
        {
            _model.PointerMove(level);
            FollowDrag();
        }

        if (released)
            _model.PointerUp();
    }

    void Click(StripAction action, PaletteEntry? entry, ViewTransform view, int width, int height)
    {
        switch (action)
        {
            case StripAction.Play:
                StartPlay();
                break;
            case StripAction.Save:
                Save();
                break;
            case StripAction.Undo:
                _model.Undo();
                break;
            case StripAction.Redo:
                _model.Redo();
                break;
            case StripAction.Add when entry != null:
                // Dropped in the middle of the part of the window the level is drawn in.
                _model.Add(entry, ToLevel(view, new Vector2(SceneWidth(width) / 2f, (height + StripHeight) / 2f)));
                break;
        }
    }

    /// <summary>
    /// While a drag goes on the level is not loaded again each frame: the dragged object on the
    /// play field is put where the item now stands, and the whole level follows when the drag ends.
    /// </summary>
    void FollowDrag()
    {
        if (_model.Dragging == Handle.None || _model.Selection is not { } item)
            return;
        var root = GameManager.instance?.levelScript?.Transform;
        // The shown level leaves out items at fault; then its children no longer line up with the items.
        if (root == null || root.ChildCount != _model.Items.Count)
            return;
        var shown = root.GetChild(item.Index);
        shown.LocalPosition = new Vector3(item.Position, shown.LocalPosition.Z);
        shown.LocalEulerAngles = shown.LocalEulerAngles with { Z = item.Rotation };
        shown.LocalScale = new Vector3(item.Scale, shown.LocalScale.Z);
    }

    Vector2 LevelOrigin()
    {
        var root = GameManager.instance?.levelScript?.Transform.Position ?? Vector3.Zero;
        return new Vector2(root.X, root.Y);
    }

    Vector2 ToLevel(ViewTransform view, Vector2 screen) => view.ScreenToWorld(screen) - LevelOrigin();

    Vector2 ToScreen(ViewTransform view, Vector2 level) => view.WorldToScreen(level + LevelOrigin());

    public void Draw(ViewTransform view, int width, int height)
    {
        DrawItems(view);
        _strip.Draw(width);
        _panel.Draw(width, height);
    }

    /// <summary>While playing: a line along the bottom (the game's own buttons are along the top) that says how to come back.</summary>
    public void DrawPlaying(int width, int height)
    {
        const string Text = "Playing the edited level  —  F5: back to the editor";
        float w = _font.Width(Text, TextSize) + 20;
        float top = height - TextSize - 18;
        Raylib.DrawRectangleRec(new Rectangle((width - w) / 2, top, w, TextSize + 10), Bar);
        _font.Draw(Text, new Vector2(((width - w) / 2) + 10, top + 5), Vector2.Zero, 0, TextSize, Ink);
    }

    void DrawItems(ViewTransform view)
    {
        var items = _model.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Editable && i != _model.Selected)
                DrawBox(view, items[i], Outline, 1.5f);
        }

        if (_model.Selection is { } selected)
        {
            DrawBox(view, selected, Chosen, 3);
            var (rotate, scale) = DragGesture.HandlesOf(selected);
            var top = ToScreen(view, (selected.Corners[2] + selected.Corners[3]) / 2);
            var r = ToScreen(view, rotate);
            Raylib.DrawLineEx(top, r, 2, Chosen);
            Raylib.DrawCircleV(r, HandlePixels, Chosen);
            var s = ToScreen(view, scale);
            Raylib.DrawRectangleRec(new Rectangle(s.X - HandlePixels, s.Y - HandlePixels, 2 * HandlePixels, 2 * HandlePixels), Chosen);
        }

        var findings = _model.Findings;
        for (int i = 0; i < findings.Count; i++)
        {
            int item = findings[i].Item;
            if (item < 0 || item >= items.Count)
                continue;
            var at = ToScreen(view, items[item].Corners[3]);
            Raylib.DrawCircleV(at, 13, Fault);
            Raylib.DrawCircleLinesV(at, 13, Ink);
            _font.Draw("!", at - new Vector2(_font.Width("!", TextSize) / 2, TextSize / 2), Vector2.Zero, 0, TextSize, Ink);
        }
    }

    void DrawBox(ViewTransform view, EditorItem item, Color color, float thickness)
    {
        for (int c = 0; c < 4; c++)
            Raylib.DrawLineEx(ToScreen(view, item.Corners[c]), ToScreen(view, item.Corners[(c + 1) % 4]), thickness, color);
    }

}

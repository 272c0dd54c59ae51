using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Editor;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;

namespace Ropeway.Desktop.Editor;

/// <summary>
/// The level editor in the window: shows the edited level through the game's own scene (frozen
/// while editing), draws the selection, handles, palette, side panel and findings over it, and
/// hands the pointer and keys to the <see cref="LevelEditor"/>, which does all the editing.
/// F5 plays the edited level in place and F5 again comes back.
/// </summary>
public sealed class EditorWindow
{
    public const int StripHeight = 44;
    public const int PanelWidth = 360;
    const float TextSize = 18;
    const float HandlePixels = 7;

    static readonly Color Bar = new(22, 26, 34, 255);
    static readonly Color Ink = new(236, 240, 250, 255);
    static readonly Color Dim = new(170, 180, 196, 255);
    static readonly Color Button = new(52, 60, 78, 255);
    static readonly Color Chosen = new(255, 209, 102, 255);
    static readonly Color Outline = new(255, 255, 255, 90);
    static readonly Color Fault = new(230, 57, 70, 255);
    static readonly Color Warn = new(255, 190, 120, 255);

    readonly Engine _engine;
    readonly LevelEditor _model;
    readonly GameFont _font;
    readonly string _title;
    string? _shown;
    bool _playing;
    bool _started;
    int _typingField = -1;
    string _typing = "";

    // The panel's fields, read again only when the selection or the level changes.
    IReadOnlyList<ItemField> _fields = [];
    string? _fieldsText;
    int _fieldsItem = -2;

    // The panel's lines, made again only when what they say changes, so a frame at rest makes no garbage.
    int _linesVersion = -1;
    string _levelLine = "";
    string _selectionLine = "";
    readonly List<string> _findingLines = [];

    EditorWindow(Engine engine, LevelEditor model, GameFont font)
    {
        _engine = engine;
        _model = model;
        _font = font;
        _title = $"Level {model.Level}  —  {model.FilePath}";
    }

    public bool Playing => _playing;

    /// <summary>The part of a window this wide the level is drawn in: all but the side panel.</summary>
    public static int SceneWidth(int width) => Math.Max(1, width - PanelWidth);

    /// <summary>Opens the level's file in the editor; null when it cannot be read (the reason is logged).</summary>
    /// <summary>
    /// A data folder of the editor's own: previews and test plays start levels, and a win would
    /// otherwise count in the player's own progress and analytics.
    /// </summary>
    public static string ThrowAwayData() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "ropeway-editor-data-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;

    /// <param name="lint">Checks the level as edits settle; its findings are marked on their items.</param>
    public static EditorWindow? Open(Engine engine, int level, string? contentFolder, GameFont font, ILevelCheck? lint = null)
    {
        var root = contentFolder ?? SourceContent.Find();
        var clock = Stopwatch.StartNew();
        try
        {
            var model = LevelEditor.Open(new ContentStore(root), level, () => clock.Elapsed.TotalSeconds, lint);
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

        _model.HandleReach = 2 * HandlePixels / view.PixelsPerUnit;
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
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (_typingField >= 0)
        {
            Type();
            return;
        }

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
        else if (Raylib.IsKeyPressed(KeyboardKey.Tab) && Fields.Count > 0)
            BeginTyping(0);
    }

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

    void Type()
    {
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c < 127)
                _typing += (char)c;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) && _typing.Length > 0)
            _typing = _typing[..^1];
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            _typingField = -1;
        else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            var field = Fields[_typingField];
            bool next = Raylib.IsKeyPressed(KeyboardKey.Tab);
            if (_model.SetField(field.Label, _typing) != null)
                return;
            int following = _typingField + 1;
            _typingField = -1;
            if (next && following < Fields.Count)
                BeginTyping(following);
        }
    }

    void BeginTyping(int field)
    {
        _typingField = field;
        _typing = Fields[field].Value;
    }

    IReadOnlyList<ItemField> Fields
    {
        get
        {
            if (_fieldsItem != _model.Selected || !ReferenceEquals(_fieldsText, _model.Text))
            {
                _fieldsItem = _model.Selected;
                _fieldsText = _model.Text;
                _fields = _model.Fields;
            }

            return _fields;
        }
    }

    void HandlePointer(ViewTransform view, int width, int height)
    {
        var mouse = Raylib.GetMousePosition();
        // raylib's own edges: a click quicker than a frame is still a press and a release.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var level = ToLevel(view, mouse);

        if (pressed && mouse.Y < StripHeight)
        {
            ClickStrip(mouse, view, width, height);
            return;
        }

        if (pressed && mouse.X > width - PanelWidth)
        {
            int row = FieldRowAt(mouse.Y);
            if (row >= 0 && row < Fields.Count)
                BeginTyping(row);
            return;
        }

        if (pressed)
        {
            _typingField = -1;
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

    // The strip: the action buttons, then one button per palette template.
    const float ButtonGap = 6;

    static readonly string[] s_actions = ["Play F5", "Save ^S", "Undo ^Z", "Redo ^Y"];

    void ClickStrip(Vector2 mouse, ViewTransform view, int width, int height)
    {
        float x = ButtonGap;
        for (int i = 0; i < s_actions.Length + _model.Palette.Count; i++)
        {
            var label = i < s_actions.Length ? s_actions[i] : _model.Palette[i - s_actions.Length].Name;
            float w = _font.Width(label, TextSize) + 16;
            if (mouse.X >= x && mouse.X < x + w)
            {
                switch (i)
                {
                    case 0: StartPlay(); break;
                    case 1: Save(); break;
                    case 2: _model.Undo(); break;
                    case 3: _model.Redo(); break;
                    default:
                        // Dropped in the middle of the free part of the window.
                        var centre = ToLevel(view, new Vector2((width - PanelWidth) / 2f, (height + StripHeight) / 2f));
                        _model.Add(_model.Palette[i - s_actions.Length], centre);
                        break;
                }

                return;
            }

            x += w + ButtonGap;
        }
    }

    const float PanelTop = StripHeight + 12;
    const float RowHeight = TextSize + 8;
    const int FieldsFirstRow = 3;

    static int FieldRowAt(float y) => (int)MathF.Floor((y - PanelTop) / RowHeight) - FieldsFirstRow;

    public void Draw(ViewTransform view, int width, int height)
    {
        DrawItems(view);
        DrawStrip(width);
        DrawPanel(width, height);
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

    void DrawStrip(int width)
    {
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, StripHeight), Bar);
        float x = ButtonGap;
        for (int i = 0; i < s_actions.Length + _model.Palette.Count; i++)
        {
            var label = i < s_actions.Length ? s_actions[i] : _model.Palette[i - s_actions.Length].Name;
            float w = _font.Width(label, TextSize) + 16;
            Raylib.DrawRectangleRounded(new Rectangle(x, 6, w, StripHeight - 12), 0.3f, 4, i < s_actions.Length ? new Color(40, 74, 110, 255) : Button);
            _font.Draw(label, new Vector2(x + 8, (StripHeight - TextSize) / 2), Vector2.Zero, 0, TextSize, Ink);
            x += w + ButtonGap;
        }
    }

    void DrawPanel(int width, int height)
    {
        float left = width - PanelWidth;
        Raylib.DrawRectangleRec(new Rectangle(left, StripHeight, PanelWidth, height - StripHeight), Bar);
        float x = left + 12;
        float y = PanelTop;
        MakeLines();
        _font.Draw(_levelLine, new Vector2(x, y), Vector2.Zero, 0, TextSize, Ink);
        y += RowHeight;
        _font.Draw(_selectionLine, new Vector2(x, y), Vector2.Zero, 0, TextSize, _model.Selection == null ? Dim : Chosen);
        y += 2 * RowHeight;

        var fields = Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            bool typing = i == _typingField;
            if (typing)
                Raylib.DrawRectangleRec(new Rectangle(left + 4, y - 3, PanelWidth - 8, RowHeight), Button);
            _font.Draw(fields[i].Label, new Vector2(x, y), Vector2.Zero, 0, TextSize, Dim);
            var value = typing ? _typing : fields[i].Value;
            _font.Draw(value, new Vector2(left + 220, y), Vector2.Zero, 0, TextSize, typing ? Chosen : Ink);
            if (typing)
                _font.Draw("_", new Vector2(left + 220 + _font.Width(value, TextSize), y), Vector2.Zero, 0, TextSize, Chosen);
            y += RowHeight;
        }

        y += RowHeight / 2;
        if (_model.Message is { } message)
            y = Wrapped(message, x, y, Warn);

        for (int i = 0; i < _findingLines.Count; i++)
            y = Wrapped(_findingLines[i], x, y, Warn);
    }

    void MakeLines()
    {
        if (_linesVersion == _model.Version)
            return;
        _linesVersion = _model.Version;
        _levelLine = _model.Changed ? $"Level {_model.Level} (changed)" : $"Level {_model.Level}";
        var selected = _model.Selection;
        _selectionLine = selected == null ? "Nothing selected: click an item" : $"{selected.Name}  ({selected.Kind})";
        _findingLines.Clear();
        foreach (var f in _model.Findings)
        {
            var owner = f.Item >= 0 && f.Item < _model.Items.Count ? _model.Items[f.Item].Name + ": " : "";
            _findingLines.Add("! " + owner + f.Problem);
        }
    }

    /// <summary>Draws text in the panel's width, a word-wrapped line at a time; returns the next free line.</summary>
    float Wrapped(string text, float x, float y, Color color)
    {
        float room = PanelWidth - 24;
        int start = 0;
        while (start < text.Length)
        {
            int end = text.Length;
            while (end > start && _font.Width(text.AsSpan(start, end - start), TextSize) > room)
            {
                int space = text.LastIndexOf(' ', end - 1, end - start);
                end = space > start ? space : end - 1;
            }

            _font.Draw(text.AsSpan(start, end - start), new Vector2(x, y), Vector2.Zero, 0, TextSize, color);
            y += RowHeight;
            start = end;
            while (start < text.Length && text[start] == ' ')
                start++;
        }

        return y;
    }
}

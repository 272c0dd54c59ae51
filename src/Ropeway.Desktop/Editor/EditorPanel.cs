using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Rendering;
using Ropeway.Game.Editor;
using static Ropeway.Desktop.Editor.EditorLook;

namespace Ropeway.Desktop.Editor;

/// <summary>
/// The side panel: the level, the selected item and its fields, one of them typed into at a
/// time, then the last refusal and the findings, each wrapped to the panel's width.
/// </summary>
internal sealed class EditorPanel(LevelEditor model, GameFont font)
{
    const float Top = StripHeight + 12;
    const float RowHeight = TextSize + 8;
    const int FieldsFirstRow = 3;
    const float ValueColumn = 220;

    int _typingField = -1;
    string _typing = "";

    // The fields, read again only when the selection or the level changes.
    IReadOnlyList<ItemField> _fields = [];
    string? _fieldsText;
    int _fieldsItem = -2;

    // The lines, made again only when what they say changes, so a frame at rest makes no garbage.
    int _linesVersion = -1;
    string _levelLine = "";
    string _selectionLine = "";
    readonly List<string> _findingLines = [];

    public bool Typing => _typingField >= 0;

    IReadOnlyList<ItemField> Fields
    {
        get
        {
            if (_fieldsItem != model.Selected || !ReferenceEquals(_fieldsText, model.Text))
            {
                _fieldsItem = model.Selected;
                _fieldsText = model.Text;
                _fields = model.Fields;
            }

            return _fields;
        }
    }

    /// <summary>A press in the panel at window height <paramref name="y"/>: on a field, typing into it starts.</summary>
    public void Press(float y)
    {
        int row = (int)MathF.Floor((y - Top) / RowHeight) - FieldsFirstRow;
        if (row >= 0 && row < Fields.Count)
            BeginTyping(row);
    }

    /// <summary>Tab on the level: typing starts in the first field.</summary>
    public void TypeFirst()
    {
        if (Fields.Count > 0)
            BeginTyping(0);
    }

    public void StopTyping() => _typingField = -1;

    /// <summary>The keys while typing: text, Backspace, Esc to drop it, Enter to take it, Tab to take it and go on.</summary>
    public void Type()
    {
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c < 127)
                _typing += (char)c;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) && _typing.Length > 0)
            _typing = _typing[..^1];
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _typingField = -1;
            return;
        }

        bool next = Raylib.IsKeyPressed(KeyboardKey.Tab);
        if (!next && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            return;
        // A refused value stays in the field to be mended; the reason shows below.
        if (model.SetField(Fields[_typingField].Label, _typing) != null)
            return;
        int following = _typingField + 1;
        _typingField = -1;
        if (next && following < Fields.Count)
            BeginTyping(following);
    }

    void BeginTyping(int field)
    {
        _typingField = field;
        _typing = Fields[field].Value;
    }

    public void Draw(int width, int height)
    {
        float left = width - PanelWidth;
        Raylib.DrawRectangleRec(new Rectangle(left, StripHeight, PanelWidth, height - StripHeight), Bar);
        float x = left + 12;
        float y = Top;
        MakeLines();
        font.Draw(_levelLine, new Vector2(x, y), Vector2.Zero, 0, TextSize, Ink);
        y += RowHeight;
        font.Draw(_selectionLine, new Vector2(x, y), Vector2.Zero, 0, TextSize, model.Selection == null ? Dim : Chosen);
        y += 2 * RowHeight;

        var fields = Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            bool typing = i == _typingField;
            if (typing)
                Raylib.DrawRectangleRec(new Rectangle(left + 4, y - 3, PanelWidth - 8, RowHeight), Button);
            font.Draw(fields[i].Label, new Vector2(x, y), Vector2.Zero, 0, TextSize, Dim);
            var value = typing ? _typing : fields[i].Value;
            font.Draw(value, new Vector2(left + ValueColumn, y), Vector2.Zero, 0, TextSize, typing ? Chosen : Ink);
            if (typing)
                font.Draw("_", new Vector2(left + ValueColumn + font.Width(value, TextSize), y), Vector2.Zero, 0, TextSize, Chosen);
            y += RowHeight;
        }

        y += RowHeight / 2;
        if (model.Message is { } message)
            y = Wrapped(message, x, y, Warn);
        for (int i = 0; i < _findingLines.Count; i++)
            y = Wrapped(_findingLines[i], x, y, Warn);
    }

    void MakeLines()
    {
        if (_linesVersion == model.Version)
            return;
        _linesVersion = model.Version;
        _levelLine = model.Changed ? $"Level {model.Level} (changed)" : $"Level {model.Level}";
        var selected = model.Selection;
        _selectionLine = selected == null ? "Nothing selected: click an item" : $"{selected.Name}  ({selected.Kind})";
        _findingLines.Clear();
        foreach (var f in model.Findings)
        {
            var owner = f.Item >= 0 && f.Item < model.Items.Count ? model.Items[f.Item].Name + ": " : "";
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
            while (end > start && font.Width(text.AsSpan(start, end - start), TextSize) > room)
            {
                int space = text.LastIndexOf(' ', end - 1, end - start);
                end = space > start ? space : end - 1;
            }

            font.Draw(text.AsSpan(start, end - start), new Vector2(x, y), Vector2.Zero, 0, TextSize, color);
            y += RowHeight;
            start = end;
            while (start < text.Length && text[start] == ' ')
                start++;
        }

        return y;
    }
}

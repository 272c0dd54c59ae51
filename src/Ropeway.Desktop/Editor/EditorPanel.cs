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

    // The lines, composed again only when what they say changes, into room kept from one time to
    // the next: neither a frame at rest nor one in which a finding arrives makes garbage.
    const int LevelLine = 0;
    const int SelectionLine = 1;
    const int FirstFindingLine = 2;
    static readonly string[] s_kinds = Enum.GetNames<ItemKind>();
    int _linesVersion = -1;
    readonly PanelLines _lines = new();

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
        font.Draw(_lines[LevelLine], new Vector2(x, y), Vector2.Zero, 0, TextSize, Ink);
        y += RowHeight;
        font.Draw(_lines[SelectionLine], new Vector2(x, y), Vector2.Zero, 0, TextSize, model.Selection == null ? Dim : Chosen);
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
        for (int i = FirstFindingLine; i < _lines.Count; i++)
            y = Wrapped(_lines[i], x, y, Warn);
    }

    void MakeLines()
    {
        if (_linesVersion == model.Version)
            return;
        _linesVersion = model.Version;
        _lines.Clear();
        _lines.Append("Level ").Append(model.Level).Append(model.Changed ? " (changed)" : "").EndLine();
        if (model.Selection is { } selected)
            _lines.Append(selected.Name).Append("  (").Append(s_kinds[(int)selected.Kind]).Append(")").EndLine();
        else
            _lines.Append("Nothing selected: click an item").EndLine();
        var findings = model.Findings;
        var items = model.Items;
        for (int i = 0; i < findings.Count; i++)
        {
            var finding = findings[i];
            _lines.Append("! ");
            if (finding.Item >= 0 && finding.Item < items.Count)
                _lines.Append(items[finding.Item].Name).Append(": ");
            _lines.Append(finding.Problem).EndLine();
        }
    }

    /// <summary>
    /// Draws text in the panel's width, a word-wrapped line at a time; returns the next free line.
    /// A line grows a word at a time, so no more than a line and a word is ever measured: the
    /// font's buffer for the text it measures need not grow for a long finding.
    /// </summary>
    float Wrapped(ReadOnlySpan<char> text, float x, float y, Color color)
    {
        float room = PanelWidth - 24;
        int start = 0;
        while (start < text.Length)
        {
            int end = start;
            while (end < text.Length)
            {
                int next = end;
                while (next < text.Length && text[next] == ' ')
                    next++;
                int space = text[next..].IndexOf(' ');
                next = space < 0 ? text.Length : next + space;
                if (font.Width(text[start..next], TextSize) > room)
                    break;
                end = next;
            }

            // A word longer than the line is cut where the line ends.
            if (end == start)
            {
                end = start + 1;
                while (end < text.Length && font.Width(text[start..(end + 1)], TextSize) <= room)
                    end++;
            }

            font.Draw(text[start..end], new Vector2(x, y), Vector2.Zero, 0, TextSize, color);
            y += RowHeight;
            start = end;
            while (start < text.Length && text[start] == ' ')
                start++;
        }

        return y;
    }
}

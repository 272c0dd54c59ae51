using System.Globalization;

namespace Ropeway.Desktop.Editor;

/// <summary>
/// Lines of text composed into one buffer that is kept: composing them again makes no garbage once
/// the buffer has grown to the longest text it has held. A line is read as a span of the buffer,
/// good until the lines are composed again.
/// </summary>
internal sealed class PanelLines
{
    char[] _chars = new char[1024];
    int _length;
    int _lineStart;
    readonly List<(int Start, int Length)> _lines = new(16);

    public int Count => _lines.Count;

    public ReadOnlySpan<char> this[int line] => _chars.AsSpan(_lines[line].Start, _lines[line].Length);

    public void Clear()
    {
        _length = 0;
        _lineStart = 0;
        _lines.Clear();
    }

    public PanelLines Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length)
            Array.Resize(ref _chars, Math.Max(2 * _chars.Length, _length + text.Length));
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public PanelLines Append(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        return Append(digits[..written]);
    }

    /// <summary>Ends the line being composed; the next text begins another.</summary>
    public void EndLine()
    {
        _lines.Add((_lineStart, _length - _lineStart));
        _lineStart = _length;
    }
}

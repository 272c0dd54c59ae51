using System.Text;

namespace Ropeway.Platform.Logging;

/// <summary>
/// A value taken from outside (a file, the command line) made fit to quote in a log line: cut to
/// a readable length and with control characters written as escapes, so a stray escape sequence
/// or a megabyte of junk cannot garble the terminal or bury the message.
/// </summary>
public static class LogValue
{
    public const int DefaultMaxLength = 80;

    public static string Readable(string? value, int maxLength = DefaultMaxLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 4);
        if (value == null)
            return "";
        var text = new StringBuilder(Math.Min(value.Length, maxLength) + 8);
        int cut = 0; // the last piece boundary where "..." still fits
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            string piece = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) || c is '\u2028' or '\u2029' || IsBidiControl(c) => $"\\u{(int)c:x4}",
                // A lone half of a surrogate pair prints as garbage; a whole pair is kept together.
                _ when char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]) => value.Substring(i++, 2),
                _ when char.IsSurrogate(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            };
            if (text.Length + piece.Length <= maxLength - 3)
                cut = text.Length + piece.Length;
            text.Append(piece);
            if (text.Length > maxLength)
                return text.ToString(0, cut) + "...";
        }
        return text.ToString();
    }

    // Marks that reorder the text around them, which would make a quoted value read backwards.
    static bool IsBidiControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F';
}

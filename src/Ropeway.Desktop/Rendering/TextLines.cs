namespace Ropeway.Desktop.Rendering;

/// <summary>How wide a run of text is drawn at a given height, in pixels.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float pixelHeight);
}

/// <summary>One line of a text: a range of its characters, without the line break.</summary>
public readonly record struct TextLine(int Start, int Length);

/// <summary>
/// Breaks a text into lines at '\n' and, for wrapping texts, between words so that each line
/// fits the width. A word wider than the width gets a line of its own and runs over rather than
/// being cut. The lines are ranges of the text itself, so breaking allocates nothing.
/// </summary>
public static class TextLines
{
    /// <summary>Fills <paramref name="lines"/>; a <paramref name="maxWidth"/> of infinity breaks only at '\n'.</summary>
    public static void Break(string text, float maxWidth, float pixelHeight, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            int stop = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, start, stop, maxWidth, pixelHeight, measure, lines);
            if (end == text.Length)
                return;
            start = end + 1;
        }
    }

    static void BreakParagraph(string text, int start, int end, float maxWidth, float pixelHeight, ITextMeasure measure, List<TextLine> lines)
    {
        if (float.IsPositiveInfinity(maxWidth) || measure.Width(text.AsSpan(start, end - start), pixelHeight) <= maxWidth)
        {
            lines.Add(new TextLine(start, end - start));
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            // The first word always goes on the line; the next ones while the line still fits.
            int fit = -1;
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = scan;
                while (wordEnd < end && text[wordEnd] != ' ')
                    wordEnd++;
                if (fit >= 0 && measure.Width(text.AsSpan(lineStart, wordEnd - lineStart), pixelHeight) > maxWidth)
                    break;
                fit = wordEnd;
                scan = wordEnd;
                while (scan < end && text[scan] == ' ')
                    scan++;
            }

            lines.Add(new TextLine(lineStart, fit - lineStart));
            // The spaces where a line breaks belong to neither line.
            lineStart = fit;
            while (lineStart < end && text[lineStart] == ' ')
                lineStart++;
        }
    }
}

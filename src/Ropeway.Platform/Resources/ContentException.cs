using System.Text.RegularExpressions;
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Resources;

/// <summary>
/// Bad content: names the file, the JSON pointer of the faulty value, and the value itself,
/// so that whoever wrote the file can go straight to the fault.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string pointer, string? value, string problem, Exception? inner = null)
        : base(Format(file, pointer, value, problem), inner)
    {
        File = file;
        Pointer = pointer;
        Value = value;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>RFC 6901 pointer to the faulty value ("" is the whole document).</summary>
    public string Pointer { get; }

    /// <summary>The faulty value as written in the file, or null when it is missing.</summary>
    public string? Value { get; }

    public string Problem { get; }

    static string Format(string file, string pointer, string? value, string problem)
    {
        var where = pointer.Length == 0 ? "(document)" : pointer;
        var shown = value == null ? "missing" : Shorten(value);
        return $"{file}: {where}: {problem} (value: {shown})";
    }

    // The message is one log line. A value is most often the JSON as written, where a line break
    // is only layout: an object written over several lines reads on one. Anything else the log
    // could not show plainly (control characters, a value a page long) is made readable.
    static string Shorten(string value) => LogValue.Readable(LayoutBreak.Replace(value, " "));

    static readonly Regex LayoutBreak = new(@"[ \t]*\r?\n\s*", RegexOptions.CultureInvariant);
}

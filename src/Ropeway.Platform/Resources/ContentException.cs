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

    static string Shorten(string value) => value.Length <= 80 ? value : value[..77] + "...";
}

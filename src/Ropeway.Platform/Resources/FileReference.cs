namespace Ropeway.Platform.Resources;

/// <summary>
/// A reference whose path starts with "/": it names an object from the root of the file being
/// copied (the level, when a level nests the template), not of the template it is written in.
/// Only that file knows whether the object is there, so the reference is checked when it is.
/// </summary>
internal sealed record FileReference(string File, string Pointer, string Path, string? ComponentName)
{
    /// <summary>
    /// Where the file being checked nests the template that holds the reference, or null when the
    /// reference is written in that file itself.
    /// </summary>
    public string? NestedAt { get; init; }

    /// <summary>Whether a reference path starts from the root of the file being copied.</summary>
    public static bool StartsAtFileRoot(string path) => path.StartsWith('/');

    /// <summary>The path below the file's root ("" is the root itself).</summary>
    public string Below => Path[1..];
}

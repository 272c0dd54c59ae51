using Ropeway.Platform.Resources;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// One fault of a level: the file, the JSON pointer of the object or value at fault, why, and
/// the value as written when the fault is in one value.
/// </summary>
public readonly record struct LintFinding(string File, string Pointer, string Problem, string? Value = null)
{
    /// <summary>The level check's own fault, as it names it.</summary>
    public static LintFinding Of(ContentException fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        return new LintFinding(fault.File, fault.Pointer, fault.Problem, fault.Value);
    }
}

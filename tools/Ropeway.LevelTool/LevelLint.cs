namespace Ropeway.LevelTool;

public readonly record struct LintFinding(string File, string Pointer, string Problem);

public static class LevelLint
{
    public static List<LintFinding> Check(int level, string contentRoot) => [];
}

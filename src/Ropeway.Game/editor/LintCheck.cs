using Ropeway.Game.LevelCheck;
using Ropeway.Game.Playfield;

namespace Ropeway.Game.Editor;

/// <summary>
/// The level lint as the editor's check: the unsaved text is played as level
/// <paramref name="level"/> of the content at <paramref name="contentRoot"/>, in a headless game
/// on a thread of its own, because the editor's own game holds this thread's class-level state.
/// </summary>
/// <remarks>
/// The editor waits for the answer. It asks only once edits have rested, and a level's lint
/// takes tens of milliseconds, so a frame or two is the price of findings that match the
/// level tool's word for word.
/// </remarks>
public sealed class LintCheck(string contentRoot, int level) : ILevelCheck
{
    /// <summary>How long a lint may take before the editor goes on without its findings.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public IReadOnlyList<LevelFinding> Check(string levelText)
    {
        var run = Task.Factory.StartNew(() => LevelLint.Check(contentRoot, level, levelText), TaskCreationOptions.LongRunning);
        IReadOnlyList<LintFinding> found;
        try
        {
            if (!run.Wait(Patience))
                return [new LevelFinding("", $"the lint took longer than {Patience.TotalSeconds:0} s and was left running", FindingSource.Lint)];
            found = run.Result;
        }
        catch (AggregateException ex)
        {
            return [new LevelFinding("", "the lint failed: " + ex.GetBaseException().Message, FindingSource.Lint)];
        }

        var levelFile = "/" + LevelFile.FileName(level) + ".json";
        var findings = new List<LevelFinding>(found.Count);
        foreach (var finding in found)
        {
            // A finding in another file (the scene's level count, a template) concerns the level
            // as a whole: its pointer means nothing in this file, so it goes into the words.
            bool here = finding.File.EndsWith(levelFile, StringComparison.OrdinalIgnoreCase);
            findings.Add(here
                ? new LevelFinding(finding.Pointer, finding.Problem, FindingSource.Lint)
                : new LevelFinding("", $"{finding.File}: {finding.Pointer}: {finding.Problem}", FindingSource.Lint));
        }

        return findings;
    }
}

/*
 * Runs the level lint inside the editor and checks which findings it shows and on which item. The
 * lint waits until the level has been left alone for a while, so the tests make an edit, call Rest
 * to move the fixture's clock past that delay, and then read the findings.
 */
using System.Numerics;
using Ropeway.Game.Editor;

namespace Ropeway.Game.Tests.Editor;

/// <summary>The level lint as the editor runs it: on the unsaved text, beside a game, each fault once.</summary>
public sealed class LintCheckTests : IDisposable
{
    readonly EditorContent _at;

    /// <summary>
    /// The lambda reads the field only when a check runs; at this point it is still null.
    /// </summary>
    public LintCheckTests() => _at = new EditorContent(lint: new LazyLint(() => _at!.Root));

    /// <summary>The content copy exists only once the fixture is built; the lint reads it then.</summary>
    sealed class LazyLint(Func<string> root) : ILevelCheck
    {
        public IReadOnlyList<LevelFinding> Check(string levelText) => new LintCheck(root(), 12).Check(levelText);
    }

    LevelEditor Editor => _at.Editor;

    public void Dispose() => _at.Dispose();

    /// <summary>
    /// Update must follow the clock change, since it is what lets the editor notice that the delay
    /// is over.
    /// </summary>
    void Rest()
    {
        _at.Now += EditorChecks.LintDelay + 0.1;
        Editor.Update();
    }

    [Fact]
    public void A_landing_point_moved_out_of_reach_is_found_by_the_lint_on_the_unsaved_text_and_marked_on_its_land()
    {
        Rest();
        Assert.Empty(Editor.Findings);
        string before = File.ReadAllText(Editor.FilePath);

        int end = _at.IndexOf("EndLand");
        Editor.MoveTo(end, new Vector2(40, -1.5f));
        Rest();

        var finding = Assert.Single(Editor.Findings);
        Assert.Equal((end, FindingSource.Lint), (finding.Item, finding.Source));
        Assert.Contains("landing point", finding.Problem, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(Editor.FilePath));

        Editor.Undo();
        Rest();
        Assert.Empty(Editor.Findings);
    }

    [Fact]
    public void A_level_the_game_would_refuse_shows_its_fault_once_though_the_lint_reports_it_too()
    {
        int rock = _at.IndexOf("Rock");
        Editor.MoveTo(rock, new Vector2(2e7f, 0));
        Rest();

        var finding = Assert.Single(Editor.Findings);
        // Both checks report the far-off rock, and the one kept is the finding from loading.
        Assert.Equal((rock, FindingSource.Load), (finding.Item, finding.Source));
    }
}

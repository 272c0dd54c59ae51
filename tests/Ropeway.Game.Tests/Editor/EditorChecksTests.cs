/*
 * Checks when the editor looks for faults in a level and which item it pins them on. RockTooHigh
 * takes the lint's place and counts its runs, while EditorContent supplies an editor on a copied
 * level and a clock, Now, that moves only when a test sets it. Time therefore passes for the lint
 * only through Now followed by Editor.Update(), whereas load faults appear straight after the
 * edit, with no update.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Game.Editor;

namespace Ropeway.Game.Tests.Editor;

/// <summary>The checks an edit sets off: the game's own load check at once, the lint once edits rest.</summary>
public sealed class EditorChecksTests : IDisposable
{
    /// <summary>Stands in for the lint: reports the object named "Rock" whenever it stands above y = 1.</summary>
    sealed class RockTooHigh : ILevelCheck
    {
        public int Runs;

        public IReadOnlyList<LevelFinding> Check(string levelText)
        {
            Runs++;
            // The level text has one line ahead of its JSON, so only what follows the first line
            // break is parsed.
            var children = JsonNode.Parse(levelText.Split('\n', 2)[1])!["children"]!.AsArray();
            for (int i = 0; i < children.Count; i++)
            {
                if ((string?)children[i]!["name"] == "Rock" && (float)children[i]!["position"]![1]! > 1)
                    return [new LevelFinding($"/children/{i}/position", "the rock shuts the high road", FindingSource.Lint)];
            }

            return [];
        }
    }

    readonly RockTooHigh _lint = new();
    readonly EditorContent _at;

    public EditorChecksTests() => _at = new EditorContent(lint: _lint);

    LevelEditor Editor => _at.Editor;

    public void Dispose() => _at.Dispose();

    [Fact]
    public void The_lint_waits_until_a_drag_ends_and_edits_rest_then_marks_the_item()
    {
        // The first update lints the level as opened, which gives the count of 1 that the rest of
        // the test builds on.
        _at.Now = 10;
        Editor.Update();
        Assert.Equal(1, _lint.Runs);

        var rock = _at.Item("Rock");
        Editor.PointerDown(rock.Centre);
        for (int frame = 1; frame <= 60; frame++)
        {
            _at.Now += 1.0 / 60;
            Editor.PointerMove(rock.Centre + new Vector2(0, frame * 0.05f));
            Editor.Update();
        }

        Assert.Equal(1, _lint.Runs);
        Editor.PointerUp();
        Editor.Update();
        Assert.Equal(1, _lint.Runs);

        _at.Now += EditorChecks.LintDelay;
        Editor.Update();
        // A second update without a new edit must not run the lint again.
        Editor.Update();
        Assert.Equal(2, _lint.Runs);
        var finding = Assert.Single(Editor.Findings);
        Assert.Equal((rock.Index, FindingSource.Lint), (finding.Item, finding.Source));

        // One undo takes back the whole drag. It is an edit itself, so the finding goes only after
        // another rest and update.
        Editor.Undo();
        _at.Now += EditorChecks.LintDelay;
        Editor.Update();
        Assert.Empty(Editor.Findings);
    }

    [Fact]
    public void A_fault_the_game_would_refuse_to_load_shows_at_once_on_its_item()
    {
        // Far past anywhere a level may reach: the loader refuses it.
        int rock = _at.IndexOf("Rock");
        Editor.MoveTo(rock, new Vector2(2e7f, 0));
        var finding = Assert.Single(Editor.Findings);
        Assert.Equal((rock, FindingSource.Load), (finding.Item, finding.Source));
        Assert.Contains("beyond", finding.Problem, StringComparison.Ordinal);
        // The rest of the level still shows: the preview leaves the rock out.
        Assert.DoesNotContain("\"Rock\", \"template\"", Editor.PreviewText, StringComparison.Ordinal);
        Assert.Contains("\"RockTip\"", Editor.PreviewText, StringComparison.Ordinal);

        Editor.Undo();
        Assert.Empty(Editor.Findings);
        Assert.Equal(Editor.Text, Editor.PreviewText);
    }

    /// <summary>
    /// The number after /children/ must be whole, up to the next slash or the end: "3x" gives -1,
    /// as do pointers outside the children.
    /// </summary>
    [Theory]
    [InlineData("/children/7/position", 7)]
    [InlineData("/children/12", 12)]
    [InlineData("/children/3x", -1)]
    [InlineData("/components/0/totalPerson", -1)]
    [InlineData("", -1)]
    public void A_finding_belongs_to_the_item_its_pointer_falls_in(string pointer, int item) =>
        Assert.Equal(item, new LevelFinding(pointer, "p", FindingSource.Lint).Item);
}

using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Editor;

/// <summary>
/// The checks of the level being edited: the game's own load check, run as soon as an edit is
/// made, and the lint, run once edits have rested; what they found, and the text of the level as
/// it last loaded, for drawing it.
/// </summary>
public sealed class EditorChecks(ContentStore content, string resourcePath, ItemBounds bounds, ILevelCheck? lint, Func<double> clock)
{
    /// <summary>How long edits must rest before the lint runs, in seconds: a drag does not lint every frame.</summary>
    public const double LintDelay = 0.4;

    readonly List<LevelFinding> _findings = [];
    LevelFinding? _loadFault;
    IReadOnlyList<LevelFinding> _lintFindings = [];
    bool _lintDue = true;
    double _editedAt;

    /// <summary>The loader's fault, then the lint's findings, as of the last check.</summary>
    public IReadOnlyList<LevelFinding> Findings => _findings;

    /// <summary>
    /// The text of the level as it last loaded: the edited level, or while an item of it is at
    /// fault, the level without the items at fault, so the rest still shows.
    /// </summary>
    public string? PreviewText { get; private set; }

    /// <summary>Goes up whenever the findings change.</summary>
    public int Version { get; private set; }

    /// <summary>An edit was made: the lint is due once edits rest.</summary>
    public void Edited()
    {
        _editedAt = clock();
        _lintDue = true;
    }

    /// <summary>The game's load check of the level as it stands.</summary>
    public void Load(LevelDocument document, string text)
    {
        _loadFault = LoadFault(text);
        if (_loadFault == null)
            PreviewText = text;
        else if (Without(document, _loadFault) is { } shown)
            PreviewText = shown;
        Collect();
    }

    /// <summary>Runs the lint on <paramref name="text"/> when it is due, edits have rested and no drag is under way.</summary>
    public void Lint(string text, bool dragging)
    {
        if (!_lintDue || dragging || clock() - _editedAt < LintDelay)
            return;
        _lintDue = false;
        _lintFindings = WithoutLoadFault(lint?.Check(text) ?? []);
        Collect();
    }

    /// <summary>The fault the game would refuse to load <paramref name="text"/> with, or null.</summary>
    public LevelFinding? LoadFault(string text)
    {
        content.Override(resourcePath, text);
        try
        {
            var template = LevelFile.Load(content, resourcePath);
            bounds.Learn(template.Layout());
            return null;
        }
        catch (ContentException ex)
        {
            return new LevelFinding(ex.Pointer, ex.Problem, FindingSource.Load);
        }
        finally
        {
            content.ClearOverride(resourcePath);
        }
    }

    /// <summary>The level with the items at fault left out, when that loads; a few tries at most.</summary>
    string? Without(LevelDocument document, LevelFinding fault)
    {
        var copy = document.Clone();
        if (copy.Root["children"] is not System.Text.Json.Nodes.JsonArray children)
            return null;
        for (int tries = 0; tries < 4 && fault.Item >= 0 && fault.Item < children.Count; tries++)
        {
            children.RemoveAt(fault.Item);
            var text = copy.ToText();
            if (LoadFault(text) is not { } next)
                return text;
            fault = next;
        }

        return null;
    }

    // The lint reports the loader's refusal too; the editor already shows it from its own check.
    IReadOnlyList<LevelFinding> WithoutLoadFault(IReadOnlyList<LevelFinding> found)
    {
        if (_loadFault is not { } fault)
            return found;
        var kept = new List<LevelFinding>(found.Count);
        foreach (var finding in found)
        {
            if (finding.Pointer != fault.Pointer || finding.Problem != fault.Problem)
                kept.Add(finding);
        }

        return kept;
    }

    void Collect()
    {
        int count = (_loadFault != null ? 1 : 0) + _lintFindings.Count;
        bool same = count == _findings.Count && (_loadFault == null || _findings[0] == _loadFault);
        for (int i = 0; same && i < _lintFindings.Count; i++)
            same = _findings[i + count - _lintFindings.Count] == _lintFindings[i];
        if (same)
            return;
        Version++;
        _findings.Clear();
        if (_loadFault != null)
            _findings.Add(_loadFault);
        _findings.AddRange(_lintFindings);
    }
}

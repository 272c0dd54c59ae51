using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// Everything wrong with a level, in one list: the faults the level check refuses it for or
/// warns of as it loads, then the faults that load fine but spoil a play (a landing point the
/// target or the rope cannot reach, people who can never be picked up, hazards that reach the
/// start land, gates and rockfalls nobody gets past), then near-copies of other levels.
/// </summary>
/// <remarks>
/// The play checks run on the level as the game builds it, in a headless game on the window the
/// stored solutions are recorded in, so walls, grown obstacles and moving hazards are exactly
/// where a play would meet them. A level the check refuses is not played: its refusal is its
/// one finding.
/// </remarks>
public static class LevelLint
{
    /// <summary>The screen a level is judged on, the one the level tool replays stored plays on.</summary>
    public const int ScreenWidth = 1280;

    public const int ScreenHeight = 800;

    /// <summary>
    /// The faults of level <paramref name="level"/> in the content at <paramref name="contentRoot"/>,
    /// read from <paramref name="levelText"/> instead of its file when given (text not yet saved;
    /// the file is left as it is). Near-copies of other levels are not looked for. The level is
    /// played in a headless game of its own, so no other game may be running on the calling thread.
    /// </summary>
    public static IReadOnlyList<LintFinding> Check(string contentRoot, int level, string? levelText = null) =>
        Inspect(contentRoot, level, levelText, lint: true).Findings;

    /// <summary>
    /// The faults of each of <paramref name="levels"/> (or only of <paramref name="only"/>, compared
    /// with all of them), the near-copies last.
    /// </summary>
    public static IReadOnlyList<LintFinding> CheckLevels(string contentRoot, IReadOnlyList<int> levels, int? only = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var findings = new List<LintFinding>();
        var layouts = new List<LevelLayout>();
        foreach (int level in levels)
        {
            bool linted = only == null || only == level;
            var (found, layout) = Inspect(contentRoot, level, null, linted);
            if (linted)
                findings.AddRange(found);
            if (layout != null)
                layouts.Add(layout);
        }

        findings.AddRange(LayoutLint.Compare(layouts, only));
        return findings;
    }

    /// <summary>
    /// One level's findings (with <paramref name="lint"/> off, only the level check's) and its
    /// layout, null when it does not start.
    /// </summary>
    internal static (List<LintFinding> Findings, LevelLayout? Layout) Inspect(string contentRoot, int level, string? levelText, bool lint)
    {
        // The game's single-instance services are class-level: a second game beside a live one
        // would play the level in the live one's manager.
        if (GameManager.s_InstanceExists)
            throw new InvalidOperationException("a game is running on this thread: check levels on a thread of their own");
        var findings = new List<LintFinding>();
        using var game = new HeadlessGame(new HeadlessGameOptions { ContentRoot = contentRoot, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight });
        var content = game.Engine.Content;
        var path = LevelFile.PathOf(level);
        if (levelText != null)
            content.Override(path, levelText);

        Template template;
        IReadOnlyList<ContentException> warnings;
        try
        {
            template = LevelFile.Load(content, path, out warnings);
        }
        catch (ContentException fault)
        {
            findings.Add(LintFinding.Of(fault));
            return (findings, null);
        }

        if (PastTheCount(game, level) is { } past)
        {
            findings.Add(past);
            return (findings, null);
        }

        foreach (var warning in warnings)
            findings.Add(LintFinding.Of(warning));
        var played = game.PlayLevel(level);
        var layout = new LevelLayout(level, template.File, LayoutLint.Read(played));
        if (!lint)
            return (findings, layout);

        var pointers = new LayoutPointers(played.SceneObject, template.Layout());
        LevelShape shape;
        try
        {
            shape = LevelShape.Read(played);
        }
        catch (InvalidOperationException missing)
        {
            findings.Add(new LintFinding(template.File, "", missing.Message + ": nothing of it can be played"));
            return (findings, layout);
        }

        var run = new LintRun(game, played, shape, pointers, findings);
        ReachLint.Check(run);
        StartLandLint.Check(run);
        HazardLint.Check(run);
        return (findings, layout);
    }

    /// <summary>A level beyond the scene's level count cannot be started: the count is at fault.</summary>
    static LintFinding? PastTheCount(HeadlessGame game, int level)
    {
        if (game.CannotStart(level) is not { } problem)
            return null;
        var scene = game.Engine.Content.LoadTemplate(GameBoot.SceneResource).Layout();
        LayoutComponent? data = null;
        scene.Visit(obj => data ??= obj.GetComponent<DataManager>());
        if (data == null)
            return new LintFinding(scene.File, "", problem);
        var fault = data.Fail(nameof(DataManager.gameConfig), problem);
        return new LintFinding(fault.File, JsonPointer.Append(fault.Pointer, nameof(GameConfig.totalLevel)), problem,
            game.LevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

using System.Globalization;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.LevelCheck;

/// <summary>One level as the lint plays it: the headless game, the level on its first frame, its shape, and the findings so far.</summary>
sealed class LintRun(HeadlessGame game, LevelScript level, LevelShape shape, LayoutPointers pointers, List<LintFinding> findings)
{
    public HeadlessGame Game { get; } = game;

    public LevelScript Level { get; } = level;

    public LevelShape Shape { get; } = shape;

    public void Add(SceneObject? at, string problem) => findings.Add(new LintFinding(pointers.File, pointers.Of(at), problem));

    public static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

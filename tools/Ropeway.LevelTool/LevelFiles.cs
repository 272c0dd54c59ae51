using System.Globalization;
using System.Text.RegularExpressions;
using Ropeway.Game.Playfield;

namespace Ropeway.LevelTool;

/// <summary>Where the levels and their stored solutions live in a content folder.</summary>
public sealed partial class LevelFiles(string contentRoot)
{
    public string ContentRoot { get; } = contentRoot;

    public string LevelsDirectory => Path.Combine(ContentRoot, "levels");

    public string SolutionsDirectory => Path.Combine(ContentRoot, "solutions");

    public string HintsDirectory => Path.Combine(ContentRoot, Game.Hint.HintFiles.Folder);

    public string HintPath(int level) => Path.Combine(HintsDirectory, LevelFile.FileName(level) + ".json");

    public string LevelPath(int level) => Path.Combine(LevelsDirectory, LevelFile.FileName(level) + ".json");

    public string SolutionPath(int level) => Path.Combine(SolutionsDirectory, LevelFile.FileName(level) + ".script");

    /// <summary>The numbers of the level files present, in order.</summary>
    public List<int> Levels()
    {
        var numbers = new List<int>();
        if (!Directory.Exists(LevelsDirectory))
            return numbers;
        foreach (var path in Directory.EnumerateFiles(LevelsDirectory, "*.json"))
        {
            var match = LevelName().Match(Path.GetFileName(path));
            if (match.Success)
                numbers.Add(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }

        numbers.Sort();
        return numbers;
    }

    /// <summary>
    /// The content to work on: the source tree's, found from the working folder or from the
    /// tool's own folder upwards, so written solutions land where they are committed; else the
    /// copy beside the tool.
    /// </summary>
    public static string FindContentRoot() => Ropeway.Game.Editor.SourceContent.Find();

    [GeneratedRegex(@"^Level(\d+)\.json$")]
    private static partial Regex LevelName();
}

using Ropeway.Game.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Hint;

/// <summary>Where each level's hint lives among the content: hints/Level01 ... hints/Level10 ...</summary>
public static class HintFiles
{
    public const string Folder = "hints";

    public static string PathOf(int level) => Folder + "/" + LevelFile.FileName(level);

    public static bool Exists(ContentStore content, int level) => level >= 1 && content.Exists(PathOf(level));

    /// <summary>The checked hint of <paramref name="level"/>; throws <see cref="ContentException"/> on bad content.</summary>
    public static LevelHint Load(ContentStore content, int level)
    {
        var path = PathOf(level);
        var hint = content.LoadRecord<LevelHint>(path);
        hint.Check(content.DisplayName(path), level);
        return hint;
    }
}

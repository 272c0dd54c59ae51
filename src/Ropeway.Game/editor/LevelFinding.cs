namespace Ropeway.Game.Editor;

/// <summary>A problem with the level being edited, at a JSON pointer into its file.</summary>
public sealed record LevelFinding(string Pointer, string Problem, FindingSource Source)
{
    /// <summary>The top-level object the pointer falls in, or -1 when it points at the level as a whole.</summary>
    public int Item
    {
        get
        {
            const string Prefix = "/children/";
            if (!Pointer.StartsWith(Prefix, StringComparison.Ordinal))
                return -1;
            var rest = Pointer.AsSpan(Prefix.Length);
            int slash = rest.IndexOf('/');
            return int.TryParse(slash < 0 ? rest : rest[..slash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                ? index
                : -1;
        }
    }
}

public enum FindingSource
{
    /// <summary>The game would refuse to load the level.</summary>
    Load,

    /// <summary>The level loads, but a play would trip over this.</summary>
    Lint,
}

/// <summary>Checks a level given as the text of its file; the editor runs it after edits settle.</summary>
public interface ILevelCheck
{
    IReadOnlyList<LevelFinding> Check(string levelText);
}

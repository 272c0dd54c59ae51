namespace Ropeway.Game.Flow;

/// <summary>The tags the play field compares against.</summary>
public static class Tag
{
    /// <summary>The end land's landing point.</summary>
    public const string PointEnd = "PointEnd";

    /// <summary>Anything that kills a person.</summary>
    public const string Danger = "Danger";

    public const string People = "People";

    /// <summary>An obstacle the rope target must not enter.</summary>
    public const string Wall = "Wall";
}

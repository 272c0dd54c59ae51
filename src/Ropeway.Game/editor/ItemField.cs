namespace Ropeway.Game.Editor;

/// <summary>
/// One value of an item the side panel shows and edits: its transform (<see cref="Component"/>
/// empty) or a plain field of one of its components, with the value as text.
/// </summary>
public sealed record ItemField(string Component, string Name, Type Type, string Value)
{
    /// <summary>"GearScript.timeMove", or "x" for the transform.</summary>
    public string Label { get; } = Component.Length == 0 ? Name : Component + "." + Name;

    public const string X = "x";
    public const string Y = "y";
    public const string Rotation = "rotation";
    public const string ScaleX = "scale x";
    public const string ScaleY = "scale y";
}

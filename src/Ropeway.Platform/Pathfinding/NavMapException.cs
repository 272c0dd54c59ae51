namespace Ropeway.Platform.Pathfinding;

/// <summary>The part of a navigation map's input that a fault lies in.</summary>
public enum NavMapPart
{
    /// <summary>The outline of the walkable area.</summary>
    Outer = 0,

    /// <summary>One of the obstacles, named by <see cref="NavMapException.Index"/>.</summary>
    Obstacle = 1,

    /// <summary>The whole: the polygons are sound, but nothing walkable is left of them.</summary>
    Walkable = 2,
}

/// <summary>
/// A navigation map that cannot be built, saying where: a caller that knows where each polygon
/// came from (a level file) points at it without reading the message.
/// </summary>
public sealed class NavMapException : ArgumentException
{
    public NavMapException(NavMapPart part, int index, string message)
        : base(message, part == NavMapPart.Outer ? "outer" : "obstacles")
    {
        Part = part;
        Index = index;
    }

    public NavMapPart Part { get; }

    /// <summary>The obstacle's index when <see cref="Part"/> is <see cref="NavMapPart.Obstacle"/>; otherwise -1.</summary>
    public int Index { get; }
}

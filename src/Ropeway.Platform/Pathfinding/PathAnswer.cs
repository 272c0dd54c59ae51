using System.Numerics;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Receives the answer to <see cref="PathFinder.FindPath"/>: on success the points from the
/// (possibly moved) start through the corners to the goal; on failure an empty span and false.
/// </summary>
/// <remarks>
/// The span belongs to the path finder and is valid only until the handler returns: copy the
/// points out (the rope splices them into its own list). Keep one delegate instance per handler
/// (a field) rather than passing a fresh lambda each time, so asking costs no allocation.
/// </remarks>
public delegate void PathAnswer(ReadOnlySpan<Vector2> points, bool success);

/*
 * Forwards point and circle queries to the world of whichever engine is current, looked up anew on
 * each call; nothing is kept here.
 */
using System.Numerics;

namespace Ropeway.Platform.Physics;

/// <summary>The physics queries of the running engine, for game code that has no engine at hand.</summary>
public static class Physics2D
{
    public static PhysicsWorld World => Engine.Current.Physics;

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint(Vector2, Span{Collider2D})"/>
    public static int OverlapPoint(Vector2 point, Span<Collider2D?> results) => World.OverlapPoint(point, results);

    /// <summary>
    /// Empties the list before filling it, so earlier results are lost.
    /// </summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results) => World.OverlapPoint(point, results);

    public static Collider2D? OverlapPoint(Vector2 point) => World.OverlapPoint(point);

    /// <summary>
    /// Throws when the radius is negative or not finite; stops once the span is full.
    /// </summary>
    public static int OverlapCircle(Vector2 center, float radius, Span<Collider2D?> results) => World.OverlapCircle(center, radius, results);

    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results) => World.OverlapCircle(center, radius, results);

    /// <summary>
    /// Asks the collider directly, without looking up the current engine.
    /// </summary>
    public static Vector2 ClosestPoint(Collider2D collider, Vector2 point) => collider.ClosestPoint(point);
}

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ropeway.Game.LevelCheck;
using Ropeway.Platform.Physics;
using Ropeway.Platform.UI;

namespace Ropeway.LevelTool;

/// <summary>
/// What the solver needs to know of a level, read from its first frame: the level's shape as
/// the lint sees it, plus a spot to press that sends people and the screen mapping.
/// </summary>
public sealed class LevelGeometry : LevelShape
{
    // Where a finger can press without touching anything: high up first, where levels keep clear.
    static readonly Vector2[] SpotCandidates =
    [
        new(0f, 4.3f), new(-2f, 4.3f), new(2f, 4.3f), new(0f, 3.6f), new(-4f, 4.3f), new(4f, 4.3f),
        new(0f, -4.5f), new(-3f, -4.5f), new(3f, -4.5f), new(0f, 2.8f),
    ];

    [SetsRequiredMembers]
    LevelGeometry(LevelShape shape)
        : base(shape)
    {
    }

    /// <summary>A world point where a press lands on no collider and no interface.</summary>
    public Vector2? EmptySpot { get; private init; }

    /// <summary>Pixel of the world origin and pixels per world unit along x and y.</summary>
    public Vector2 ScreenOrigin { get; private init; }

    public float PixelsPerUnit { get; private init; }

    public Vector2 ToScreen(Vector2 world) => ScreenOrigin + world * PixelsPerUnit;

    /// <summary>Reads the level from a run that has had its first frame.</summary>
    public static LevelGeometry Read(LevelRun run)
    {
        var origin = run.ToScreen(Vector3.Zero);
        return new LevelGeometry(LevelShape.Read(run.Level))
        {
            EmptySpot = FindEmptySpot(run),
            ScreenOrigin = origin,
            PixelsPerUnit = run.ToScreen(Vector3.UnitX).X - origin.X,
        };
    }

    static Vector2? FindEmptySpot(LevelRun run)
    {
        var physics = run.Engine.Physics;
        foreach (var spot in SpotCandidates)
        {
            if (physics.OverlapCircle(spot, 0.3f, new List<Collider2D>()) > 0)
                continue;
            if (EventSystem.IsPointerOverUi(run.ToScreen(new Vector3(spot, 0f))))
                continue;
            return spot;
        }

        return null;
    }
}

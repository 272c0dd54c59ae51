using System.Numerics;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Physics;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Tests.Quality;

/// <summary>What the quality tests ask of the shipped game: its levels, how busy each is, and a finger at world points.</summary>
static class ShippedLevels
{
    /// <summary>The levels the shipped scene can start, in order: whatever the content folder holds today.</summary>
    public static List<int> Numbers(FlowGame game)
    {
        var numbers = new List<int>();
        for (int n = 1; n <= DataManager.instance!.gameConfig.totalLevel; n++)
        {
            if (game.Engine.Content.Exists(LevelFile.PathOf(n)))
                numbers.Add(n);
        }

        return numbers;
    }

    /// <summary>Starts the level as the game does and runs its first frame, where its people line up.</summary>
    public static LevelScript Play(FlowGame game, int level)
    {
        GameManager.instance!.Play(level);
        game.Tick();
        return GameManager.instance.levelScript ?? throw new InvalidOperationException($"level {level} did not start");
    }

    /// <summary>The level with the most hazards, then the most people; a tie goes to the later level.</summary>
    public static int Busiest(FlowGame game)
    {
        int best = 0;
        (int Hazards, int People) most = (-1, -1);
        foreach (int n in Numbers(game))
        {
            var count = Census(Play(game, n));
            if (count.Hazards > most.Hazards || (count.Hazards == most.Hazards && count.People >= most.People))
                (best, most) = (n, count);
        }

        return best;
    }

    /// <summary>Hazards are the colliders that kill plus the cannons (whose bullets come later); people are every person the level holds.</summary>
    public static (int Hazards, int People) Census(LevelScript level)
    {
        var colliders = new List<Collider2D>();
        level.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        var cannons = new List<CannonScript>();
        level.SceneObject.GetComponentsInChildren(cannons, includeInactive: true);
        var people = new List<PersonScript>();
        level.SceneObject.GetComponentsInChildren(people, includeInactive: true);
        return (colliders.Count(c => c.CompareTag(Tag.Danger)) + cannons.Count, people.Count);
    }

    public static Vector3 RopeTarget(LevelScript level) => level.SceneObject.Find("RopeTarget")!.Transform.Position;

    public static Vector3 LandingPoint(LevelScript level)
    {
        var colliders = new List<Collider2D>();
        // The level stays loaded, switched off, while the home screen or the level list shows.
        level.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        return colliders.First(c => c.CompareTag(Tag.PointEnd)).Transform.Position;
    }

    public static Vector2 Screen(FlowGame game, Vector3 world)
    {
        var s = EngineCamera.MainOf(game.Engine)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Reports the finger at a world point, up or down, and runs one frame.</summary>
    public static void Finger(FlowGame game, Vector3 world, bool down)
    {
        game.Engine.Pointer.Report(Screen(game, world), down);
        game.Tick();
    }
}

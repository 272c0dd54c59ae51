using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Hazards;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Playfield;

/// <summary>What a started level holds, for tools and tests that pick levels or drive a finger over them.</summary>
public static class LevelCensus
{
    /// <summary>Hazards are the colliders that kill plus the cannons (whose bullets come later); people are every person the level holds.</summary>
    public static (int Hazards, int People) Count(LevelScript level)
    {
        var colliders = new List<Collider2D>();
        level.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        int hazards = 0;
        foreach (var c in colliders)
        {
            if (c.CompareTag(Tag.Danger))
                hazards++;
        }

        var cannons = new List<CannonScript>();
        level.SceneObject.GetComponentsInChildren(cannons, includeInactive: true);
        var people = new List<PersonScript>();
        level.SceneObject.GetComponentsInChildren(people, includeInactive: true);
        return (hazards + cannons.Count, people.Count);
    }

    /// <summary>Where the rope's free end stands now.</summary>
    public static Vector3 RopeTarget(LevelScript level) =>
        (level.SceneObject.Find("RopeTarget") ?? throw new InvalidOperationException("the level has no rope target")).Transform.Position;

    public static Vector3 LandingPoint(LevelScript level)
    {
        var colliders = new List<Collider2D>();
        // The level stays loaded, switched off, while the home screen or the level list shows.
        level.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.CompareTag(Tag.PointEnd))
                return c.Transform.Position;
        }

        throw new InvalidOperationException("the level has no landing point");
    }
}

using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform;
using Ropeway.Platform.Pathfinding;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Flow;

/// <summary>
/// Reads and checks every level's layout once (its navigation map built too) on a background
/// thread while the home screen shows, into a store of its own that is then dropped, and runs a
/// few frames of a practice scene in an engine of its own: colliders of every shape touching, a
/// rope's line and a path search round a rock. Nothing of the game is touched; what it leaves
/// behind is code that has run once (the reader, the binder, each component class's first use,
/// and the engine's containers of points and contacts, which the precompiled build cannot carry
/// and the runtime would otherwise compile during a level's first frame), so the player's first
/// tap on a level does not pay for it.
/// </summary>
public static class LevelWarmUp
{
    /// <summary>Starts the warm-up on a worker thread; the calling thread's engine is not touched.</summary>
    public static Task Start(string contentRoot) => Task.Run(() => Run(contentRoot));

    static void Run(string contentRoot)
    {
        var store = new ContentStore(contentRoot);
        for (int level = 1; store.Exists(LevelFile.PathOf(level)); level++)
        {
            try
            {
                LevelFile.Load(store, LevelFile.PathOf(level));
            }
            catch (ContentException)
            {
                // Reported when the level is started for real, on the game's thread.
            }
        }

        Practise(contentRoot);
    }

    static void Practise(string contentRoot)
    {
        // A new engine becomes its thread's current one; the worker is a pooled thread, so it
        // gives that up when done rather than keep the practice scene alive for whatever runs
        // there next. The practice writes nothing: its data folder is never created.
        var practice = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-warm-up"), ContentRoot = contentRoot });
        try
        {
            Practise(practice);
        }
        finally
        {
            practice.LeaveCurrent();
        }
    }

    static void Practise(Engine practice)
    {

        // Shapes of every kind, overlapping and laid out right to left, so the contact pass has
        // pairs to find and to sort.
        var scene = practice.Scene;
        var ring = scene.CreateObject("ring");
        ring.AddComponent<CircleCollider2D>().radius = 0.45f;
        for (int i = 0; i < 6; i++)
        {
            var part = scene.CreateObject("part" + i);
            part.Transform.LocalPosition = new Vector3(2f - 0.7f * i, 0.2f * (i % 2), 0f);
            switch (i % 4)
            {
                case 0: part.AddComponent<BoxCollider2D>().size = new Vector2(2f, 1f); break;
                case 1: part.AddComponent<CapsuleCollider2D>(); break;
                case 2: part.AddComponent<PolygonCollider2D>().points = [new(-1f, 0f), new(0f, -0.3f), new(1f, 0f), new(0f, 1f)]; break;
                default: part.AddComponent<CircleCollider2D>().radius = 0.3f; break;
            }
        }

        var line = scene.CreateObject("rope").AddComponent<LineRenderer>();

        // A rock as the rope's map takes a wall: raised by the hanging clearance.
        var rock = NavigationMap.SweptUp([new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)], NavigationMap.HangingBodyHeight);
        var finder = new PathFinder(NavigationMap.BuildMap(NavigationMap.DefaultOuter(), [rock], 0.2f));
        var points = new List<Vector2> { new(-3f, 0f), new(3f, 0f) };
        finder.FindPath(points[0], points[1], (route, success) =>
        {
            points.RemoveAt(points.Count - 1);
            for (int i = 1; i < route.Length; i++)
                points.Add(route[i]);
        });
        finder.AnswerQueued();

        for (int frame = 0; frame < 3; frame++)
        {
            ring.Transform.LocalPosition = new Vector3(0.3f * frame, 0f, 0f);
            line.SetPositionCount(points.Count);
            for (int i = 0; i < points.Count; i++)
                line.SetPosition(i, new Vector3(points[i], 0f));
            practice.Tick(practice.Clock.FixedDeltaTime);
        }
    }
}

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Hands out the queued answers of every live path finder, one request per finder per frame,
/// in the engine's path-answers phase. A level adds its finder when it builds its map and
/// removes it when it goes.
/// </summary>
public sealed class PathAnswerSystem : IFrameSystem
{
    readonly List<PathFinder> _finders = [];

    PathAnswerSystem()
    {
    }

    /// <summary>The engine's system, added to its path-answers phase on first use.</summary>
    public static PathAnswerSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = engine.GetSystem<PathAnswerSystem>();
        if (system == null)
        {
            system = new PathAnswerSystem();
            engine.AddSystem(FramePhase.PathAnswers, system);
        }

        return system;
    }

    public int FinderCount => _finders.Count;

    public void Add(PathFinder finder)
    {
        ArgumentNullException.ThrowIfNull(finder);
        if (!_finders.Contains(finder))
            _finders.Add(finder);
    }

    public void Remove(PathFinder finder) => _finders.Remove(finder);

    public void Run(float dt)
    {
        // An answer handler may drop its level (and its finder): walk a count taken up front, backwards.
        for (int i = _finders.Count - 1; i >= 0; i--)
        {
            if (i < _finders.Count)
                _finders[i].AnswerQueued();
        }
    }
}

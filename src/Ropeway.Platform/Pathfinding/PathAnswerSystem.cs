namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Hands out the queued answers of every live path finder, one request per finder per frame,
/// in the engine's path-answers phase. A level adds its finder when it builds its map and
/// removes it when it goes.
/// </summary>
public sealed class PathAnswerSystem : IFrameSystem
{
    readonly List<PathFinder> _finders = [];

    internal PathAnswerSystem()
    {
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

using System.Numerics;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Finds paths over one <see cref="NavMap"/>. A start that sees the goal is answered at once;
/// any other request waits in a queue and is answered by <see cref="AnswerQueued"/>, which the
/// engine calls once per frame, so a search never runs inside the caller's frame step.
/// </summary>
/// <remarks>Main thread only. After warm-up neither asking nor answering allocates.</remarks>
public sealed class PathFinder
{
    private readonly Boundary boundary;
    private readonly CornerSearch search;
    private Request[] queue = new Request[4];
    private int head;
    private int count;
    private bool answering;

    public PathFinder(NavMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Map = map;
        boundary = map.Boundary;
        search = new CornerSearch(map);
    }

    public NavMap Map { get; }

    /// <summary>Requests waiting for <see cref="AnswerQueued"/>.</summary>
    public int QueuedCount => count;

    /// <summary>
    /// Asks for the shortest path from <paramref name="start"/> to <paramref name="goal"/>.
    /// When the straight segment is walkable (or both points are the same walkable point) the
    /// handler gets [start, goal] before this returns. Otherwise the request is queued and
    /// answered by a later <see cref="AnswerQueued"/>: start (moved onto the nearest boundary
    /// point if it lies in an obstacle), the corners, the goal; or empty and false when the
    /// goal is unreachable, in an obstacle, or a coordinate is not finite.
    /// </summary>
    public void FindPath(Vector2 start, Vector2 goal, PathAnswer onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        bool blocked = false;
        if (IsFinite(start) && IsFinite(goal))
        {
            var s = Point2.From(start);
            var g = Point2.From(goal);
            bool walkable = boundary.Contains(s) && boundary.Contains(g);
            blocked = walkable && !boundary.IsClear(s, g);
            if (walkable && !blocked)
            {
                // On the stack, so a handler that asks again from inside gets its own pair.
                Span<Vector2> pair = stackalloc Vector2[2];
                pair[0] = start;
                pair[1] = goal;
                onAnswer(pair, true);
                return;
            }
        }
        Enqueue(new Request(start, goal, onAnswer, blocked));
    }

    /// <summary>
    /// Searches the oldest queued request and hands its answer to its handler; one request per
    /// call. A request made from inside the handler waits for a later call. Does nothing when
    /// the queue is empty or when called from inside a handler.
    /// </summary>
    public void AnswerQueued()
    {
        if (answering || count == 0)
            return;
        Request request = queue[head];
        queue[head] = default;
        head = (head + 1) % queue.Length;
        count--;

        answering = true;
        try
        {
            bool success = search.Run(request.Start, request.Goal, request.Blocked, out ReadOnlySpan<Vector2> points);
            request.OnAnswer(success ? points : ReadOnlySpan<Vector2>.Empty, success);
        }
        finally
        {
            answering = false;
        }
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private void Enqueue(Request request)
    {
        if (count == queue.Length)
        {
            var bigger = new Request[queue.Length * 2];
            for (int i = 0; i < count; i++)
                bigger[i] = queue[(head + i) % queue.Length];
            queue = bigger;
            head = 0;
        }
        queue[(head + count) % queue.Length] = request;
        count++;
    }

    /// <param name="Blocked">Both points were found walkable and the segment blocked when asked: the search need not check again.</param>
    private readonly record struct Request(Vector2 Start, Vector2 Goal, PathAnswer OnAnswer, bool Blocked);
}

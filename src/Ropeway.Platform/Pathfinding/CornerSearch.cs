using System.Numerics;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// One shortest-path search over the map's corners: the start and goal join the visibility
/// graph for the query only, then A* with the straight-line distance to the goal.
/// All buffers are sized once for the map, and per-query state is told apart by a stamp
/// instead of being cleared, so a search allocates nothing.
/// </summary>
internal sealed class CornerSearch
{
    private readonly Boundary boundary;
    private readonly VisibilityGraph graph;
    private readonly int startNode;
    private readonly int goalNode;

    private readonly double[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    /// <summary>Stamped while a corner's label is the straight line from the start, not yet tested for clearance.</summary>
    private readonly int[] untested;
    private readonly int[] pathCorners;
    private readonly Vector2[] answer;
    private readonly MinHeap heap;
    private int stamp;

    public CornerSearch(NavMap map)
    {
        boundary = map.Boundary;
        graph = map.Graph;
        int corners = graph.CornerCount;
        startNode = corners;
        goalNode = corners + 1;
        cost = new double[corners + 2];
        parent = new int[corners + 2];
        seen = new int[corners + 2];
        closed = new int[corners + 2];
        untested = new int[corners + 2];
        pathCorners = new int[corners];
        answer = new Vector2[corners + 2];
        // Every relaxation pushes once: from the start, along each directed edge, into the goal.
        heap = new MinHeap(graph.EdgeCount + 2 * corners + 4);
    }

    /// <summary>Searches and returns the answer's points, or false when there is no path.</summary>
    /// <param name="knownBlocked">Both points are known walkable and the segment between them blocked.</param>
    public bool Run(Vector2 start, Vector2 goal, bool knownBlocked, out ReadOnlySpan<Vector2> points)
    {
        points = default;
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Y) || !float.IsFinite(goal.X) || !float.IsFinite(goal.Y))
            return false;
        var g = Point2.From(goal);
        if (!knownBlocked && !boundary.Contains(g))
            return false;
        var s = Point2.From(start);
        if (!knownBlocked && !boundary.Contains(s))
            s = boundary.NearestPoint(s);

        if (!knownBlocked && boundary.IsClear(s, g))
        {
            answer[0] = s.ToVector2();
            answer[1] = goal;
            points = answer.AsSpan(0, 2);
            return true;
        }

        if (++stamp == int.MaxValue)
            ResetStamps();

        heap.Clear();
        ConnectStart(s, g);
        if (!SearchToGoal(s, g))
            return false;

        points = WriteAnswer(s, goal);
        return true;
    }

    /// <summary>
    /// Labels every corner the start could bend into with the straight line to it, untested: no
    /// path is shorter, so the search stays exact, and only the few corners it settles before
    /// reaching the goal are ever tested for clearance.
    /// </summary>
    private void ConnectStart(Point2 s, Point2 g)
    {
        cost[startNode] = 0;
        seen[startNode] = stamp;
        closed[startNode] = stamp;
        for (int c = 0; c < graph.CornerCount; c++)
        {
            if (boundary.CanBendTowards(graph.CornerVertex[c], s))
            {
                Relax(c, Point2.Distance(s, graph.CornerPoint[c]), startNode, g);
                untested[c] = stamp;
            }
        }
    }

    private bool SearchToGoal(Point2 s, Point2 g)
    {
        while (heap.Count > 0)
        {
            int node = heap.Pop();
            if (closed[node] == stamp)
                continue;
            if (node != goalNode && untested[node] == stamp)
            {
                untested[node] = 0;
                if (!boundary.IsClear(s, graph.CornerPoint[node]))
                {
                    Relabel(node, g);
                    continue;
                }
            }
            closed[node] = stamp;
            if (node == goalNode)
                return true;

            double here = cost[node];
            // Asked only of corners the search settles: most never are before the goal is.
            Point2 p = graph.CornerPoint[node];
            if (boundary.CanBendTowards(graph.CornerVertex[node], g) && boundary.IsClear(p, g))
                Relax(goalNode, here + Point2.Distance(p, g), node, g);
            for (int e = graph.FirstEdge(node); e < graph.EndEdge(node); e++)
            {
                int next = graph.Target(e);
                if (closed[next] != stamp)
                    Relax(next, here + graph.Length(e), node, g);
            }
        }
        return false;
    }

    /// <summary>
    /// The start cannot see the corner after all: drop that label and take the best one through
    /// the corners settled so far (each offered it when it was settled, and was turned down by the
    /// shorter straight line). Later corners offer theirs as usual.
    /// </summary>
    private void Relabel(int node, Point2 g)
    {
        seen[node] = 0;
        for (int e = graph.FirstEdge(node); e < graph.EndEdge(node); e++)
        {
            int from = graph.Target(e);
            if (closed[from] == stamp && from != startNode)
                Relax(node, cost[from] + graph.Length(e), from, g);
        }
    }

    private void Relax(int node, double newCost, int from, Point2 g)
    {
        if (seen[node] == stamp && cost[node] <= newCost)
            return;
        double estimate = node == goalNode ? 0 : Point2.Distance(graph.CornerPoint[node], g);
        // Once the goal has a label, a corner that cannot beat it is not worth a place in the heap.
        if (node != goalNode && seen[goalNode] == stamp && newCost + estimate >= cost[goalNode])
            return;
        seen[node] = stamp;
        cost[node] = newCost;
        parent[node] = from;
        untested[node] = 0;
        heap.Push(newCost + estimate, node);
    }

    private ReadOnlySpan<Vector2> WriteAnswer(Point2 s, Vector2 goal)
    {
        int corners = 0;
        for (int node = parent[goalNode]; node != startNode; node = parent[node])
            pathCorners[corners++] = node;

        int count = 0;
        answer[count++] = s.ToVector2();
        Point2 last = s;
        for (int i = corners - 1; i >= 0; i--)
        {
            Point2 p = graph.CornerPoint[pathCorners[i]];
            // A start moved onto a corner, or a goal on one, must not repeat the point.
            if (Point2.Distance(p, last) <= boundary.Epsilon || (i == 0 && Point2.Distance(p, Point2.From(goal)) <= boundary.Epsilon))
                continue;
            answer[count++] = p.ToVector2();
            last = p;
        }
        answer[count++] = goal;
        return answer.AsSpan(0, count);
    }

    private void ResetStamps()
    {
        Array.Clear(seen);
        Array.Clear(closed);
        Array.Clear(untested);
        stamp = 1;
    }
}

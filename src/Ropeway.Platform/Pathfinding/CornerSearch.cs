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
    private readonly int[] seesGoal;
    private readonly double[] toGoal;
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
        seesGoal = new int[corners];
        toGoal = new double[corners];
        pathCorners = new int[corners];
        answer = new Vector2[corners + 2];
        // Every relaxation pushes once: from the start, along each directed edge, into the goal.
        heap = new MinHeap(graph.EdgeCount + 2 * corners + 4);
    }

    /// <summary>Searches and returns the answer's points, or false when there is no path.</summary>
    public bool Run(Vector2 start, Vector2 goal, out ReadOnlySpan<Vector2> points)
    {
        points = default;
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Y) || !float.IsFinite(goal.X) || !float.IsFinite(goal.Y))
            return false;
        var g = Point2.From(goal);
        if (!boundary.Contains(g))
            return false;
        var s = Point2.From(start);
        if (!boundary.Contains(s))
            s = boundary.NearestPoint(s);

        if (boundary.IsClear(s, g))
        {
            answer[0] = s.ToVector2();
            answer[1] = goal;
            points = answer.AsSpan(0, 2);
            return true;
        }

        if (++stamp == int.MaxValue)
            ResetStamps();

        if (!MarkCornersSeeingGoal(g))
            return false;
        heap.Clear();
        ConnectStart(s, g);
        if (!SearchToGoal(g))
            return false;

        points = WriteAnswer(s, goal);
        return true;
    }

    private bool MarkCornersSeeingGoal(Point2 g)
    {
        bool any = false;
        for (int c = 0; c < graph.CornerCount; c++)
        {
            Point2 p = graph.CornerPoint[c];
            if (boundary.CanBendTowards(graph.CornerVertex[c], g) && boundary.IsClear(p, g))
            {
                seesGoal[c] = stamp;
                toGoal[c] = Point2.Distance(p, g);
                any = true;
            }
        }
        return any;
    }

    private void ConnectStart(Point2 s, Point2 g)
    {
        cost[startNode] = 0;
        seen[startNode] = stamp;
        closed[startNode] = stamp;
        for (int c = 0; c < graph.CornerCount; c++)
        {
            Point2 p = graph.CornerPoint[c];
            if (boundary.CanBendTowards(graph.CornerVertex[c], s) && boundary.IsClear(s, p))
                Relax(c, Point2.Distance(s, p), startNode, g);
        }
    }

    private bool SearchToGoal(Point2 g)
    {
        while (heap.Count > 0)
        {
            int node = heap.Pop();
            if (closed[node] == stamp)
                continue;
            closed[node] = stamp;
            if (node == goalNode)
                return true;

            double here = cost[node];
            if (seesGoal[node] == stamp)
                Relax(goalNode, here + toGoal[node], node, g);
            for (int e = graph.FirstEdge(node); e < graph.EndEdge(node); e++)
            {
                int next = graph.Target(e);
                if (closed[next] != stamp)
                    Relax(next, here + graph.Length(e), node, g);
            }
        }
        return false;
    }

    private void Relax(int node, double newCost, int from, Point2 g)
    {
        if (seen[node] == stamp && cost[node] <= newCost)
            return;
        seen[node] = stamp;
        cost[node] = newCost;
        parent[node] = from;
        double estimate = node == goalNode ? 0 : Point2.Distance(graph.CornerPoint[node], g);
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
        Array.Clear(seesGoal);
        stamp = 1;
    }
}

using System.Numerics;

namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// One shortest-path search over the map's corners: A* with the straight-line distance to the
/// goal over the visibility graph, the start and goal joined for the query only. Their lines of
/// sight are tested late: every corner the start could bend into is labelled with the straight
/// line to it, every settled corner that could bend towards the goal offers the goal, and each is
/// tested only when it comes off the heap. Nothing shorter can come later, so the search stays
/// exact while testing a handful of lines instead of one per corner.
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
    private readonly double[] toGoal;
    private readonly int[] toGoalStamp;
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
        toGoal = new double[corners];
        toGoalStamp = new int[corners];
        pathCorners = new int[corners];
        answer = new Vector2[corners + 2];
        // Pushes per search: one per corner from the start, one per directed edge as its corner
        // settles and again when an untested corner is relabelled, and one per corner towards the goal.
        heap = new MinHeap(2 * graph.EdgeCount + 3 * corners + 4);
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
                double first = Point2.Distance(s, graph.CornerPoint[c]);
                seen[c] = stamp;
                cost[c] = first;
                parent[c] = startNode;
                untested[c] = stamp;
                heap.Append(first + ToGoal(c, g), c);
            }
        }
        heap.Restore();
    }

    /// <summary>The corner's straight-line distance to the goal, worked out once per search.</summary>
    private double ToGoal(int corner, Point2 g)
    {
        if (toGoalStamp[corner] != stamp)
        {
            toGoalStamp[corner] = stamp;
            toGoal[corner] = Point2.Distance(graph.CornerPoint[corner], g);
        }
        return toGoal[corner];
    }

    private bool SearchToGoal(Point2 s, Point2 g)
    {
        // Lines of sight from the start, and from the goal, tend to be blocked by the same edge.
        int startBlocker = -1, goalBlocker = -1;
        while (heap.Count > 0)
        {
            int node = heap.Pop();
            if (node > goalNode)
            {
                // The way to the goal through a settled corner, tested only now that no other way can be shorter.
                int via = node - goalNode - 1;
                Point2 p = graph.CornerPoint[via];
                if (!boundary.IsClear(p, g, ref goalBlocker))
                    continue;
                parent[goalNode] = via;
                return true;
            }
            if (closed[node] == stamp)
                continue;
            if (untested[node] == stamp)
            {
                untested[node] = 0;
                if (!boundary.IsClear(s, graph.CornerPoint[node], ref startBlocker))
                {
                    Relabel(node, g);
                    continue;
                }
            }
            closed[node] = stamp;

            double here = cost[node];
            if (boundary.CanBendTowards(graph.CornerVertex[node], g))
                heap.Push(here + ToGoal(node, g), goalNode + 1 + node);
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
        double estimate = ToGoal(node, g);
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
        Array.Clear(toGoalStamp);
        stamp = 1;
    }
}

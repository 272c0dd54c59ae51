namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// Which corners of the walkable area see each other, computed once per map. Only segments a
/// shortest path can use are kept: clear, and tangent to the boundary at both corners.
/// Stored as flat adjacency arrays so the search walks them without touching the heap.
/// </summary>
internal sealed class VisibilityGraph
{
    private readonly int[] firstEdge;
    private readonly int[] edgeTarget;
    private readonly double[] edgeLength;

    public VisibilityGraph(Boundary boundary)
    {
        var corners = new List<int>();
        for (int v = 0; v < boundary.VertexCount; v++)
        {
            if (boundary.IsCorner(v))
                corners.Add(v);
        }
        CornerVertex = corners.ToArray();
        CornerPoint = new Point2[CornerVertex.Length];
        for (int i = 0; i < CornerVertex.Length; i++)
            CornerPoint[i] = boundary.Vertex(CornerVertex[i]);

        int n = CornerVertex.Length;
        // The corners' own frames, side by side, for the pair loop below.
        var x = new double[n];
        var y = new double[n];
        var nextX = new double[n];
        var nextY = new double[n];
        var prevX = new double[n];
        var prevY = new double[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = CornerPoint[i].X;
            y[i] = CornerPoint[i].Y;
            boundary.Neighbours(CornerVertex[i], out nextX[i], out nextY[i], out prevX[i], out prevY[i]);
        }

        var pairs = new List<(int, int)>();
        var degree = new int[n];
        double eps = boundary.Epsilon;
        for (int i = 0; i < n; i++)
        {
            int blocker = -1;
            for (int j = i + 1; j < n; j++)
            {
                double dx = x[j] - x[i], dy = y[j] - y[i];
                double size = Math.Abs(dx) + Math.Abs(dy);
                // Corners of two rings that touch at one point join at no cost: IsClear finds nothing to cross.
                if (size > eps)
                {
                    // Bending at a corner, the line through it keeps both its neighbours on one
                    // side (the same test whichever way the line runs); as CanBendTowards.
                    double slack = boundary.BendSlack(size);
                    double a = dx * nextY[i] - dy * nextX[i], b = dx * prevY[i] - dy * prevX[i];
                    if ((a > slack && b < -slack) || (a < -slack && b > slack))
                        continue;
                    a = dx * nextY[j] - dy * nextX[j];
                    b = dx * prevY[j] - dy * prevX[j];
                    if ((a > slack && b < -slack) || (a < -slack && b > slack))
                        continue;
                }
                if (boundary.IsClear(CornerPoint[i], CornerPoint[j], ref blocker))
                {
                    pairs.Add((i, j));
                    degree[i]++;
                    degree[j]++;
                }
            }
        }

        firstEdge = new int[n + 1];
        for (int i = 0; i < n; i++)
            firstEdge[i + 1] = firstEdge[i] + degree[i];
        edgeTarget = new int[firstEdge[n]];
        edgeLength = new double[firstEdge[n]];
        var fill = new int[n];
        Array.Copy(firstEdge, fill, n);
        foreach (var (i, j) in pairs)
        {
            double length = Point2.Distance(CornerPoint[i], CornerPoint[j]);
            edgeTarget[fill[i]] = j;
            edgeLength[fill[i]++] = length;
            edgeTarget[fill[j]] = i;
            edgeLength[fill[j]++] = length;
        }
    }

    /// <summary>The boundary vertex of each corner.</summary>
    public int[] CornerVertex { get; }

    public Point2[] CornerPoint { get; }

    public int CornerCount => CornerVertex.Length;

    /// <summary>Directed edges (each visible pair counts twice).</summary>
    public int EdgeCount => edgeTarget.Length;

    public int FirstEdge(int corner) => firstEdge[corner];

    public int EndEdge(int corner) => firstEdge[corner + 1];

    public int Target(int edge) => edgeTarget[edge];

    public double Length(int edge) => edgeLength[edge];
}

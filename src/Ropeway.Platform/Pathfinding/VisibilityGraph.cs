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

        var neighbours = new List<int>[CornerVertex.Length];
        for (int i = 0; i < neighbours.Length; i++)
            neighbours[i] = [];

        for (int i = 0; i < CornerVertex.Length; i++)
        {
            int blocker = -1;
            for (int j = i + 1; j < CornerVertex.Length; j++)
            {
                // Corners of two rings that touch at one point join at no cost: CanBendTowards
                // lets them through and IsClear finds nothing to cross.
                if (boundary.CanBendTowards(CornerVertex[i], CornerPoint[j])
                    && boundary.CanBendTowards(CornerVertex[j], CornerPoint[i])
                    && boundary.IsClear(CornerPoint[i], CornerPoint[j], ref blocker))
                {
                    neighbours[i].Add(j);
                    neighbours[j].Add(i);
                }
            }
        }

        firstEdge = new int[CornerVertex.Length + 1];
        int edgeCount = 0;
        for (int i = 0; i < neighbours.Length; i++)
        {
            firstEdge[i] = edgeCount;
            edgeCount += neighbours[i].Count;
        }
        firstEdge[neighbours.Length] = edgeCount;
        edgeTarget = new int[edgeCount];
        edgeLength = new double[edgeCount];
        for (int i = 0; i < neighbours.Length; i++)
        {
            int k = firstEdge[i];
            foreach (int j in neighbours[i])
            {
                edgeTarget[k] = j;
                edgeLength[k] = Point2.Distance(CornerPoint[i], CornerPoint[j]);
                k++;
            }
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

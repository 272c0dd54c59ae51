namespace Ropeway.Platform.Pathfinding;

/// <summary>
/// The boundary's edges sorted into a uniform grid of square cells, so a segment test looks only
/// at the edges in the cells the segment passes through, nearest its start first, and a blocked
/// segment is usually settled in its first few cells.
/// </summary>
/// <remarks>
/// An edge is listed in every cell its bounding box, grown by twice the tolerance, overlaps:
/// any edge within the tolerance of a segment is then in a cell the segment's own line passes
/// through, even where the walk steps past a cell corner the other way round.
/// </remarks>
internal sealed class EdgeGrid
{
    private readonly double originX, originY, cellSize, perCell;
    private readonly int columns, rows;
    private readonly int[] cellStart;
    private readonly int[] cellEdges;

    /// <param name="points">Vertices of every ring; edge v runs from points[v] to points[next[v]].</param>
    public EdgeGrid(Point2[] points, int[] next, double tolerance)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        double pad = 2 * tolerance;
        originX = minX - pad;
        originY = minY - pad;
        double width = maxX - minX + 2 * pad, height = maxY - minY + 2 * pad;
        // About one cell per edge: few edges per cell, and few cells per segment.
        cellSize = Math.Max(Math.Sqrt(width * height / points.Length), Math.Max(width, height) / 256);
        perCell = 1 / cellSize;
        columns = Math.Clamp((int)Math.Ceiling(width / cellSize), 1, 256);
        rows = Math.Clamp((int)Math.Ceiling(height / cellSize), 1, 256);

        var counts = new int[columns * rows + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int v = 0; v < points.Length; v++)
            {
                Point2 a = points[v], b = points[next[v]];
                int x0 = Column(Math.Min(a.X, b.X) - pad), x1 = Column(Math.Max(a.X, b.X) + pad);
                int y0 = Row(Math.Min(a.Y, b.Y) - pad), y1 = Row(Math.Max(a.Y, b.Y) + pad);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = y * columns + x;
                        if (pass == 0)
                            counts[cell + 1]++;
                        else
                            cellEdges![cellStart![cell] + counts[cell]++] = v;
                    }
                }
            }
            if (pass == 0)
            {
                for (int c = 1; c < counts.Length; c++)
                    counts[c] += counts[c - 1];
                cellStart = counts;
                cellEdges = new int[counts[^1]];
                counts = new int[columns * rows];
            }
        }
        cellStart ??= [];
        cellEdges ??= [];
    }

    /// <summary>The edges listed in a cell (an edge may be listed in several).</summary>
    public ReadOnlySpan<int> EdgesIn(int cell) => cellEdges.AsSpan(cellStart[cell], cellStart[cell + 1] - cellStart[cell]);

    /// <summary>The cells the segment passes through, in order from <paramref name="a"/>.</summary>
    public CellWalk CellsAlong(Point2 a, Point2 b) => new(this, a, b);

    public int Columns => columns;

    /// <summary>The column holding x, clamped to the grid.</summary>
    public int Column(double x) => Math.Clamp((int)Math.Floor((x - originX) * perCell), 0, columns - 1);

    /// <summary>The row holding y, clamped to the grid.</summary>
    public int Row(double y) => Math.Clamp((int)Math.Floor((y - originY) * perCell), 0, rows - 1);

    public int Cell(int column, int row) => row * columns + column;

    /// <summary>
    /// A grid walk from one cell to the next across whichever cell side the segment meets first.
    /// It takes exactly as many steps along each axis as the end cell is away, so rounding at a
    /// cell corner can change the way round, never where it ends.
    /// </summary>
    public ref struct CellWalk
    {
        private readonly EdgeGrid grid;
        private readonly int stepX, stepY;
        private readonly double deltaX, deltaY;
        private int x, y, xLeft, yLeft;
        private double nextX, nextY;
        private bool started;

        public CellWalk(EdgeGrid grid, Point2 a, Point2 b)
        {
            this.grid = grid;
            x = grid.Column(a.X);
            y = grid.Row(a.Y);
            int endX = grid.Column(b.X), endY = grid.Row(b.Y);
            xLeft = Math.Abs(endX - x);
            yLeft = Math.Abs(endY - y);
            double dx = b.X - a.X, dy = b.Y - a.Y;
            stepX = endX > x ? 1 : -1;
            stepY = endY > y ? 1 : -1;
            // Parameters along the segment (0 at a, 1 at b) where it crosses the next column and row line.
            double cellX = grid.originX + (x + (stepX > 0 ? 1 : 0)) * grid.cellSize;
            double cellY = grid.originY + (y + (stepY > 0 ? 1 : 0)) * grid.cellSize;
            (deltaX, nextX) = AxisSteps(dx, cellX - a.X, grid.cellSize);
            (deltaY, nextY) = AxisSteps(dy, cellY - a.Y, grid.cellSize);
            started = false;
        }

        public readonly int Current => y * grid.columns + x;

        /// <summary>Along one axis: the parameter step between cell lines, and the parameter of the first one ahead.</summary>
        private static (double Delta, double First) AxisSteps(double d, double toFirstLine, double cellSize)
        {
            if (d == 0)
                return (double.MaxValue, double.MaxValue);
            double per = 1 / d;
            return (cellSize * Math.Abs(per), toFirstLine * per);
        }

        public readonly CellWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                return true;
            }
            if (xLeft > 0 && (yLeft == 0 || nextX < nextY))
            {
                xLeft--;
                x += stepX;
                nextX += deltaX;
                return true;
            }
            if (yLeft > 0)
            {
                yLeft--;
                y += stepY;
                nextY += deltaY;
                return true;
            }
            return false;
        }
    }
}

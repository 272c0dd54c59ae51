namespace Ropeway.Platform.Physics;

/// <summary>A collider's world box as the broad phase sees it.</summary>
internal struct BroadPhaseBox
{
    public Collider2D Collider;
    public float MinX, MaxX, MinY, MaxY;
    /// <summary>Takes part in this step: measured, finite, not being destroyed.</summary>
    public bool Live;
    // Filled by the grid: the first cell the box covers, and whether it covers too many to list.
    public int CellX, CellY;
    public bool Large;
}

/// <summary>
/// Finds the pairs of boxes that overlap, in time close to linear in their number. Each box is
/// listed in every grid cell it covers; the listing is sorted by cell, and boxes sharing a cell
/// are compared. A pair sharing several cells is compared only in the first cell they share.
/// The cell size follows the boxes' typical size (a geometric mean, so one long wall does not
/// blow it up); boxes covering more than <see cref="MaxCellsPerBox"/> cells are compared with
/// every box instead of being listed.
/// </summary>
internal sealed class UniformGrid
{
    const int MaxCellsPerBox = 16;
    const int CellLimit = 1 << 30;

    // Cell key in the high half, box index in the low half: a plain sort groups each cell's boxes.
    ulong[] _entries = new ulong[256];
    int[] _large = new int[16];
    ulong[] _candidates = new ulong[256];
    int _candidateCount;

    /// <summary>Pairs of box indices (lower index in the high half) found by the last <see cref="Collect"/>.</summary>
    public ReadOnlySpan<ulong> Candidates => new(_candidates, 0, _candidateCount);

    public void Collect(Span<BroadPhaseBox> boxes)
    {
        _candidateCount = 0;
        float inverseCell = 1f / CellSize(boxes);
        if (!float.IsFinite(inverseCell))
            return;

        int entryCount = 0;
        int largeCount = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            ref var box = ref boxes[i];
            if (!box.Live)
                continue;
            int x0 = CellOf(box.MinX * inverseCell), x1 = CellOf(box.MaxX * inverseCell);
            int y0 = CellOf(box.MinY * inverseCell), y1 = CellOf(box.MaxY * inverseCell);
            box.CellX = x0;
            box.CellY = y0;
            box.Large = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerBox;
            if (box.Large)
            {
                Append(ref _large, ref largeCount, i);
                continue;
            }

            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                    Append(ref _entries, ref entryCount, ((ulong)KeyOf(x, y) << 32) | (uint)i);
            }
        }

        var entries = _entries.AsSpan(0, entryCount);
        entries.Sort();
        for (int start = 0; start < entries.Length;)
        {
            uint key = (uint)(entries[start] >> 32);
            int end = start + 1;
            while (end < entries.Length && (uint)(entries[end] >> 32) == key)
                end++;
            for (int a = start; a < end; a++)
            {
                int ia = (int)(uint)entries[a];
                for (int b = a + 1; b < end; b++)
                {
                    int ib = (int)(uint)entries[b];
                    ref readonly var boxA = ref boxes[ia];
                    ref readonly var boxB = ref boxes[ib];
                    // Overlapping boxes both cover the cell at their larger corner minimum; only that cell reports them.
                    if (Overlap(boxA, boxB) && KeyOf(Math.Max(boxA.CellX, boxB.CellX), Math.Max(boxA.CellY, boxB.CellY)) == key)
                        AddCandidate(ia, ib);
                }
            }

            start = end;
        }

        for (int k = 0; k < largeCount; k++)
        {
            int il = _large[k];
            for (int i = 0; i < boxes.Length; i++)
            {
                // Two large boxes meet once, from the one with the lower index.
                if (i == il || !boxes[i].Live || (boxes[i].Large && i < il))
                    continue;
                if (Overlap(boxes[il], boxes[i]))
                    AddCandidate(Math.Min(il, i), Math.Max(il, i));
            }
        }
    }

    static float CellSize(ReadOnlySpan<BroadPhaseBox> boxes)
    {
        double logSum = 0;
        int live = 0;
        foreach (ref readonly var box in boxes)
        {
            if (!box.Live)
                continue;
            float extent = MathF.Max(box.MaxX - box.MinX, box.MaxY - box.MinY);
            logSum += Math.Log(Math.Max(extent, 1e-4f));
            live++;
        }

        // Twice the typical extent: a typical box covers one to four cells.
        return live < 2 ? float.PositiveInfinity : 2f * (float)Math.Exp(logSum / live);
    }

    static bool Overlap(in BroadPhaseBox a, in BroadPhaseBox b) =>
        a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    static int CellOf(float scaled) => (int)MathF.Floor(Math.Clamp(scaled, -CellLimit, CellLimit));

    // Far-apart cells may share a key; they only cost a box comparison, never a wrong pair.
    static uint KeyOf(int x, int y) => ((uint)x & 0xFFFF) << 16 | ((uint)y & 0xFFFF);

    void AddCandidate(int low, int high) => Append(ref _candidates, ref _candidateCount, ((ulong)(uint)low << 32) | (uint)high);

    static void Append<T>(ref T[] array, ref int count, T item)
    {
        if (count == array.Length)
            Array.Resize(ref array, array.Length * 2);
        array[count++] = item;
    }
}

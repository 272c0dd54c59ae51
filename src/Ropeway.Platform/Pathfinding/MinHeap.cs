namespace Ropeway.Platform.Pathfinding;

/// <summary>A binary min-heap of (key, node) with stale entries left in (the search skips closed nodes).</summary>
internal sealed class MinHeap(int capacity)
{
    private double[] keys = new double[Math.Max(4, capacity)];
    private int[] nodes = new int[Math.Max(4, capacity)];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Adds an entry without keeping the heap order; <see cref="Restore"/> must follow before the next pop.</summary>
    public void Append(double key, int node)
    {
        GrowIfFull();
        keys[count] = key;
        nodes[count] = node;
        count++;
    }

    /// <summary>Puts appended entries in heap order, in time linear in their number.</summary>
    public void Restore()
    {
        for (int i = count / 2 - 1; i >= 0; i--)
            SiftDown(i, keys[i], nodes[i]);
    }

    public void Push(double key, int node)
    {
        GrowIfFull();
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (keys[parent] <= key)
                break;
            keys[i] = keys[parent];
            nodes[i] = nodes[parent];
            i = parent;
        }
        keys[i] = key;
        nodes[i] = node;
    }

    public int Pop()
    {
        int top = nodes[0];
        count--;
        if (count > 0)
            SiftDown(0, keys[count], nodes[count]);
        return top;
    }

    private void GrowIfFull()
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref nodes, count * 2);
        }
    }

    /// <summary>Places (key, node) at slot i or below it, moving smaller children up.</summary>
    private void SiftDown(int i, double key, int node)
    {
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
                break;
            if (child + 1 < count && keys[child + 1] < keys[child])
                child++;
            if (keys[child] >= key)
                break;
            keys[i] = keys[child];
            nodes[i] = nodes[child];
            i = child;
        }
        keys[i] = key;
        nodes[i] = node;
    }
}

namespace Ropeway.Platform.Pathfinding;

/// <summary>A binary min-heap of (key, node) with stale entries left in (the search skips closed nodes).</summary>
internal sealed class MinHeap(int capacity)
{
    private double[] keys = new double[Math.Max(4, capacity)];
    private int[] nodes = new int[Math.Max(4, capacity)];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(double key, int node)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref nodes, count * 2);
        }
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
        {
            double key = keys[count];
            int node = nodes[count];
            int i = 0;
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
        return top;
    }
}

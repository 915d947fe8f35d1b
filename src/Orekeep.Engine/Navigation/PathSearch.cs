namespace Orekeep.Engine.Navigation;

/// <summary>
/// A* over a grid's cells, 8 neighbours, no corner cutting (a diagonal step needs both cells beside it walkable).
/// All buffers belong to the grid and are reused: a search marks the cells it touches with a generation number
/// instead of clearing arrays, and its open list is a binary heap that only grows.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    // Over-weighting the estimate makes the search head for the goal: its grid paths come out a little longer
    // (string pulling straightens them to within a fraction of a percent) for about half the cells expanded.
    private const float Greed = 1.2f;

    private readonly NavGrid grid;
    private readonly Node[] nodes;
    private readonly List<int> path = new();
    private readonly int[] offsets;
    private readonly int[] stepX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    private readonly int[] stepZ = { 0, 0, 1, -1, 1, 1, -1, -1 };
    private HeapEntry[] heap = new HeapEntry[256];
    private int heapCount;
    private int generation;

    // One record per cell keeps a neighbour's whole state in one cache line.
    private struct Node
    {
        public float Cost;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private struct HeapEntry
    {
        public float Key;
        public int Cell;
    }

    internal PathSearch(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.Carves.Length;
        nodes = new Node[n];
        var s = grid.Stride;
        offsets = new[] { 1, -1, s, -s, s + 1, s - 1, -s + 1, -s - 1 };
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/> (both walkable). Returns true when the goal
    /// was reached; otherwise <paramref name="cells"/> leads to the reached cell nearest to the goal.
    /// </summary>
    internal bool Run(int start, int goal, out List<int> cells)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 1;
        }
        var gen = generation;
        var carves = grid.Carves;
        var stride = grid.Stride;
        var gx = goal % stride;
        var gz = goal / stride;
        heapCount = 0;
        nodes[start] = new Node { Cost = 0, Parent = -1, Seen = gen };
        var startH = Estimate(start % stride, start / stride, gx, gz);
        Push(start, startH * Greed);
        var best = start;
        var bestH = startH;
        var found = false;
        while (heapCount > 0)
        {
            var cur = Pop();
            ref var node = ref nodes[cur];
            if (node.Closed == gen) continue;
            node.Closed = gen;
            if (cur == goal)
            {
                found = true;
                break;
            }
            var cx = cur % stride;
            var cz = cur / stride;
            var g = node.Cost;
            for (var d = 0; d < 8; d++)
            {
                var next = cur + offsets[d];
                if (carves[next] != 0) continue;
                ref var n = ref nodes[next];
                if (n.Closed == gen) continue;
                float step;
                if (d < 4)
                {
                    step = 1f;
                }
                else
                {
                    if (carves[cur + stepX[d]] != 0 || carves[cur + stepZ[d] * stride] != 0) continue;
                    step = Diagonal;
                }
                var ng = g + step;
                if (n.Seen == gen && ng >= n.Cost) continue;
                n.Seen = gen;
                n.Cost = ng;
                n.Parent = cur;
                var h = Estimate(cx + stepX[d], cz + stepZ[d], gx, gz);
                Push(next, ng + h * Greed);
                if (h < bestH)
                {
                    bestH = h;
                    best = next;
                }
            }
        }
        path.Clear();
        for (var c = found ? goal : best; c >= 0; c = nodes[c].Parent) path.Add(c);
        path.Reverse();
        cells = path;
        return found;
    }

    /// <summary>Octile distance in cells: the exact length of a free 8-neighbour walk.</summary>
    private static float Estimate(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heap[p].Key <= key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapEntry { Key = key, Cell = cell };
    }

    private int Pop()
    {
        var top = heap[0].Cell;
        var last = heap[--heapCount];
        var i = 0;
        var half = heapCount >> 1;
        while (i < half)
        {
            var child = 2 * i + 1;
            if (child + 1 < heapCount && heap[child + 1].Key < heap[child].Key) child++;
            if (heap[child].Key >= last.Key) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }
}

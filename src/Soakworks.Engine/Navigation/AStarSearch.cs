namespace Soakworks.Engine.Navigation;

/// <summary>
/// A* over any <see cref="IAstarGraph"/> with preallocated per-node arrays and a binary-heap open list (keys
/// kept in the heap entries, decrease-key in place). Buffers grow with the largest graph searched and are
/// reused, so a search allocates nothing after the first. Nodes are marked with a search number instead of
/// being cleared. The heuristic must be consistent: closed nodes are never reopened.
/// </summary>
public sealed class AStarSearch
{
    /// <summary>Ties in f go to the node nearer the goal, so open fields are crossed without fanning out.</summary>
    private const float TieBreak = 1.0001f;

    private const int ClosedMark = -2;

    private struct Entry
    {
        public float key;
        public int node;
    }

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _heapIndex = Array.Empty<int>();
    private Entry[] _heap = Array.Empty<Entry>();
    private int _heapCount;
    private int _search;

    /// <summary>Nodes taken off the open list by the last search.</summary>
    public int expandedCount { get; private set; }

    /// <summary>Cost of the last path found.</summary>
    public float lastCost { get; private set; }

    /// <summary>
    /// Finds the cheapest path from <paramref name="start"/> to <paramref name="goal"/>; on success
    /// <paramref name="path"/> holds its nodes, start first.
    /// </summary>
    public bool Search<TGraph>(in TGraph graph, int start, int goal, List<int> path) where TGraph : IAstarGraph
    {
        path.Clear();
        expandedCount = 0;
        int n = graph.nodeCount;
        if ((uint)start >= (uint)n || (uint)goal >= (uint)n) return false;
        Ensure(n);
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            _search = 1;
        }
        int degree = Math.Clamp(graph.maxDegree, 1, 64);
        Span<int> neighbors = stackalloc int[degree];
        Span<float> costs = stackalloc float[degree];
        var seen = _seen;
        var g = _g;
        var heapIndex = _heapIndex;
        int search = _search;

        _heapCount = 0;
        seen[start] = search;
        g[start] = 0f;
        _parent[start] = -1;
        Push(start, graph.Heuristic(start, goal) * TieBreak);

        while (_heapCount > 0)
        {
            int node = Pop();
            heapIndex[node] = ClosedMark;
            expandedCount++;
            if (node == goal)
            {
                lastCost = g[goal];
                for (int at = goal; at >= 0; at = _parent[at]) path.Add(at);
                path.Reverse();
                return true;
            }
            int count = graph.GetNeighbors(node, _parent[node], neighbors, costs);
            float gNode = g[node];
            for (int i = 0; i < count; i++)
            {
                int m = neighbors[i];
                float gm = gNode + costs[i];
                if (seen[m] != search)
                {
                    seen[m] = search;
                    g[m] = gm;
                    _parent[m] = node;
                    Push(m, gm + graph.Heuristic(m, goal) * TieBreak);
                }
                else if (heapIndex[m] != ClosedMark && gm < g[m])
                {
                    int at = heapIndex[m];
                    _heap[at].key -= g[m] - gm;
                    g[m] = gm;
                    _parent[m] = node;
                    SiftUp(at);
                }
            }
        }
        return false;
    }

    private void Ensure(int n)
    {
        if (_g.Length >= n) return;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _heapIndex = new int[n];
        _heap = new Entry[n];
        _search = 0;
    }

    private void Push(int node, float key)
    {
        int i = _heapCount++;
        _heap[i] = new Entry { key = key, node = node };
        _heapIndex[node] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = _heap[0].node;
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last.node] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var heap = _heap;
        var e = heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].key <= e.key) break;
            heap[i] = heap[parent];
            _heapIndex[heap[i].node] = i;
            i = parent;
        }
        heap[i] = e;
        _heapIndex[e.node] = i;
    }

    private void SiftDown(int i)
    {
        var heap = _heap;
        var e = heap[i];
        int count = _heapCount;
        int half = count >> 1;
        while (i < half)
        {
            int child = 2 * i + 1;
            int right = child + 1;
            if (right < count && heap[right].key < heap[child].key) child = right;
            if (heap[child].key >= e.key) break;
            heap[i] = heap[child];
            _heapIndex[heap[i].node] = i;
            i = child;
        }
        heap[i] = e;
        _heapIndex[e.node] = i;
    }
}

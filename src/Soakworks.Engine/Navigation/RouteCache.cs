using System.Runtime.InteropServices;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// The cell paths of recent searches, by start and goal cell. Customers walk the same few routes over and over
/// (the door to a facility's points, a point to the exit), and a search gives the same cells for the same pair
/// on the same graph, so a route found once is copied instead of searched again until the graph changes.
/// The paths lie one after another in one ring of cells; a new one that does not fit takes the place of the
/// oldest ones. Nothing is allocated once the ring and the index have grown to their size.
/// </summary>
internal sealed class RouteCache
{
    private struct Entry
    {
        public long key;
        public int offset;
        public int length;
    }

    private readonly int[] _cells;
    private readonly Entry[] _entries;
    private readonly Dictionary<long, int> _index;
    private int _head, _count, _tail;

    /// <param name="cells">Cells the ring holds in all.</param>
    /// <param name="routes">Routes it holds at most.</param>
    public RouteCache(int cells, int routes)
    {
        _cells = new int[cells];
        _entries = new Entry[routes];
        _index = new Dictionary<long, int>(routes);
    }

    public int count => _count;

    /// <summary>Routes answered from the cache, and searched, since the start (for tuning).</summary>
    public long hits { get; private set; }

    public long misses { get; private set; }

    public static long Key(int start, int goal) => (long)start << 32 | (uint)goal;

    /// <summary>Fills <paramref name="path"/> with the route's cells when it is known.</summary>
    public bool TryGet(int start, int goal, List<int> path)
    {
        if (!_index.TryGetValue(Key(start, goal), out int at))
        {
            misses++;
            return false;
        }
        hits++;
        ref var e = ref _entries[at];
        CollectionsMarshal.SetCount(path, e.length);
        _cells.AsSpan(e.offset, e.length).CopyTo(CollectionsMarshal.AsSpan(path));
        return true;
    }

    /// <summary>Keeps a route found by a search. One longer than the whole ring is not kept.</summary>
    public void Add(int start, int goal, List<int> path)
    {
        int length = path.Count;
        long key = Key(start, goal);
        if (length == 0 || length > _cells.Length || _index.ContainsKey(key)) return;
        if (_tail + length > _cells.Length)
        {
            // It does not fit before the ring's end: the oldest routes lying there go, and it starts at 0.
            while (_count > 0 && _entries[_head].offset >= _tail) RemoveOldest();
            _tail = 0;
        }
        // The routes still lying where this one goes (they are the oldest, from the last time round).
        while (_count > 0 && Overlaps(_entries[_head], _tail, length)) RemoveOldest();
        if (_count == _entries.Length) RemoveOldest();
        int slot = (_head + _count) % _entries.Length;
        _entries[slot] = new Entry { key = key, offset = _tail, length = length };
        CollectionsMarshal.AsSpan(path).CopyTo(_cells.AsSpan(_tail));
        _index[key] = slot;
        _count++;
        _tail += length;
    }

    public void Clear()
    {
        _index.Clear();
        _head = _count = _tail = 0;
    }

    private static bool Overlaps(in Entry e, int offset, int length) =>
        e.offset < offset + length && offset < e.offset + e.length;

    private void RemoveOldest()
    {
        _index.Remove(_entries[_head].key);
        _head = (_head + 1) % _entries.Length;
        _count--;
    }
}

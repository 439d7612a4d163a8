namespace Soakworks.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (x, z), hashed so the world needs no fixed extent. Cells keep their lists
/// once made, so re-filling the grid every step allocates nothing in steady state.
/// </summary>
internal sealed class SpatialHashGrid
{
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<List<Collider>> _filled = new();
    private readonly bool _refilled;
    private float _inverse;

    /// <param name="refilledEachStep">True for a grid that is cleared and filled again every step.</param>
    public SpatialHashGrid(float cellSize, bool refilledEachStep)
    {
        SetCellSize(cellSize);
        _refilled = refilledEachStep;
    }

    public float cellSize { get; private set; }

    public void SetCellSize(float size)
    {
        if (!(size > 0f) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "Cell size must be positive.");
        cellSize = size;
        _inverse = 1f / size;
    }

    public int CellOf(float v)
    {
        float c = MathF.Floor(v * _inverse);
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    public void Range(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.min;
        var max = b.max;
        x0 = CellOf(min.X);
        z0 = CellOf(min.Z);
        x1 = CellOf(max.X);
        z1 = CellOf(max.Z);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public List<Collider>? Cell(int x, int z) => _cells.TryGetValue(Key(x, z), out var list) ? list : null;

    public void Insert(Collider c, int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>(4);
                    _cells.Add(key, list);
                }
                if (_refilled && list.Count == 0) _filled.Add(list);
                list.Add(c);
            }
    }

    public void Remove(Collider c, int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>Empties every cell that was filled since the last clear (grids refilled each step).</summary>
    public void Clear()
    {
        for (int i = 0; i < _filled.Count; i++) _filled[i].Clear();
        _filled.Clear();
    }

    /// <summary>Forgets every cell (used when the cell size changes).</summary>
    public void Reset()
    {
        _cells.Clear();
        _filled.Clear();
    }
}

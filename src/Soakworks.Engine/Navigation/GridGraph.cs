using System.Numerics;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// A grid of square cells over the walkable floor. A cell is walkable when there is floor under its centre
/// (a solid collider on <see cref="walkableMask"/>, or the bottom of <see cref="scanBounds"/> when no floor
/// layers are set) and an upright capsule of <see cref="agentRadius"/> and <see cref="agentHeight"/> standing
/// there meets no static solid collider on <see cref="obstacleMask"/>. Cells link to their eight neighbours
/// unless the step is too high; a diagonal needs both side cells open, so paths never cut corners.
/// </summary>
public sealed class GridGraph
{
    /// <summary>A grid larger than this on a side is refused (a mistyped bounds would eat the memory).</summary>
    public const int MaxCellsPerSide = 2048;

    private static readonly int[] s_dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] s_dz = { 0, 1, 0, -1, 1, 1, -1, -1 };
    private const float Diagonal = 1.41421356f;

    private static float Octile(int dx, int dz) => dx > dz ? dx - dz + Diagonal * dz : dz - dx + Diagonal * dx;

    private float[] _height = Array.Empty<float>();
    private bool[] _walkable = Array.Empty<bool>();
    private byte[] _links = Array.Empty<byte>();
    private int[] _area = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    // Straight runs for jump points: per cell and direction, > 0 is the distance to the next cell where a
    // straight move may have to turn; ≤ 0 is minus the number of open cells before a wall.
    private short[] _runPX = Array.Empty<short>(), _runNX = Array.Empty<short>();
    private short[] _runPZ = Array.Empty<short>(), _runNZ = Array.Empty<short>();
    // Diagonal runs (+x+z, −x+z, −x−z, +x−z), in the same form: the distance to the next cell from which a
    // straight run finds a turning point.
    private readonly short[][] _diag = { Array.Empty<short>(), Array.Empty<short>(), Array.Empty<short>(), Array.Empty<short>() };
    private readonly int[] _offsets = new int[8];
    private readonly AStarSearch _search = new();
    // About two thousand routes of a hundred cells: the routes a centre full of customers keeps walking.
    private readonly RouteCache _routes = new(cells: 1 << 18, routes: 4096);
    private readonly List<int> _nodes = new();
    private readonly List<Vector3> _corners = new();
    private readonly List<int> _jumps = new();
    private Vector2 _origin;
    private float _top, _bottom;
    private bool _uniform;

    // ---- settings -----------------------------------------------------------------------------------------

    /// <summary>Edge of a cell in world units (0.25 to 0.5 suits figures of this game).</summary>
    public float cellSize { get; set; } = 0.4f;

    /// <summary>The region to scan. Empty (zero size): the bounds of every floor collider on <see cref="walkableMask"/>.</summary>
    public Bounds scanBounds { get; set; }

    /// <summary>Layers of the floor colliders. 0: the whole of <see cref="scanBounds"/> is floor at its bottom.</summary>
    public int walkableMask { get; set; }

    /// <summary>Layers whose static solid colliders block cells. Triggers and moving bodies never do.</summary>
    public int obstacleMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Clearance kept from obstacles.</summary>
    public float agentRadius { get; set; } = 0.3f;

    /// <summary>Obstacles above this height over the floor do not block (a figure walks under them).</summary>
    public float agentHeight { get; set; } = 1.8f;

    /// <summary>Highest step between neighbouring cells; anything lower than this over the floor is no obstacle.</summary>
    public float maxClimb { get; set; } = 0.25f;

    /// <summary>A start or target off the walkable cells is moved to the nearest one within this distance.</summary>
    public float maxSnapDistance { get; set; } = 1.5f;

    /// <summary>
    /// Search a flat grid (no step between neighbouring walkable cells is too high) by jump points: the same
    /// shortest paths as plain A*, expanding far fewer cells. Grids with ledges always use plain A*.
    /// </summary>
    public bool useJumpPoints
    {
        get => _useJumpPoints;
        set
        {
            if (_useJumpPoints == value) return;
            _useJumpPoints = value;
            _routes.Clear();
        }
    }

    private bool _useJumpPoints = true;

    /// <summary>Routes answered from the routes found before, and routes searched, since the start.</summary>
    public (long known, long searched) routeCounts => (_routes.hits, _routes.misses);

    /// <summary>Forgets the routes found so far (the graph forgets them itself whenever it changes).</summary>
    public void ForgetRoutes() => _routes.Clear();

    // ---- state ----------------------------------------------------------------------------------------------

    public bool isScanned { get; private set; }
    public int width { get; private set; }
    public int depth { get; private set; }
    public int nodeCount => width * depth;

    /// <summary>The scanned region's corner (minimum x and z).</summary>
    public Vector2 origin => _origin;

    /// <summary>Cells the last scan or rescan evaluated against the physics world (for tuning and benchmarks).</summary>
    public int lastEvaluatedCells { get; private set; }

    /// <summary>Nodes the last search expanded (for tuning and benchmarks; a route known before is not searched).</summary>
    public int lastExpandedCount => _search.expandedCount;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && _walkable[z * width + x];

    public bool IsWalkable(Vector3 point) => CellOf(point, out int x, out int z) && _walkable[z * width + x];

    /// <summary>Floor height of a cell (meaningful for walkable cells).</summary>
    public float HeightAt(int x, int z) => InGrid(x, z) ? _height[z * width + x] : float.NaN;

    /// <summary>Connected region of a cell: walkable cells with the same number reach each other; 0 is not walkable.</summary>
    public int AreaAt(int x, int z) => InGrid(x, z) ? _area[z * width + x] : 0;

    public Vector3 CellCenter(int x, int z) =>
        new(_origin.X + (x + 0.5f) * cellSize, InGrid(x, z) ? _height[z * width + x] : _bottom, _origin.Y + (z + 0.5f) * cellSize);

    /// <summary>The cell holding the point's ground position; false when outside the grid.</summary>
    public bool CellOf(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - _origin.X) / cellSize);
        z = (int)MathF.Floor((point.Z - _origin.Y) / cellSize);
        return isScanned && InGrid(x, z);
    }

    private bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;

    // ---- scanning -------------------------------------------------------------------------------------------

    /// <summary>Lays the grid out again and evaluates every cell against the physics world.</summary>
    public void Scan(PhysicsWorld physics)
    {
        if (!(cellSize > 0f)) throw new InvalidOperationException($"Path graph cell size must be positive, not {cellSize}.");
        physics.SyncTransforms();
        _changeCursor = physics.staticChangeSerial;
        _scannedSettings = Settings();
        if (!LayoutBounds(physics, out var b) || !Layout(b))
        {
            isScanned = false;
            width = depth = 0;
            return;
        }
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++) Evaluate(physics, x, z);
        lastEvaluatedCells = width * depth;
        Link(0, 0, width - 1, depth - 1);
        BuildAreas();
        BuildRuns(0, depth - 1, 0, width - 1);
        BuildDiagonalRuns();
        isScanned = true;
    }

    /// <summary>
    /// Evaluates again the cells inside <paramref name="region"/> (grown by the clearance), testing the physics
    /// shapes again, and relinks them. The layout stays; a graph never scanned gets a whole scan.
    /// </summary>
    public void Rescan(PhysicsWorld physics, Bounds region)
    {
        if (!isScanned)
        {
            Scan(physics);
            return;
        }
        physics.SyncTransforms();
        _boxes.Clear();
        AddBox(region);
        RescanBoxes(physics);
    }

    /// <summary>
    /// Brings the graph up to date with every change of static scenery since it was last scanned, evaluating
    /// only the cells those changes can reach (the places each changed collider had and has, grown by the
    /// clearance). The result is the graph a whole scan would give now; a change of the layout (a floor beyond
    /// the grid, new settings) or more changes than the physics world keeps bring a whole scan.
    /// </summary>
    public void RescanChanges(PhysicsWorld physics)
    {
        if (!isScanned || !(cellSize > 0f) || Settings() != _scannedSettings)
        {
            Scan(physics);
            return;
        }
        physics.SyncTransforms();
        _changes.Clear();
        if (!physics.StaticChangesSince(_changeCursor, _changes) || !LayoutBounds(physics, out var b, warn: false) || !SameLayout(b))
        {
            Scan(physics);
            return;
        }
        _changeCursor = physics.staticChangeSerial;
        lastEvaluatedCells = 0;
        if (_changes.Count == 0) return;
        _boxes.Clear();
        for (int i = 0; i < _changes.Count; i++) AddBox(_changes[i]);
        RescanBoxes(physics);
    }

    /// <summary>Cells whose evaluation a change inside the bounds can alter: their centres lie within the
    /// clearance of it (a capsule of that radius stands on each centre; the floor ray falls through the centre).</summary>
    private void AddBox(in Bounds region)
    {
        float grow = MathF.Max(agentRadius, 0.01f) + cellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((region.min.X - grow - _origin.X) / cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((region.min.Z - grow - _origin.Y) / cellSize));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((region.max.X + grow - _origin.X) / cellSize));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((region.max.Z + grow - _origin.Y) / cellSize));
        if (x0 > x1 || z0 > z1) return;
        var box = new CellBox(x0, z0, x1, z1);
        // Boxes that touch become one, so a cell is evaluated once and the relinked bands stay few.
        for (int i = 0; i < _boxes.Count;)
        {
            if (_boxes[i].Touches(box))
            {
                box = box.Union(_boxes[i]);
                _boxes.RemoveAt(i);
                i = 0;
            }
            else i++;
        }
        _boxes.Add(box);
        if (_boxes.Count > MaxBoxes)
        {
            var all = _boxes[0];
            for (int i = 1; i < _boxes.Count; i++) all = all.Union(_boxes[i]);
            _boxes.Clear();
            _boxes.Add(all);
        }
    }

    private void RescanBoxes(PhysicsWorld physics)
    {
        lastEvaluatedCells = 0;
        if (_boxes.Count == 0) return;
        bool changed = false;
        for (int b = 0; b < _boxes.Count; b++)
        {
            var box = _boxes[b];
            for (int z = box.z0; z <= box.z1; z++)
                for (int x = box.x0; x <= box.x1; x++)
                {
                    int i = z * width + x;
                    bool was = _walkable[i];
                    float height = _height[i];
                    Evaluate(physics, x, z);
                    changed |= _walkable[i] != was || _height[i] != height;
                }
            lastEvaluatedCells += (box.x1 - box.x0 + 1) * (box.z1 - box.z0 + 1);
        }
        // Links, regions and runs follow from the cells alone: when none changed (a trigger zone's box, a
        // decoration that moved within its cells' clearance), they stand.
        if (!changed) return;
        // A cell's links read its neighbours, and a straight run's turning points read the rows and columns
        // beside it: one cell more on every side.
        for (int b = 0; b < _boxes.Count; b++)
        {
            var box = _boxes[b];
            Link(Math.Max(0, box.x0 - 1), Math.Max(0, box.z0 - 1), Math.Min(width - 1, box.x1 + 1), Math.Min(depth - 1, box.z1 + 1));
        }
        BuildAreas();
        for (int b = 0; b < _boxes.Count; b++)
        {
            var box = _boxes[b];
            BuildRuns(Math.Max(0, box.z0 - 1), Math.Min(depth - 1, box.z1 + 1), Math.Max(0, box.x0 - 1), Math.Min(width - 1, box.x1 + 1));
        }
        BuildDiagonalRuns();
    }

    private const int MaxBoxes = 16;
    private readonly List<CellBox> _boxes = new();
    private readonly List<Bounds> _changes = new();
    private long _changeCursor;
    private (float, Bounds, int, int, float, float, float) _scannedSettings;

    private (float, Bounds, int, int, float, float, float) Settings() =>
        (cellSize, scanBounds, walkableMask, obstacleMask, agentRadius, agentHeight, maxClimb);

    private readonly record struct CellBox(int x0, int z0, int x1, int z1)
    {
        public bool Touches(CellBox o) => x0 <= o.x1 + 1 && o.x0 <= x1 + 1 && z0 <= o.z1 + 1 && o.z0 <= z1 + 1;

        public CellBox Union(CellBox o) => new(Math.Min(x0, o.x0), Math.Min(z0, o.z0), Math.Max(x1, o.x1), Math.Max(z1, o.z1));
    }

    /// <summary>The region the grid covers: the scan bounds, or the floors' bounds with room above them.</summary>
    private bool LayoutBounds(PhysicsWorld physics, out Bounds b, bool warn = true)
    {
        b = scanBounds;
        if (b.extents.X > 0f && b.extents.Z > 0f) return true;
        bool any = false;
        var statics = physics.staticColliders;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.isTrigger || (walkableMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var cb = c.bounds;
            if (any) b.Encapsulate(cb);
            else
            {
                b = cb;
                any = true;
            }
        }
        if (!any || walkableMask == 0)
        {
            if (warn) Log.Warning("Path graph: no scan bounds and no floor colliders on its floor layers; nothing to scan.");
            return false;
        }
        // Room above the floors for the downward rays to start from.
        b = Bounds.FromMinMax(b.min, b.max + new Vector3(0f, agentHeight, 0f));
        return true;
    }

    private static (int w, int d) CellsOf(in Bounds b, float cell) =>
        ((int)MathF.Ceiling(b.size.X / cell), (int)MathF.Ceiling(b.size.Z / cell));

    private bool SameLayout(in Bounds b)
    {
        var (w, d) = CellsOf(b, cellSize);
        return Math.Max(1, w) == width && Math.Max(1, d) == depth && new Vector2(b.min.X, b.min.Z) == _origin
            && b.max.Y == _top && b.min.Y == _bottom;
    }

    private bool Layout(in Bounds b)
    {
        var (w, d) = CellsOf(b, cellSize);
        if (w > MaxCellsPerSide || d > MaxCellsPerSide)
        {
            Log.Warning($"Path graph: {w} × {d} cells is more than {MaxCellsPerSide} a side; bounds {b} are not scanned.");
            return false;
        }
        w = Math.Max(1, w);
        d = Math.Max(1, d);
        _origin = new Vector2(b.min.X, b.min.Z);
        _top = b.max.Y;
        _bottom = b.min.Y;
        width = w;
        depth = d;
        int n = w * d;
        if (_height.Length != n)
        {
            _height = new float[n];
            _walkable = new bool[n];
            _links = new byte[n];
            _area = new int[n];
            _queue = new int[n];
            _runPX = new short[n];
            _runNX = new short[n];
            _runPZ = new short[n];
            _runNZ = new short[n];
            for (int k = 0; k < 4; k++) _diag[k] = new short[n];
        }
        for (int k = 0; k < 8; k++) _offsets[k] = s_dz[k] * w + s_dx[k];
        return true;
    }

    private void Evaluate(PhysicsWorld physics, int x, int z)
    {
        int i = z * width + x;
        float cx = _origin.X + (x + 0.5f) * cellSize, cz = _origin.Y + (z + 0.5f) * cellSize;
        float floor;
        if (walkableMask != 0)
        {
            var from = new Vector3(cx, _top + 0.01f, cz);
            if (!physics.RaycastStatic(from, -Vector3.UnitY, out var hit, _top - _bottom + 0.02f, walkableMask, QueryTriggers.Ignore))
            {
                _walkable[i] = false;
                _height[i] = _bottom;
                return;
            }
            floor = hit.point.Y;
        }
        else floor = _bottom;
        _height[i] = floor;

        float r = MathF.Max(agentRadius, 0.01f);
        float low = floor + maxClimb + r;
        float high = MathF.Max(low, floor + agentHeight - r);
        _walkable[i] = !physics.CheckStaticCapsule(new Vector3(cx, low, cz), new Vector3(cx, high, cz), r, obstacleMask, QueryTriggers.Ignore);
    }

    private void Link(int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * width + x;
                byte mask = 0;
                if (_walkable[i])
                {
                    float h = _height[i];
                    for (int k = 0; k < 4; k++)
                        if (Open(x + s_dx[k], z + s_dz[k], h)) mask |= (byte)(1 << k);
                    for (int k = 4; k < 8; k++)
                    {
                        // No corner cutting: both cells beside the diagonal must be linked too.
                        int sideX = k is 4 or 7 ? 0 : 2, sideZ = k is 4 or 5 ? 1 : 3;
                        if ((mask & (1 << sideX)) != 0 && (mask & (1 << sideZ)) != 0 && Open(x + s_dx[k], z + s_dz[k], h))
                            mask |= (byte)(1 << k);
                    }
                }
                _links[i] = mask;
            }
    }

    private bool Open(int x, int z, float fromHeight) =>
        InGrid(x, z) && _walkable[z * width + x] && MathF.Abs(_height[z * width + x] - fromHeight) <= maxClimb;

    /// <summary>
    /// Numbers the connected regions so a search to an unreachable cell fails at once, and notes whether the
    /// grid is flat (every pair of neighbouring walkable cells linked), which jump points need.
    /// </summary>
    private void BuildAreas()
    {
        _routes.Clear();
        int n = width * depth;
        Array.Clear(_area, 0, n);
        _uniform = true;
        for (int i = 0; i < n && _uniform; i++)
        {
            if (!_walkable[i]) continue;
            int x = i % width, z = i / width;
            for (int k = 0; k < 4; k++)
            {
                int nx = x + s_dx[k], nz = z + s_dz[k];
                if (InGrid(nx, nz) && _walkable[nz * width + nx] && (_links[i] & (1 << k)) == 0)
                {
                    _uniform = false;
                    break;
                }
            }
        }
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (!_walkable[s] || _area[s] != 0) continue;
            next++;
            int head = 0, tail = 0;
            _queue[tail++] = s;
            _area[s] = next;
            while (head < tail)
            {
                int node = _queue[head++];
                int links = _links[node];
                for (int k = 0; k < 8; k++)
                {
                    if ((links & (1 << k)) == 0) continue;
                    int m = node + _offsets[k];
                    if (_area[m] != 0) continue;
                    _area[m] = next;
                    _queue[tail++] = m;
                }
            }
        }
    }

    /// <summary>
    /// Straight runs of rows <paramref name="z0"/>–<paramref name="z1"/> and columns
    /// <paramref name="x0"/>–<paramref name="x1"/>. A cell entered by a straight move is a turning point
    /// when a cell beside it is open while the one beside it behind is blocked (a forced neighbour).
    /// </summary>
    private void BuildRuns(int z0, int z1, int x0, int x1)
    {
        for (int z = z0; z <= z1; z++)
        {
            for (int x = width - 1; x >= 0; x--)
                _runPX[z * width + x] = Run(x + 1, z, _runPX, x + 1 < width ? z * width + x + 1 : -1,
                    (CellOpen(x + 1, z + 1) && !CellOpen(x, z + 1)) || (CellOpen(x + 1, z - 1) && !CellOpen(x, z - 1)));
            for (int x = 0; x < width; x++)
                _runNX[z * width + x] = Run(x - 1, z, _runNX, x > 0 ? z * width + x - 1 : -1,
                    (CellOpen(x - 1, z + 1) && !CellOpen(x, z + 1)) || (CellOpen(x - 1, z - 1) && !CellOpen(x, z - 1)));
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = depth - 1; z >= 0; z--)
                _runPZ[z * width + x] = Run(x, z + 1, _runPZ, z + 1 < depth ? (z + 1) * width + x : -1,
                    (CellOpen(x + 1, z + 1) && !CellOpen(x + 1, z)) || (CellOpen(x - 1, z + 1) && !CellOpen(x - 1, z)));
            for (int z = 0; z < depth; z++)
                _runNZ[z * width + x] = Run(x, z - 1, _runNZ, z > 0 ? (z - 1) * width + x : -1,
                    (CellOpen(x + 1, z - 1) && !CellOpen(x + 1, z)) || (CellOpen(x - 1, z - 1) && !CellOpen(x - 1, z)));
        }
    }

    /// <summary>Diagonal runs of the whole grid (a change anywhere reaches along its diagonals to the edges).</summary>
    private void BuildDiagonalRuns()
    {
        for (int k = 0; k < 4; k++)
        {
            int dx = s_dx[k + 4], dz = s_dz[k + 4];
            var runs = _diag[k];
            var alongX = dx > 0 ? _runPX : _runNX;
            var alongZ = dz > 0 ? _runPZ : _runNZ;
            // Visit each cell after the cell diagonally ahead of it.
            for (int zi = 0; zi < depth; zi++)
            {
                int z = dz > 0 ? depth - 1 - zi : zi;
                for (int xi = 0; xi < width; xi++)
                {
                    int x = dx > 0 ? width - 1 - xi : xi;
                    int i = z * width + x;
                    int nx = x + dx, nz = z + dz;
                    short v;
                    if (!CellOpen(nx, nz) || !CellOpen(nx, z) || !CellOpen(x, nz)) v = 0;
                    else
                    {
                        int next = nz * width + nx;
                        if (alongX[next] > 0 || alongZ[next] > 0) v = 1;
                        else
                        {
                            int w = runs[next];
                            v = (short)(w > 0 ? w + 1 : w - 1);
                        }
                    }
                    runs[i] = v;
                }
            }
        }
    }

    /// <summary>The run value of a cell from the cell next to it in the run's direction.</summary>
    private short Run(int nx, int nz, short[] runs, int next, bool nextIsTurn)
    {
        if (next < 0 || !CellOpen(nx, nz)) return 0;
        if (nextIsTurn) return 1;
        int v = runs[next];
        return (short)(v > 0 ? v + 1 : v - 1);
    }

    private bool CellOpen(int x, int z) => InGrid(x, z) && _walkable[z * width + x];

    /// <summary>The first cell where two graphs differ in anything a search reads (walkable, floor height, links,
    /// region, straight and diagonal runs), or in their layout; null when they are the same node by node.</summary>
    internal string? FirstDifference(GridGraph other)
    {
        if (isScanned != other.isScanned) return $"scanned {isScanned} / {other.isScanned}";
        if (width != other.width || depth != other.depth || _origin != other._origin || _top != other._top || _bottom != other._bottom)
            return $"layout {width}×{depth} at {_origin} / {other.width}×{other.depth} at {other._origin}";
        if (_uniform != other._uniform) return $"flat {_uniform} / {other._uniform}";
        for (int i = 0; i < width * depth; i++)
        {
            string? what = _walkable[i] != other._walkable[i] ? "walkable"
                : _height[i] != other._height[i] ? "height"
                : _links[i] != other._links[i] ? "links"
                : _area[i] != other._area[i] ? "region"
                : _runPX[i] != other._runPX[i] || _runNX[i] != other._runNX[i] || _runPZ[i] != other._runPZ[i] || _runNZ[i] != other._runNZ[i] ? "straight runs"
                : _diag[0][i] != other._diag[0][i] || _diag[1][i] != other._diag[1][i] || _diag[2][i] != other._diag[2][i] || _diag[3][i] != other._diag[3][i] ? "diagonal runs"
                : null;
            if (what != null) return $"{what} of cell ({i % width}, {i / width})";
        }
        return null;
    }

    // ---- searching ------------------------------------------------------------------------------------------

    /// <summary>
    /// Finds a smooth path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="result"/>.
    /// Points off the walkable cells are joined to the nearest walkable cell within <see cref="maxSnapDistance"/>;
    /// the path still begins and ends at the exact points given. Allocates nothing once warmed up.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, PathResult result)
    {
        result.Reset(start, end);
        if (!isScanned)
        {
            result.Fail(PathError.NoGraph);
            return false;
        }
        int s = Nearest(start);
        if (s < 0)
        {
            result.Fail(PathError.StartOffGraph);
            return false;
        }
        int e = Nearest(end);
        if (e < 0)
        {
            result.Fail(PathError.EndOffGraph);
            return false;
        }
        // A target in another region fails at once (the caller retries, say after the region opens) rather
        // than leading the figure to the nearest cell of its own region and leaving it stuck there.
        if (_area[e] != _area[s] || !Search(s, e))
        {
            result.Fail(PathError.Unreachable);
            return false;
        }

        // Corner candidates: the exact start, the cell centres between, the exact end. A start or end outside
        // its cell's walkable area keeps that cell's centre as the way in or out.
        var corners = _corners;
        corners.Clear();
        corners.Add(start);
        bool startInside = CellOf(start, out int sx, out int sz) && sz * width + sx == s;
        bool endInside = CellOf(end, out int ex, out int ez) && ez * width + ex == e;
        int first = startInside ? 1 : 0;
        int last = endInside ? _nodes.Count - 2 : _nodes.Count - 1;
        if (!startInside || !endInside)
        {
            first = Math.Min(first, _nodes.Count - 1);
            last = Math.Max(last, 0);
        }
        for (int i = first; i <= last; i++)
        {
            int node = _nodes[i];
            corners.Add(CellCenter(node % width, node / width));
        }
        corners.Add(end);
        Pull(corners, result.points);
        return true;
    }

    /// <summary>Cells from s to e into the node list, by jump points on a flat grid, else by plain A*.</summary>
    private bool Search(int s, int e)
    {
        if (!keepRoutes) return SearchAfresh(s, e);
        if (_routes.TryGet(s, e, _nodes)) return true;
        if (!SearchAfresh(s, e)) return false;
        _routes.Add(s, e, _nodes);
        return true;
    }

    /// <summary>Off: every route is searched (tests compare the two).</summary>
    internal bool keepRoutes { get; set; } = true;

    private bool SearchAfresh(int s, int e)
    {
        if (!useJumpPoints || !_uniform) return _search.Search(new GridAdjacency(this), s, e, _nodes);
        if (!_search.Search(new JumpPoints(this, e), s, e, _jumps)) return false;
        // Consecutive jump points lie on one straight or diagonal line: fill in the cells between.
        _nodes.Clear();
        _nodes.Add(_jumps[0]);
        for (int i = 1; i < _jumps.Count; i++)
        {
            int a = _jumps[i - 1], b = _jumps[i];
            int ax = a % width, az = a / width, bx = b % width, bz = b / width;
            int step = Math.Sign(bz - az) * width + Math.Sign(bx - ax);
            for (int at = a + step; at != b; at += step) _nodes.Add(at);
            _nodes.Add(b);
        }
        return true;
    }

    /// <summary>Cost of the last path searched, in cells (tests compare the search methods by it).</summary>
    internal float lastCost => _search.lastCost;

    /// <summary>
    /// String pulling: from each corner kept, go straight to the farthest later candidate in sight; then drop
    /// any corner whose neighbours see each other (sight along a grid path is not monotone, so the first pass
    /// can keep a few).
    /// </summary>
    private void Pull(List<Vector3> candidates, List<Vector3> into)
    {
        into.Clear();
        into.Add(candidates[0]);
        int n = candidates.Count;
        int anchor = 0;
        while (anchor < n - 1)
        {
            int j = anchor + 1;
            if (anchor == 0 && n > 2 && Linecast(candidates[0], candidates[n - 1])) j = n - 1;
            else
                while (j + 1 < n && Linecast(candidates[anchor], candidates[j + 1])) j++;
            into.Add(candidates[j]);
            anchor = j;
        }
        for (int i = 1; i < into.Count - 1;)
        {
            if (Linecast(into[i - 1], into[i + 1])) into.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>
    /// True when the straight ground line from <paramref name="a"/> to <paramref name="b"/> crosses only walkable,
    /// linked cells (a line through a cell corner needs both cells beside it).
    /// </summary>
    public bool Linecast(Vector3 a, Vector3 b)
    {
        if (!isScanned) return false;
        float ax = (a.X - _origin.X) / cellSize, az = (a.Z - _origin.Y) / cellSize;
        float bx = (b.X - _origin.X) / cellSize, bz = (b.Z - _origin.Y) / cellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int xe = (int)MathF.Floor(bx), ze = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : (x + (stepX > 0 ? 1 : 0) - ax) / dx;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : (z + (stepZ > 0 ? 1 : 0) - az) / dz;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        float h = _height[z * width + x];
        int guard = Math.Abs(xe - x) + Math.Abs(ze - z) + 2;
        while ((x != xe || z != ze) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!Open(x + stepX, z, h) || !Open(x, z + stepZ, h)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Open(x, z, h)) return false;
            h = _height[z * width + x];
        }
        return true;
    }

    /// <summary>The walkable cell nearest the point's ground position within the snap distance, or the point's own cell.</summary>
    public bool GetNearest(Vector3 point, out Vector3 nearest)
    {
        int node = isScanned ? Nearest(point) : -1;
        nearest = node < 0 ? point : CellCenter(node % width, node / width);
        return node >= 0;
    }

    /// <summary>
    /// Nearest walkable cell within the snap distance whose floor the point can stand on or step up to (no
    /// higher than <see cref="maxClimb"/> above it); only when there is none, the nearest walkable cell at any
    /// height. The top of a low obstacle beside a figure scans as a floor of its own, cut off from the rest;
    /// snapping onto it would make every search from there fail. -1 if none.
    /// </summary>
    private int Nearest(Vector3 p)
    {
        int level = Nearest(p, p.Y + maxClimb);
        return level >= 0 ? level : Nearest(p, float.PositiveInfinity);
    }

    private int Nearest(Vector3 p, float highestFloor)
    {
        float fx = (p.X - _origin.X) / cellSize, fz = (p.Z - _origin.Y) / cellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        if (InGrid(cx, cz))
        {
            int own = cz * width + cx;
            if (_walkable[own] && _height[own] <= highestFloor) return own;
        }
        float reach = maxSnapDistance / cellSize;
        int bx = Math.Clamp(cx, 0, width - 1), bz = Math.Clamp(cz, 0, depth - 1);
        int maxRing = (int)MathF.Ceiling(reach) + 1 + Math.Max(Math.Abs(cx - bx), Math.Abs(cz - bz));
        int best = -1;
        float bestD2 = reach * reach;
        for (int r = 0; r <= maxRing; r++)
        {
            for (int z = bz - r; z <= bz + r; z++)
            {
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = z == bz - r || z == bz + r;
                for (int x = bx - r; x <= bx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    if (!_walkable[i] || _height[i] > highestFloor) continue;
                    float ddx = x + 0.5f - fx, ddz = z + 0.5f - fz;
                    float d2 = ddx * ddx + ddz * ddz;
                    if (d2 <= bestD2)
                    {
                        bestD2 = d2;
                        best = i;
                    }
                }
            }
            // Cells of the next ring are at least r + 0.5 cells from a point inside the base cell.
            if (best >= 0 && (r + 0.5f) * (r + 0.5f) > bestD2) break;
        }
        return best;
    }

    /// <summary>The grid as A* sees it: linked neighbours at cost 1 or √2 (in cells), octile distance as the estimate.</summary>
    private readonly struct GridAdjacency : IAstarGraph
    {
        private readonly byte[] _links;
        private readonly int[] _offsets;
        private readonly int _width;
        private readonly int _count;

        public GridAdjacency(GridGraph g)
        {
            _links = g._links;
            _offsets = g._offsets;
            _width = g.width;
            _count = g.width * g.depth;
        }

        public int nodeCount => _count;
        public int maxDegree => 8;

        public int GetNeighbors(int node, int parent, Span<int> neighbors, Span<float> costs)
        {
            int links = _links[node];
            int n = 0;
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0) continue;
                neighbors[n] = node + _offsets[k];
                costs[n] = k < 4 ? 1f : Diagonal;
                n++;
            }
            return n;
        }

        public float Heuristic(int node, int goal)
        {
            int z = node / _width, gz = goal / _width;
            return Octile(Math.Abs(node - z * _width - (goal - gz * _width)), Math.Abs(z - gz));
        }
    }

    /// <summary>
    /// Jump point search on a flat grid with no corner cutting (a diagonal step needs both side cells open).
    /// From each node only the directions that can start a shortest path are followed, and each is followed
    /// in a straight or diagonal line until a cell where the path may have to turn (a forced neighbour), the
    /// goal, or a wall. Successors are those jump points, at their octile distance.
    /// </summary>
    private readonly struct JumpPoints : IAstarGraph
    {
        private readonly bool[] _open;
        private readonly short[] _px, _nx, _pz, _nz;
        private readonly short[][] _diag;
        private readonly int _width, _depth, _goal, _goalX, _goalZ;

        public JumpPoints(GridGraph g, int goal)
        {
            _open = g._walkable;
            _px = g._runPX;
            _nx = g._runNX;
            _pz = g._runPZ;
            _nz = g._runNZ;
            _diag = g._diag;
            _width = g.width;
            _depth = g.depth;
            _goal = goal;
            _goalX = goal % g.width;
            _goalZ = goal / g.width;
        }

        public int nodeCount => _width * _depth;
        public int maxDegree => 8;

        public float Heuristic(int node, int goal)
        {
            // One division per call: integer division is the dearest thing in the inner loop.
            int z = node / _width, x = node - z * _width;
            int gz = goal == _goal ? _goalZ : goal / _width, gx = goal == _goal ? _goalX : goal - gz * _width;
            return Octile(Math.Abs(x - gx), Math.Abs(z - gz));
        }

        public int GetNeighbors(int node, int parent, Span<int> neighbors, Span<float> costs)
        {
            int z = node / _width, x = node - z * _width;
            int n = 0;
            if (parent < 0)
            {
                for (int k = 0; k < 8; k++) Follow(x, z, s_dx[k], s_dz[k], node, neighbors, costs, ref n);
                return n;
            }
            int pz = parent / _width;
            int dx = Math.Sign(x - (parent - pz * _width)), dz = Math.Sign(z - pz);
            if (dx != 0 && dz != 0)
            {
                Follow(x, z, dx, 0, node, neighbors, costs, ref n);
                Follow(x, z, 0, dz, node, neighbors, costs, ref n);
                Follow(x, z, dx, dz, node, neighbors, costs, ref n);
            }
            else if (dx != 0)
            {
                Follow(x, z, dx, 0, node, neighbors, costs, ref n);
                Follow(x, z, dx, 1, node, neighbors, costs, ref n);
                Follow(x, z, dx, -1, node, neighbors, costs, ref n);
                Follow(x, z, 0, 1, node, neighbors, costs, ref n);
                Follow(x, z, 0, -1, node, neighbors, costs, ref n);
            }
            else
            {
                Follow(x, z, 0, dz, node, neighbors, costs, ref n);
                Follow(x, z, 1, dz, node, neighbors, costs, ref n);
                Follow(x, z, -1, dz, node, neighbors, costs, ref n);
                Follow(x, z, 1, 0, node, neighbors, costs, ref n);
                Follow(x, z, -1, 0, node, neighbors, costs, ref n);
            }
            return n;
        }

        /// <summary>Jumps in one direction from the node if the first step is allowed; a jump point found becomes a successor.</summary>
        private void Follow(int x, int z, int dx, int dz, int node, Span<int> neighbors, Span<float> costs, ref int n)
        {
            int steps = dx != 0 && dz != 0 ? DiagonalJump(x, z, dx, dz) : Straight(x, z, dx, dz);
            if (steps <= 0) return;
            neighbors[n] = node + steps * (dz * _width + dx);
            costs[n] = dx != 0 && dz != 0 ? steps * Diagonal : steps;
            n++;
        }

        /// <summary>Steps to the first turning point (or the goal) moving straight from (x, z), from the precomputed runs; 0 at a wall.</summary>
        private int Straight(int x, int z, int dx, int dz)
        {
            int i = z * _width + x;
            int v = dx > 0 ? _px[i] : dx < 0 ? _nx[i] : dz > 0 ? _pz[i] : _nz[i];
            int reach = v > 0 ? v : -v;
            int d = dx != 0 ? (_goalZ == z ? (_goalX - x) * dx : 0) : (_goalX == x ? (_goalZ - z) * dz : 0);
            if (d > 0 && d <= reach) return d;
            return v > 0 ? v : 0;
        }

        /// <summary>
        /// Diagonal steps to the first jump point from (x, z), from the precomputed runs; 0 at a wall. When the goal lies
        /// ahead in this quadrant, the run stops where it meets the goal's row or column, so a straight run can
        /// take it from there.
        /// </summary>
        private int DiagonalJump(int x, int z, int dx, int dz)
        {
            int k = dz > 0 ? (dx > 0 ? 0 : 1) : (dx > 0 ? 3 : 2);
            int i = z * _width + x;
            int v = _diag[k][i];
            int reach = v > 0 ? v : -v;
            int gx = (_goalX - x) * dx, gz = (_goalZ - z) * dz;
            if (gx > 0 && gz > 0)
            {
                int meet = Math.Min(gx, gz);
                if (meet <= reach) return meet;
            }
            return v > 0 ? v : 0;
        }
    }
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The static shapes merged by squares of the floor: which renderer is in which cell, and each cell's meshes (no
/// GL here; the renderer uploads the cells an <see cref="Update"/> rebuilt). A renderer added, removed, recoloured
/// or moved rebuilds only its own cell (both, when it moved across an edge), so an area opening costs what its own
/// squares do rather than the whole map. Changing the light or the camera's layers rebuilds every cell (drop
/// shadows and layers are baked in).
/// </summary>
internal sealed class StaticLayout
{
    /// <summary>Side of the floor squares static shapes are merged by (world units): small, so a cell at the edge of the
    /// view sends little that is out of it (the cells in view are drawn through a few shared buffers, so their number
    /// costs no draw calls).</summary>
    public const float CellSize = 4f;

    /// <summary>The cell of shapes wider than a square (long walls, whole floors): kept apart so they do not stretch
    /// an ordinary cell's bounds over the map, and drawn last, after what stands on them.</summary>
    public static readonly (int x, int z) LargeKey = (int.MaxValue, int.MaxValue);

    public const float ShadowHeight = 0.012f;

    /// <summary>Drop shadows smaller than this (square units, a few pixels at the default zoom) are left out.</summary>
    private const float MinShadowArea = 0.004f;
    /// <summary>Shapes whose top is this low are floor (tiles, grout, mats).</summary>
    private const float GroundLevel = 0.06f;

    private readonly PrimitiveMeshes _shapes;
    private readonly Dictionary<(int, int), StaticCell> _cells = new();
    private readonly List<StaticCell> _cellList = new();
    private readonly Dictionary<MeshRenderer, StaticCell> _cellOf = new();
    private readonly List<MeshRenderer> _changes = new();
    private readonly List<StaticCell> _rebuilt = new();
    private StaticCell? _large;
    private World? _world;
    private int _mask;
    private Vector3 _sunDir;
    private float _shadow = -1f;

    public StaticLayout(PrimitiveMeshes shapes) => _shapes = shapes;

    /// <summary>Every cell, in drawing order (the large shapes last).</summary>
    public IReadOnlyList<StaticCell> cells => _cellList;

    /// <summary>The cells the last <see cref="Update"/> remade.</summary>
    public IReadOnlyList<StaticCell> rebuilt => _rebuilt;

    /// <summary>Takes the scene's static changes and remakes the cells they touch; true when any was remade.</summary>
    public bool Update(RenderScene rs, int mask, Vector3 sunDir, float shadow)
    {
        _rebuilt.Clear();
        _changes.Clear();
        builtAhead = 0;
        rs.ConsumeStaticChanges(_changes);
        bool all = mask != _mask || sunDir != _sunDir || shadow != _shadow;
        _mask = mask;
        _sunDir = sunDir;
        _shadow = shadow;
        if (rs.world != _world)
        {
            // Another world: nothing of the last one stays.
            _world = rs.world;
            foreach (var c in _cellList) c.members.Clear();
            _cellOf.Clear();
            all = true;
            var list = rs.staticRenderers;
            for (int i = 0; i < list.Count; i++) Place(list[i]);
        }
        for (int i = 0; i < _changes.Count; i++) Place(_changes[i]);
        byte shade = (byte)(shadow * 255f);
        var ahead = _ahead != null && _ahead._mask == mask && _ahead._sunDir == sunDir && _ahead._shadow == shadow ? _ahead : null;
        for (int i = 0; i < _cellList.Count; i++)
        {
            var c = _cellList[i];
            if (!all && !c.dirty) continue;
            if (ahead != null && ahead.TryHandOver(c)) builtAhead++;
            else Rebuild(c, shade);
            _rebuilt.Add(c);
        }
        // Once its scene is live what was built ahead has been taken or is stale.
        if (_ahead != null && _aheadScene == rs.world.ActiveScene) DropAhead();
        return _rebuilt.Count > 0;
    }

    // ---- Building ahead: the cells of a scene that is not live yet (held back by a loading screen, or while the
    // map panel flies), a few each frame while it waits. When the scene goes live its renderers come in as changes;
    // a cell whose members then are the very ones built ahead, in the same order and unchanged since, takes the
    // meshes built ahead instead of being built in that frame.

    private StaticLayout? _ahead;
    private Scene? _aheadScene;
    private IReadOnlyList<MeshRenderer> _aheadRenderers = [];
    private int _aheadPlaced, _aheadBuilt;
    /// <summary>The members' versions (their own, their transform's) when their cell was built ahead.</summary>
    private readonly Dictionary<MeshRenderer, (int own, int moved)> _builtVersions = new();

    /// <summary>The cells the last <see cref="Update"/> took as built ahead instead of building them.</summary>
    public int builtAhead { get; private set; }

    /// <summary>The scene whose cells are being built ahead (null: none).</summary>
    public Scene? aheadScene => _aheadScene;

    /// <summary>Starts building the cells of <paramref name="scene"/> (not live) ahead: <paramref name="renderers"/>
    /// are its static renderers that will be enabled, in the order they will be; the mask, light and shadow its
    /// camera and light will draw with.</summary>
    public void BuildAhead(Scene scene, IReadOnlyList<MeshRenderer> renderers, int mask, Vector3 sunDir, float shadow)
    {
        _ahead = new StaticLayout(_shapes) { _mask = mask, _sunDir = sunDir, _shadow = shadow };
        _aheadScene = scene;
        _aheadRenderers = renderers;
        _aheadPlaced = _aheadBuilt = 0;
    }

    /// <summary>Goes on building ahead until <paramref name="until"/> (a <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp); true once every cell is built.</summary>
    public bool ContinueAhead(long until)
    {
        var a = _ahead;
        if (a == null) return true;
        while (_aheadPlaced < _aheadRenderers.Count)
        {
            a.Join(_aheadRenderers[_aheadPlaced++]);
            if ((_aheadPlaced & 63) == 0 && System.Diagnostics.Stopwatch.GetTimestamp() >= until) return false;
        }
        byte shade = (byte)(a._shadow * 255f);
        while (_aheadBuilt < a._cellList.Count)
        {
            var c = a._cellList[_aheadBuilt++];
            a.Rebuild(c, shade);
            foreach (var r in c.members) a._builtVersions[r] = (r.version, r.transform.version);
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) return _aheadBuilt == a._cellList.Count;
        }
        return true;
    }

    public void DropAhead()
    {
        _ahead = null;
        _aheadScene = null;
        _aheadRenderers = [];
    }

    /// <summary>Gives <paramref name="live"/> this layout's cell of its key when that was built from the same
    /// members, in the same order, none changed since.</summary>
    private bool TryHandOver(StaticCell live)
    {
        var built = live.key == LargeKey ? _large : _cells.GetValueOrDefault(live.key);
        if (built == null || built.dirty || built.members.Count != live.members.Count) return false;
        for (int i = 0; i < built.members.Count; i++)
        {
            var r = built.members[i];
            if (!ReferenceEquals(r, live.members[i]) || !_builtVersions.TryGetValue(r, out var v)
                || v.own != r.version || v.moved != r.transform.version) return false;
        }
        live.TakeBuilt(built);
        if (ReferenceEquals(built, _large)) _large = null;
        else _cells.Remove(live.key);
        return true;
    }

    /// <summary>Takes a renderer out of the cell it was in and puts it, if it is still static, where it is now.</summary>
    private void Place(MeshRenderer r)
    {
        if (_cellOf.Remove(r, out var was))
        {
            was.members.Remove(r);
            was.dirty = true;
        }
        if (r.inStaticSet) _cellOf[r] = Join(r);
    }

    /// <summary>Adds a renderer to the cell its shape's centre is in (the large cell when wider than a square).</summary>
    private StaticCell Join(MeshRenderer r)
    {
        var m = SceneRenderer.Placement(r);
        var g = _shapes.Get(PrimitiveMeshes.KeyOf(r, m));
        var centre = Vector3.Transform(g.boundsCenter, m);
        float radius = g.boundsRadius * PrimitiveMeshes.MaxScale(m);
        var cell = radius > CellSize ? Large() : CellAt(centre);
        cell.members.Add(r);
        cell.dirty = true;
        return cell;
    }

    private void Rebuild(StaticCell c, byte shade)
    {
        c.Clear();
        // Two rounds: what stands up, then what lies at floor level (drawn after, it is hidden where things stand).
        for (int round = 0; round < 2; round++)
        {
            var members = c.members;
            for (int i = 0; i < members.Count; i++) AddStatic(c, members[i], shade, ground: round == 1);
        }
        if (!c.hasCoarse)
        {
            // Every shape is the same either way: drawn fine, nothing twice in the buffers.
            c.coarseOpaque.Clear();
            c.coarseTransparent.Clear();
        }
        c.TrimExcess();
        c.dirty = false;
    }

    private void AddStatic(StaticCell cell, MeshRenderer r, byte shade, bool ground)
    {
        if ((_mask & (1 << r.gameObject.layer)) == 0 || r.color.a <= 0.001f) return;
        var m = SceneRenderer.Placement(r);
        var key = PrimitiveMeshes.KeyOf(r, m);
        var g = _shapes.Get(key);
        if ((Vector3.Transform(new Vector3(0, g.maxHeight, 0), m).Y <= GroundLevel) != ground) return;
        var centre = Vector3.Transform(g.boundsCenter, m);
        float radius = g.boundsRadius * PrimitiveMeshes.MaxScale(m);
        cell.Include(centre, radius);
        var (cr, cg, cb, ca) = r.color.ToBytes();
        (r.isTransparent ? cell.transparent : cell.opaque).Add(g, m, cr, cg, cb, ca, r.emissive);
        var coarseKey = PrimitiveMeshes.KeyOf(r, m, StaticDetail.CoarsePixelsPerUnit);
        var coarse = coarseKey == key ? g : _shapes.Get(coarseKey);
        if (!ReferenceEquals(coarse, g)) cell.hasCoarse = true;
        (r.isTransparent ? cell.coarseTransparent : cell.coarseOpaque).Add(coarse, m, cr, cg, cb, ca, r.emissive);
        if (r.castShadow && !r.isTransparent && r.shape is not (PrimitiveShape.Plane or PrimitiveShape.Disc or PrimitiveShape.FlatRing)
            && Vector3.Transform(new Vector3(0, g.maxHeight, 0), m).Y > ShadowHeight + 0.03f)
        {
            var proxy = _shapes.Get(PrimitiveMeshes.ShadowKeyOf(r));
            // Boxes and cylinders only turned about the vertical are prisms: their shadow leaves out their foot.
            bool upright = r.shape is PrimitiveShape.Box or PrimitiveShape.RoundedBox or PrimitiveShape.Cylinder
                && Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)).Y > 0.9999f;
            cell.shadow.AddProjectedOutline(proxy, m, _sunDir, ShadowHeight, shade, MinShadowArea, upright);
            // The shadow reaches as far as the light carries the shape's top.
            float reach = MathF.Max(0f, centre.Y + radius) / MathF.Max(0.05f, -_sunDir.Y);
            var foot = new Vector3(centre.X, ShadowHeight, centre.Z) + new Vector3(_sunDir.X, 0, _sunDir.Z) * reach;
            cell.Include(foot, radius);
        }
    }

    /// <summary>The floor square a point lies over.</summary>
    public static (int x, int z) KeyAt(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private StaticCell CellAt(Vector3 p)
    {
        var key = KeyAt(p);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new StaticCell(key);
            _cells[key] = cell;
            // Before the large shapes' cell, which stays last.
            _cellList.Insert(_large != null ? _cellList.Count - 1 : _cellList.Count, cell);
        }
        return cell;
    }

    private StaticCell Large()
    {
        if (_large != null) return _large;
        _large = new StaticCell(LargeKey);
        _cellList.Add(_large);
        return _large;
    }
}

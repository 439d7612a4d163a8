using System.Numerics;
using Raylib_cs;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Draws the static cells through a few shared meshes: the cells' vertices are packed into buffers of at most
/// 65 535 vertices, and each frame every buffer gets one list of the triangles of its cells in view (for opaque
/// shapes, those facing the eye), from the fine or the coarse meshes of each cell by its size on screen. One draw call a buffer, however many cells are in view, so the cells can stay
/// small for culling; a software GL pays for each draw call about what it pays for a couple of hundred triangles.
/// A rebuilt cell repacks only the buffers it was and is in.
/// </summary>
internal sealed class StaticDraw : IDisposable
{
    public const int Opaque = 0, Transparent = 1, Shadow = 2;

    /// <summary>A cell's meshes by index: the three passes fine, then the coarse opaque and transparent ones, which
    /// share their pass's buffers (a cell's index list takes one or the other).</summary>
    private const int CoarseOpaque = 3, CoarseTransparent = 4, Meshes = 5;

    private static int PassOf(int mesh) => mesh >= CoarseOpaque ? mesh - CoarseOpaque : mesh;

    private static MeshBatch MeshOf(StaticCell c, int mesh) => mesh switch
    {
        Opaque => c.opaque,
        Transparent => c.transparent,
        Shadow => c.shadow,
        CoarseOpaque => c.coarseOpaque,
        _ => c.coarseTransparent,
    };

    /// <summary>One chunk of a cell's meshes, where it sits in its shared buffer.</summary>
    internal sealed class Piece(StaticCell cell, MeshBatch.Chunk source, StaticDraw.Shared into)
    {
        public readonly StaticCell cell = cell;
        public readonly MeshBatch.Chunk source = source;
        public readonly Shared into = into;
        /// <summary>The chunk's size when it was packed (the chunk itself is reused when its cell is rebuilt).</summary>
        public readonly int vertices = source.vertexCount, indices = source.indexCount;
        public int baseVertex;
    }

    internal sealed class Shared
    {
        /// <summary>This frame's triangles, in <see cref="MeshBatch.Chunk.facing"/>; the vertices are only on the GPU.</summary>
        public readonly MeshBatch.Chunk data = new();
        public readonly GpuMesh gpu = new(true);
        public readonly List<Piece> pieces = new();
        public int vertices, indices;
        public bool repack;
        /// <summary>Repacked since the last <see cref="Upload"/>: its vertices go to the GL again.</summary>
        public bool uploadVertices;
    }

    private readonly List<Shared>[] _shared = [new(), new(), new()];

    /// <summary>Where a buffer's vertices are gathered for upload: one for all buffers, since the GPU keeps them
    /// and a repack gathers them again from the cells.</summary>
    private readonly MeshBatch.Chunk _packing = new();
    private bool _listsStale = true;
    /// <summary>Cells whose kept triangles are chosen anew this frame (by the workers), and for what.</summary>
    private readonly List<StaticCell> _toCull = new();
    private ScreenCull _view;
    private Vector3 _eye;
    private int _viewStamp;
    private readonly Action<int, int> _cullCells;

    public StaticDraw() => _cullCells = CullCells;
    /// <summary>The lists of triangles changed since the last <see cref="Upload"/>.</summary>
    private bool _uploadLists;

    /// <summary>Triangles a pass's lists hold this frame (before <see cref="Upload"/>).</summary>
    public int ListedTriangles(int pass)
    {
        int n = 0;
        foreach (var s in _shared[pass]) n += s.data.facingCount / 3;
        return n;
    }

    /// <summary>Draw calls of a pass last frame.</summary>
    public int DrawCount(int pass)
    {
        int n = 0;
        var list = _shared[pass];
        for (int i = 0; i < list.Count; i++) if (list[i].gpu.triangleCount > 0) n++;
        return n;
    }

    /// <summary>Takes the rebuilt cells' chunks out of the buffers they were in and packs them in anew.</summary>
    public void Rebuilt(IReadOnlyList<StaticCell> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            for (int mesh = 0; mesh < Meshes; mesh++)
            {
                int pass = PassOf(mesh);
                var pieces = c.pieces[mesh];
                foreach (var p in pieces)
                {
                    p.into.pieces.Remove(p);
                    p.into.vertices -= p.vertices;
                    p.into.indices -= p.indices;
                    p.into.repack = true;
                }
                pieces.Clear();
                var batch = MeshOf(c, mesh);
                for (int k = 0; k < batch.chunkCount; k++)
                {
                    var chunk = batch[k];
                    if (chunk.vertexCount == 0) continue;
                    var into = Room(pass, chunk.vertexCount, chunk.indexCount);
                    var p = new Piece(c, chunk, into);
                    into.pieces.Add(p);
                    into.vertices += chunk.vertexCount;
                    into.indices += chunk.indexCount;
                    into.repack = true;
                    pieces.Add(p);
                }
            }
        }
        for (int pass = 0; pass < 3; pass++)
            foreach (var s in _shared[pass])
                if (s.repack) Repack(s);
        _listsStale = true;
    }

    private Shared Room(int pass, int vertices, int indices)
    {
        var list = _shared[pass];
        for (int i = 0; i < list.Count; i++)
            if (list[i].vertices + vertices <= MeshBatch.MaxVertices && list[i].indices + indices <= MeshBatch.MaxIndices) return list[i];
        var s = new Shared();
        list.Add(s);
        return s;
    }

    /// <summary>Places a buffer's pieces one after another; their vertices are gathered and sent at <see cref="Upload"/>.</summary>
    private static void Repack(Shared s)
    {
        if (s.data.facing.Length < s.indices) s.data.facing = new ushort[s.indices];
        s.data.facingCount = 0;
        int v = 0;
        foreach (var p in s.pieces)
        {
            p.baseVertex = v;
            v += p.vertices;
        }
        s.repack = false;
        s.uploadVertices = true;
    }

    private void UploadVertices(Shared s)
    {
        var d = _packing;
        d.vertexCount = 0;
        d.indexCount = 0;
        d.EnsureRoom(s.vertices, 0);
        int v = 0;
        foreach (var p in s.pieces)
        {
            var src = p.source;
            int n = p.vertices;
            Array.Copy(src.positions, 0, d.positions, v * 3, n * 3);
            Array.Copy(src.normals, 0, d.normals, v * 3, n * 3);
            Array.Copy(src.texcoords, 0, d.texcoords, v * 2, n * 2);
            Array.Copy(src.colors, 0, d.colors, v * 4, n * 4);
            v += n;
        }
        d.vertexCount = v;
        d.facingCount = 0;
        s.gpu.Upload(d, facing: true, facingRoom: s.indices);
        s.uploadVertices = false;
    }

    /// <summary>
    /// Chooses what each cell sends this frame: visible or not, and of its triangles those that can show in
    /// <paramref name="view"/> (for opaque shapes, facing <paramref name="eye"/> too): a cell at the edge of the
    /// view, or the large cell of walls and floors, sends only what is in it. Redone, on the
    /// <paramref name="workers"/>, only for the cells in view when the view changed
    /// (<paramref name="viewStamp"/>); the shared lists are remade only when something did. No GL here (see
    /// <see cref="Upload"/>).
    /// </summary>
    public void Prepare(IReadOnlyList<StaticCell> cells, in Frustum frustum, Vector3 eye, Vector3 forward, float pixelsAtUnitDepth, float near,
        in ScreenCull view, int viewStamp, WorkerPool workers)
    {
        bool changed = _listsStale;
        _toCull.Clear();
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            bool visible = c.min.X <= c.max.X && frustum.SeesBox(c.min, c.max);
            if (visible != c.visible) changed = true;
            c.visible = visible;
            if (!visible) continue;
            bool coarse = c.hasCoarse && StaticDetail.Coarse(c.coarse, StaticDetail.PixelsPerUnit(c.min, c.max, eye, forward, pixelsAtUnitDepth, near));
            if (coarse != c.coarse) changed = true;
            c.coarse = coarse;
            // The static meshes keep their vertices; only the lists of triangles that show are redone.
            if ((coarse ? c.coarseCulledView : c.culledView) != viewStamp) _toCull.Add(c);
        }
        if (_toCull.Count > 0)
        {
            _view = view;
            _eye = eye;
            _viewStamp = viewStamp;
            workers.For(_toCull.Count, _cullCells);
            changed = true;
        }
        if (!changed) return;
        _listsStale = false;
        for (int pass = 0; pass < 3; pass++)
            foreach (var s in _shared[pass]) s.data.facingCount = 0;
        // In the cells' order (the large shapes last), each cell's chunks into their buffers' lists.
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (!c.visible) continue;
            for (int pass = 0; pass < 3; pass++)
            {
                var pieces = c.pieces[c.coarse && pass != Shadow ? pass + CoarseOpaque : pass];
                for (int k = 0; k < pieces.Count; k++)
                {
                    var p = pieces[k];
                    var src = p.source.facing.AsSpan(0, p.source.facingCount);
                    var d = p.into.data;
                    var dst = d.facing.AsSpan(d.facingCount, src.Length);
                    int b = p.baseVertex;
                    for (int t = 0; t < src.Length; t++) dst[t] = (ushort)(src[t] + b);
                    d.facingCount += src.Length;
                }
            }
        }
        _uploadLists = true;
    }

    private void CullCells(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var c = _toCull[i];
            var opaque = c.coarse ? c.coarseOpaque : c.opaque;
            var transparent = c.coarse ? c.coarseTransparent : c.transparent;
            for (int k = 0; k < opaque.chunkCount; k++) opaque[k].CullForView(_eye, _view, backFaces: true);
            // Transparent shapes and shadows are drawn from both sides: only what the view cannot show goes.
            for (int k = 0; k < transparent.chunkCount; k++) transparent[k].CullForView(_eye, _view, backFaces: false);
            for (int k = 0; k < c.shadow.chunkCount; k++) c.shadow[k].CullForView(_eye, _view, backFaces: false);
            if (c.coarse) c.coarseCulledView = _viewStamp;
            else c.culledView = _viewStamp;
        }
    }

    /// <summary>Sends the GL what <see cref="Rebuilt"/> and <see cref="Prepare"/> changed: the repacked buffers'
    /// vertices (gathered from their cells now), this frame's lists of triangles.</summary>
    public void Upload()
    {
        for (int pass = 0; pass < 3; pass++)
        {
            var drawn = _drawn[pass];
            drawn.Clear();
            foreach (var s in _shared[pass])
            {
                if (s.uploadVertices) UploadVertices(s);
                if (_uploadLists) s.gpu.UploadFacing(s.data);
                if (s.gpu.triangleCount > 0) drawn.Add(s.gpu);
            }
        }
        _uploadLists = false;
    }

    /// <summary>The buffers each pass draws, as uploaded: the next frame's preparation may add buffers meanwhile.</summary>
    private readonly List<GpuMesh>[] _drawn = [new(), new(), new()];

    /// <summary>Draws a pass's buffers; returns the draw calls and adds their triangles.</summary>
    public int Draw(int pass, Material material, ref int triangles)
    {
        var list = _drawn[pass];
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            g.Draw(material);
            triangles += g.triangleCount;
        }
        return list.Count;
    }

    public void Dispose()
    {
        foreach (var list in _shared)
        {
            foreach (var s in list) s.gpu.Dispose();
            list.Clear();
        }
    }
}

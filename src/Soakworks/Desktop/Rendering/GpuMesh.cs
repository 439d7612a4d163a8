using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// One chunk of a <see cref="MeshBatch"/> on the GPU. Static meshes are uploaded at their exact size; dynamic
/// ones keep buffers with a quarter more room than they were made for, refilled in place while what comes fits
/// and made anew, larger, when it does not (a software GL keeps the whole buffer: a dynamic mesh of the largest
/// chunk size was 3 MB, whether it held 65 000 vertices or 2 000).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private readonly bool _dynamic;
    private bool _uploaded;
    private int _vertexCapacity, _indexCapacity;

    public GpuMesh(bool dynamic) => _dynamic = dynamic;

    public int vertexCount { get; private set; }

    /// <summary>The uploaded Raylib mesh (its owner unloads it).</summary>
    public Mesh mesh => _mesh;
    public int triangleCount { get; private set; }

    /// <summary>Room a dynamic buffer is made with for <paramref name="count"/> vertices or indices.</summary>
    public static int RoomFor(int count, int max) => Math.Min(max, count + count / 4 + 1024);

    /// <param name="facing">Draw the chunk's facing triangles (culled before) rather than all of them.</param>
    /// <param name="facingRoom">The most facing indices a dynamic mesh will be given (when the chunk's own indices
    /// are not the list drawn).</param>
    public void Upload(MeshBatch.Chunk c, bool facing = false, int facingRoom = 0)
    {
        vertexCount = c.vertexCount;
        triangleCount = c.indexCount / 3;
        int indexNeed = Math.Max(c.indexCount, facingRoom);
        if (_dynamic && _uploaded && (c.vertexCount > _vertexCapacity || indexNeed > _indexCapacity)) Dispose();
        if (_dynamic && _uploaded && facing)
        {
            fixed (float* p = c.positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, c.vertexCount * 12, 0);
            fixed (float* p = c.texcoords) Raylib.UpdateMeshBuffer(_mesh, 1, p, c.vertexCount * 8, 0);
            fixed (float* p = c.normals) Raylib.UpdateMeshBuffer(_mesh, 2, p, c.vertexCount * 12, 0);
            fixed (byte* p = c.colors) Raylib.UpdateMeshBuffer(_mesh, 3, p, c.vertexCount * 4, 0);
            UploadFacing(c);
            _mesh.VertexCount = c.vertexCount;
            return;
        }
        if (_dynamic && _uploaded)
        {
            fixed (float* p = c.positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, c.vertexCount * 12, 0);
            fixed (float* p = c.texcoords) Raylib.UpdateMeshBuffer(_mesh, 1, p, c.vertexCount * 8, 0);
            fixed (float* p = c.normals) Raylib.UpdateMeshBuffer(_mesh, 2, p, c.vertexCount * 12, 0);
            fixed (byte* p = c.colors) Raylib.UpdateMeshBuffer(_mesh, 3, p, c.vertexCount * 4, 0);
            fixed (ushort* p = c.indices) Raylib.UpdateMeshBuffer(_mesh, 6, p, c.indexCount * 2, 0);
            _mesh.VertexCount = c.vertexCount;
            _mesh.TriangleCount = triangleCount;
            return;
        }
        Dispose();
        int vcap = _dynamic ? RoomFor(c.vertexCount, MeshBatch.MaxVertices) : c.vertexCount;
        int icap = _dynamic ? RoomFor(indexNeed, MeshBatch.MaxIndices) : c.indexCount;
        // raylib frees these with free() on unload, so they come from the C heap.
        var m = new Mesh
        {
            VertexCount = vcap,
            TriangleCount = icap / 3,
            Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 12)),
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 8)),
            Normals = (float*)NativeMemory.AllocZeroed((nuint)(vcap * 12)),
            Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vcap * 4)),
            Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(icap * 2)),
        };
        new ReadOnlySpan<float>(c.positions, 0, c.vertexCount * 3).CopyTo(new Span<float>(m.Vertices, vcap * 3));
        new ReadOnlySpan<float>(c.texcoords, 0, c.vertexCount * 2).CopyTo(new Span<float>(m.TexCoords, vcap * 2));
        new ReadOnlySpan<float>(c.normals, 0, c.vertexCount * 3).CopyTo(new Span<float>(m.Normals, vcap * 3));
        new ReadOnlySpan<byte>(c.colors, 0, c.vertexCount * 4).CopyTo(new Span<byte>(m.Colors, vcap * 4));
        new ReadOnlySpan<ushort>(c.indices, 0, c.indexCount).CopyTo(new Span<ushort>(m.Indices, icap));
        Raylib.UploadMesh(ref m, _dynamic);
        // The GL keeps its own copy and every later change comes from the chunk: the C copies raylib would
        // otherwise hold for the mesh's life (3 MB for each buffer of the largest size) go at once.
        FreeCpuCopies(ref m);
        m.VertexCount = c.vertexCount;
        m.TriangleCount = triangleCount;
        _mesh = m;
        _uploaded = true;
        _vertexCapacity = vcap;
        _indexCapacity = icap;
        if (facing) UploadFacing(c);
    }

    /// <summary>Replaces the triangles drawn with the chunk's facing ones (the vertices stay as uploaded).</summary>
    public void UploadFacing(MeshBatch.Chunk c)
    {
        if (!_uploaded) return;
        int count = Math.Min(c.facingCount, _indexCapacity);
        if (count > 0)
            fixed (ushort* p = c.facing) Raylib.UpdateMeshBuffer(_mesh, 6, p, count * 2, 0);
        triangleCount = count / 3;
        _mesh.TriangleCount = triangleCount;
    }

    private static void FreeCpuCopies(ref Mesh m)
    {
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.Colors);
        NativeMemory.Free(m.Indices);
        m.Vertices = null;
        m.TexCoords = null;
        m.Normals = null;
        m.Colors = null;
        // raylib draws a mesh by its indices only while it has an index array: one index stays (freed on unload).
        m.Indices = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort));
    }

    public void Draw(Material material)
    {
        if (!_uploaded || triangleCount == 0) return;
        Raylib.DrawMesh(_mesh, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (!_uploaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }
}

/// <summary>A <see cref="MeshBatch"/> mirrored on the GPU, chunk by chunk.</summary>
internal sealed class GpuBatch : IDisposable
{
    private readonly List<GpuMesh> _meshes = new();
    private readonly bool _dynamic;
    private int _used;

    public GpuBatch(bool dynamic) => _dynamic = dynamic;

    public int drawCount => _used;

    /// <summary>Triangles the chunks draw (after back-face culling, when culled).</summary>
    public int triangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _used; i++) n += _meshes[i].triangleCount;
            return n;
        }
    }

    /// <param name="facing">Draw each chunk's facing triangles, culled before (see <see cref="MeshBatch.CullBackFaces"/>).</param>
    public void Upload(MeshBatch batch, bool facing = false)
    {
        _used = batch.chunkCount;
        while (_meshes.Count < _used) _meshes.Add(new GpuMesh(_dynamic));
        for (int i = 0; i < _used; i++) _meshes[i].Upload(batch[i], facing);
        if (!_dynamic)
        {
            for (int i = _used; i < _meshes.Count; i++) _meshes[i].Dispose();
        }
    }

    /// <summary>Draws every chunk; returns the number of draw calls.</summary>
    public int Draw(Material material)
    {
        for (int i = 0; i < _used; i++) _meshes[i].Draw(material);
        return _used;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) m.Dispose();
        _meshes.Clear();
        _used = 0;
    }
}

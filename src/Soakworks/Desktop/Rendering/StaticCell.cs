using System.Numerics;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The static shapes of one square of the floor, merged: opaque, transparent and drop-shadow meshes, with the
/// bounds of all three so a cell out of sight costs nothing.
/// </summary>
internal sealed class StaticCell : IDisposable
{
    public readonly MeshBatch opaque = new(), transparent = new(), shadow = new();
    public readonly GpuBatch gOpaque = new(false), gTransparent = new(false), gShadow = new(false);
    public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    public bool visible;

    /// <summary>The eye the opaque mesh's facing triangles were chosen for (NaN: not yet).</summary>
    public Vector3 culledFor = new(float.NaN);

    public Vector3 centre => (min + max) * 0.5f;
    public float radius => ((max - min) * 0.5f).Length();

    public void Include(Vector3 c, float r)
    {
        min = Vector3.Min(min, c - new Vector3(r));
        max = Vector3.Max(max, c + new Vector3(r));
    }

    public void Upload()
    {
        gOpaque.Upload(opaque);
        gTransparent.Upload(transparent);
        gShadow.Upload(shadow);
    }

    public void Dispose()
    {
        gOpaque.Dispose();
        gTransparent.Dispose();
        gShadow.Dispose();
    }
}

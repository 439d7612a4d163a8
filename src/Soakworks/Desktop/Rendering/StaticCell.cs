using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The static shapes of one square of the floor, merged: opaque, transparent and drop-shadow meshes, with the
/// bounds of all three so a cell out of sight costs nothing, and the renderers it was built from. Opaque and
/// transparent come twice: fine, and coarse for when the cell is small on screen (<see cref="StaticDetail"/>).
/// </summary>
internal sealed class StaticCell
{
    public StaticCell((int x, int z) key) => this.key = key;

    /// <summary>The square's place on the floor grid (<see cref="StaticLayout.LargeKey"/>: the shapes larger than a square).</summary>
    public readonly (int x, int z) key;
    public readonly List<MeshRenderer> members = new();
    public readonly MeshBatch opaque = new(), transparent = new(), shadow = new();
    public readonly MeshBatch coarseOpaque = new(), coarseTransparent = new();

    /// <summary>Some member is tessellated more coarsely for a small cell on screen (else the coarse meshes stay empty).</summary>
    public bool hasCoarse;

    /// <summary>Drawn with the coarse meshes this frame.</summary>
    public bool coarse;

    /// <summary>Where the renderer packed the cell's chunks for drawing, by <see cref="StaticDraw"/>'s mesh index
    /// (opaque, transparent, shadow, coarse opaque, coarse transparent).</summary>
    internal readonly List<StaticDraw.Piece>[] pieces = [new(), new(), new(), new(), new()];
    public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    public bool visible;

    /// <summary>A member joined, left or changed: the meshes are remade before the next draw.</summary>
    public bool dirty;

    /// <summary>The view (<see cref="StaticDraw"/>'s count of view changes) the fine and the coarse meshes' kept
    /// triangles were chosen for (−1: not yet).</summary>
    public int culledView = -1, coarseCulledView = -1;

    public Vector3 centre => (min + max) * 0.5f;
    public float radius => ((max - min) * 0.5f).Length();

    public void Include(Vector3 c, float r)
    {
        min = Vector3.Min(min, c - new Vector3(r));
        max = Vector3.Max(max, c + new Vector3(r));
    }

    /// <summary>After a build: the meshes keep no room beyond their vertices (they stay as built until the next).</summary>
    public void TrimExcess()
    {
        opaque.TrimExcess();
        transparent.TrimExcess();
        shadow.TrimExcess();
        coarseOpaque.TrimExcess();
        coarseTransparent.TrimExcess();
    }

    /// <summary>Takes the meshes and bounds <paramref name="built"/> was built with (the same members, in the
    /// same order, unchanged since); <paramref name="built"/> gets this cell's old ones.</summary>
    public void TakeBuilt(StaticCell built)
    {
        opaque.SwapWith(built.opaque);
        transparent.SwapWith(built.transparent);
        shadow.SwapWith(built.shadow);
        coarseOpaque.SwapWith(built.coarseOpaque);
        coarseTransparent.SwapWith(built.coarseTransparent);
        hasCoarse = built.hasCoarse;
        min = built.min;
        max = built.max;
        culledView = coarseCulledView = -1;
        dirty = false;
    }

    public void Clear()
    {
        opaque.Clear();
        transparent.Clear();
        shadow.Clear();
        coarseOpaque.Clear();
        coarseTransparent.Clear();
        hasCoarse = false;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        culledView = coarseCulledView = -1;
    }
}

namespace Soakworks.Desktop.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls (mesh draws and sprite batches) and triangles.</summary>
internal struct RenderStats
{
    public int drawCalls;
    public int triangles;
    public int staticRebuilds;
    /// <summary>Floor cells whose merged meshes were remade this frame, and how long that took.</summary>
    public int cellsRebuilt;
    public double rebuildMs;
    /// <summary>Of those, cells that took the meshes merged ahead while their scene waited to go live.</summary>
    public int cellsBuiltAhead;
    public int dynamicShapes;
    public int particles;
    /// <summary>Vertices refilled this frame (dynamic shapes in view).</summary>
    public int dynamicVertices;
    public int dynamicTriangles;
    /// <summary>Drop-shadow triangles drawn (static casters in view).</summary>
    public int shadowTriangles;
    /// <summary>Cells in view drawn with their coarse meshes.</summary>
    public int coarseCells;
}

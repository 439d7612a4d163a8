namespace Soakworks.Desktop.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls (mesh draws and sprite batches) and triangles.</summary>
internal struct RenderStats
{
    public int drawCalls;
    public int triangles;
    public int staticRebuilds;
    public int dynamicShapes;
    public int particles;
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Randomness;

namespace Soakworks.Engine.Tests.Navigation;

/// <summary>A flat floor of <c>size</c> × <c>size</c> from the origin at height 0, with blocks on it.</summary>
internal sealed class NavFixture
{
    public readonly World world = new();
    public readonly PathGraph graph;

    public NavFixture(float size = 20f, float cellSize = 0.5f, float agentRadius = 0.3f)
    {
        graph = new GameObject("graph").AddComponent<PathGraph>();
        graph.scanOnStart = false;
        graph.grid.cellSize = cellSize;
        graph.grid.agentRadius = agentRadius;
        graph.grid.scanBounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(size, 3f, size));
    }

    public GridGraph grid => graph.grid;

    /// <summary>A solid block standing on the floor, from <paramref name="min"/> to <paramref name="max"/> in the ground plane.</summary>
    public GameObject Block(float minX, float minZ, float maxX, float maxZ, float height = 2f)
    {
        var go = new GameObject("block");
        go.transform.position = new Vector3((minX + maxX) / 2, height / 2, (minZ + maxZ) / 2);
        go.AddComponent<BoxCollider>().size = new Vector3(maxX - minX, height, maxZ - minZ);
        return go;
    }

    /// <summary>Blocks of random sizes strewn over the floor, their corners within (0, 0)–(<paramref name="within"/>, same).</summary>
    public List<GameObject> StrewBlocks(GameRandom rng, int count, float within)
    {
        var blocks = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0f, within), z = rng.Range(0f, within);
            blocks.Add(Block(x, z, x + rng.Range(0.3f, 6f), z + rng.Range(0.3f, 2.5f)));
        }
        return blocks;
    }

    /// <summary>Takes away or puts back a few of the blocks, rescanning only where each was.</summary>
    public void ToggleSome(GameRandom rng, List<GameObject> blocks, int count)
    {
        for (int k = 0; k < count; k++)
        {
            var victim = blocks[rng.Range(0, blocks.Count)];
            var box = victim.GetComponent<BoxCollider>()!.bounds;
            victim.SetActive(!victim.activeSelf);
            graph.Rescan(box);
        }
    }

    public PathResult Find(Vector3 from, Vector3 to, bool expectFound = true)
    {
        var path = new PathResult();
        Assert.Equal(expectFound, grid.FindPath(from, to, path));
        return path;
    }

    public void Tick(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) world.Tick(dt);
    }

    /// <summary>True when some point of the path's segments lies within <paramref name="clearance"/> of the box (ground plane).</summary>
    public static bool Touches(PathResult path, float minX, float minZ, float maxX, float maxZ, float clearance)
    {
        var pts = path.vectorPath;
        for (int i = 1; i < pts.Count; i++)
            for (int k = 0; k <= 200; k++)
            {
                var p = Vector3.Lerp(pts[i - 1], pts[i], k / 200f);
                float dx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - maxX));
                float dz = MathF.Max(0f, MathF.Max(minZ - p.Z, p.Z - maxZ));
                if (dx * dx + dz * dz < clearance * clearance) return true;
            }
        return false;
    }
}

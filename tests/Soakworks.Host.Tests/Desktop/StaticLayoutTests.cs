using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>Which floor cells the merged static meshes are remade for when static content changes.</summary>
public sealed class StaticLayoutTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private const float C = StaticLayout.CellSize;

    /// <summary>A point <paramref name="x"/> and <paramref name="z"/> cells from the origin, on a half-unit-high box's centre.</summary>
    private static Vector3 At(float x, float z) => new(x * C, 0.5f, z * C);

    /// <summary>Three boxes, each in a cell of its own: (0, 0), (1, 0) and (3, 3).</summary>
    private sealed class Fixture
    {
        public readonly World world = new();
        public readonly RenderScene rs;
        public readonly StaticLayout layout = new(new PrimitiveMeshes());
        public readonly MeshRenderer a, b, c;

        public Fixture()
        {
            rs = RenderScene.Of(world);
            a = Box("a", At(0.4f, 0.4f));
            b = Box("b", At(1.5f, 0.4f));
            c = Box("c", At(3.5f, 3.5f));
        }

        public MeshRenderer Box(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Set(PrimitiveShape.Box, Vector3.One, Color.white);
            r.isStatic = true;
            return r;
        }

        public string Rebuilt(float shadow = 0.4f)
        {
            layout.Update(rs, ~0, Sun, shadow);
            return string.Join(" ", layout.rebuilt.Select(Name).OrderBy(n => n, StringComparer.Ordinal));
        }

        public StaticCell Cell(string name) => layout.cells.Single(c => Name(c) == name);

        private static string Name(StaticCell c) => c.key == StaticLayout.LargeKey ? "large" : $"{c.key.x},{c.key.z}";
    }

    [Theory]
    [InlineData("add", "0,0")]
    [InlineData("add across", "1,0")]
    [InlineData("disable", "0,0")]
    [InlineData("destroy", "0,0")]
    [InlineData("recolour", "0,0")]
    [InlineData("make transparent", "0,0")]
    [InlineData("hide (alpha 0)", "0,0")]
    [InlineData("move within", "0,0")]
    [InlineData("move across an edge", "0,0 1,0")]
    [InlineData("move the parent across", "0,0 1,0")]
    [InlineData("make dynamic", "0,0")]
    [InlineData("a wall longer than a cell", "large")]
    [InlineData("nothing", "")]
    public void AChange_RebuildsOnlyTheCellsItTouches(string change, string rebuilt)
    {
        var f = new Fixture();
        Assert.Equal("0,0 1,0 3,3", f.Rebuilt());
        switch (change)
        {
            case "add": f.Box("d", At(0.6f, 0.75f)); break;
            case "add across": f.Box("d", At(1.1f, 0.1f)); break;
            case "disable": f.a.enabled = false; break;
            case "destroy": GameObject.Destroy(f.a.gameObject); f.world.Tick(0.016f); break;
            case "recolour": f.a.color = Color.FromHex("#336699"); break;
            case "make transparent": f.a.alpha = 0.5f; break;
            case "hide (alpha 0)": f.a.alpha = 0f; break;
            case "move within": f.a.transform.position = At(0.75f, 0.25f); break;
            case "move across an edge": f.a.transform.position = At(1.1f, 0.25f); break;
            case "move the parent across":
                var parent = new GameObject("room");
                f.Rebuilt();
                f.a.transform.SetParent(parent.transform, worldPositionStays: true);
                Assert.Equal("0,0", f.Rebuilt()); // re-parented in place: its own cell again
                parent.transform.position = new Vector3(C, 0, 0);
                break;
            case "make dynamic": f.a.isStatic = false; break;
            case "a wall longer than a cell": f.Box("wall", At(0.5f, 0.5f)).size = new Vector3(3 * C, 2, 0.2f); break;
        }
        Assert.Equal(rebuilt, f.Rebuilt());
        Assert.Equal("", f.Rebuilt()); // and nothing again the frame after
    }

    [Fact]
    public void AMovedShape_LeavesItsOldCellAndIsBuiltIntoItsNewOne()
    {
        var f = new Fixture();
        f.Rebuilt();
        int one = f.Cell("1,0").opaque.triangleCount;
        f.a.transform.position = At(1.1f, 0.25f);
        f.Rebuilt();
        Assert.Equal(0, f.Cell("0,0").opaque.triangleCount);
        Assert.Equal(0, f.Cell("0,0").shadow.triangleCount);
        Assert.Equal(2 * one, f.Cell("1,0").opaque.triangleCount);
        Assert.True(f.Cell("1,0").shadow.triangleCount > 0);
        // The cell's bounds follow what it holds now: both boxes, not the one that left.
        Assert.InRange(f.Cell("1,0").min.X, 1.1f * C - 1.5f, 1.1f * C);
        Assert.Equal(2, f.Cell("1,0").members.Count);
        Assert.Empty(f.Cell("0,0").members);
    }

    [Fact]
    public void TheLightOrAnotherWorld_RebuildsEveryCell()
    {
        var f = new Fixture();
        f.Rebuilt();
        // Drop shadows are baked: a stronger shadow remakes every cell.
        Assert.Equal("0,0 1,0 3,3", f.Rebuilt(shadow: 0.5f));
        Assert.Equal("", f.Rebuilt(shadow: 0.5f));

        // Another world: the last one's shapes are gone from every cell, the new one's are in.
        var other = new World();
        var go = new GameObject("e");
        go.transform.position = At(0.4f, 0.4f);
        go.AddComponent<MeshRenderer>().isStatic = true;
        f.layout.Update(RenderScene.Of(other), ~0, Sun, 0.5f);
        Assert.Equal(new[] { "e" }, f.layout.cells.SelectMany(c => c.members).Select(m => m.name));
    }

    private sealed class WhenCreated : Component
    {
        public Action? then;
        protected internal override void OnCreate() => then?.Invoke();
    }

    /// <summary>
    /// A scene waiting to go live is merged ahead; when it goes live each cell takes what was merged ahead unless
    /// its members changed since (their state, which are in it, their order), and every cell ends as building it
    /// then would have made it.
    /// </summary>
    [Theory]
    [InlineData("nothing", 4)]
    [InlineData("recoloured when created", 3)]
    [InlineData("moved across an edge when created", 2)]
    [InlineData("added beside when created", 3)]
    [InlineData("disabled when created", 3)]
    [InlineData("another light", 0)]
    public void CellsMergedAhead_AreTakenAsBuilt_UnlessTheyChangedSince(string change, int takenAhead)
    {
        var world = new World();
        var rs = RenderScene.Of(world);
        MeshRenderer a = null!, b = null!, c = null!;
        MeshRenderer Box(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Set(PrimitiveShape.Cylinder, new Vector3(1f, 1f, 1f), Color.FromHex("#8fb3c7"));
            r.isStatic = true;
            return r;
        }
        world.Scenes.Register("Map", _ =>
        {
            a = Box("a", At(0.4f, 0.4f));
            b = Box("b", At(1.5f, 0.4f));
            c = Box("c", At(3.5f, 3.5f));
            Box("wall", At(2f, 2f)).size = new Vector3(3 * C, 2, 0.2f); // the cell of shapes larger than a square
            new GameObject("game").AddComponent<WhenCreated>().then = change switch
            {
                "recoloured when created" => () => a.color = Color.FromHex("#336699"),
                "moved across an edge when created" => () => a.transform.position = At(1.1f, 0.25f),
                "added beside when created" => () => Box("d", At(0.6f, 0.75f)),
                "disabled when created" => () => b.enabled = false,
                _ => null,
            };
        });
        var op = world.Scenes.LoadSceneAsync("Map");
        op.allowSceneActivation = false;
        world.Tick(0.016f);
        var waiting = world.Scenes.pendingScene;
        Assert.NotNull(waiting);

        var layout = new StaticLayout(new PrimitiveMeshes());
        layout.BuildAhead(waiting, waiting.roots.Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList(), ~0, Sun, 0.4f);
        Assert.False(layout.ContinueAhead(0)); // a slice ends when its time is up, with work left
        Assert.True(layout.ContinueAhead(long.MaxValue));

        op.allowSceneActivation = true;
        world.Tick(0.016f);
        Assert.Same(waiting, world.ActiveScene);
        layout.Update(rs, ~0, Sun, change == "another light" ? 0.5f : 0.4f);
        Assert.Equal(takenAhead, layout.builtAhead);
        Assert.Null(layout.aheadScene);

        var fresh = new StaticLayout(new PrimitiveMeshes());
        fresh.Update(rs, ~0, Sun, change == "another light" ? 0.5f : 0.4f);
        Assert.Equal(Built(fresh), Built(layout));
        Assert.Equal("", string.Join(" ", Rebuild(layout))); // and nothing left to do the frame after

        IEnumerable<string> Rebuild(StaticLayout l)
        {
            l.Update(rs, ~0, Sun, change == "another light" ? 0.5f : 0.4f);
            return l.rebuilt.Select(x => $"{x.key}");
        }
    }

    /// <summary>Every non-empty cell with its members and its meshes' contents, in a form two layouts compare by.</summary>
    private static string Built(StaticLayout layout) => string.Join("\n", layout.cells
        .Where(c => c.members.Count > 0)
        .OrderBy(c => c.key)
        .Select(c => $"{c.key} [{string.Join(",", c.members.Select(m => m.name))}] {c.min} {c.max} {c.hasCoarse} "
            + string.Join(" ", new[] { c.opaque, c.transparent, c.shadow, c.coarseOpaque, c.coarseTransparent }.Select(Contents))));

    private static string Contents(MeshBatch batch)
    {
        var hash = new HashCode();
        for (int i = 0; i < batch.chunkCount; i++)
        {
            var ch = batch[i];
            for (int k = 0; k < ch.vertexCount * 3; k++) hash.Add(ch.positions[k]);
            for (int k = 0; k < ch.vertexCount * 3; k++) hash.Add(ch.normals[k]);
            for (int k = 0; k < ch.vertexCount * 4; k++) hash.Add(ch.colors[k]);
            for (int k = 0; k < ch.indexCount; k++) hash.Add(ch.indices[k]);
        }
        return $"{batch.vertexCount}/{batch.triangleCount}:{hash.ToHashCode():x8}";
    }
}

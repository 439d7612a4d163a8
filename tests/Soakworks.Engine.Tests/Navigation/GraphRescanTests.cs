using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Tests.Navigation;

/// <summary>
/// A graph kept up to date by rescanning only what changed must be, node by node, the graph a whole scan gives:
/// random scenery edits (obstacles and raised floors appearing, going, moving, turning, resizing, switching layer,
/// trigger flag or object), each followed by both and compared.
/// </summary>
public sealed class GraphRescanTests
{
    private const int Floor = 0, Elsewhere = 3;

    private sealed class Scenery
    {
        public readonly World world = new();
        public readonly PathGraph changes, whole;
        public readonly List<GameObject> things = new();
        public readonly GameObject group;
        private readonly Random _random;

        public Scenery(int seed)
        {
            _random = new Random(seed);
            changes = Graph("changes");
            whole = Graph("whole");
            AddFloor(new Vector3(12f, -0.1f, 12f), new Vector3(24f, 0.2f, 24f));
            group = new GameObject("group");
            for (int i = 0; i < 12; i++) AddObstacle(i % 3 == 0 ? group.transform : null);
            changes.Rescan();
        }

        private PathGraph Graph(string name)
        {
            var g = new GameObject(name).AddComponent<PathGraph>();
            g.scanOnStart = false;
            g.grid.cellSize = 0.4f;
            g.grid.walkableMask = 1 << Floor;
            g.grid.obstacleMask = 1 << Floor;
            return g;
        }

        private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

        private GameObject AddFloor(Vector3 center, Vector3 size)
        {
            var go = new GameObject("floor") { layer = Floor };
            go.transform.position = center;
            go.AddComponent<BoxCollider>().size = size;
            return go;
        }

        public void AddObstacle(Transform? parent = null)
        {
            var go = new GameObject("thing", parent) { layer = Floor };
            go.transform.position = new Vector3(Range(-1f, 25f), 0f, Range(-1f, 25f));
            switch (_random.Next(4))
            {
                case 0:
                    go.AddComponent<SphereCollider>().radius = Range(0.1f, 1.2f);
                    go.transform.position += new Vector3(0f, Range(0f, 1.5f), 0f);
                    break;
                case 1:
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.radius = Range(0.1f, 0.6f);
                    cap.height = Range(1.3f, 3f);
                    break;
                default:
                    // Low ones are steps or raised floor a figure stands on; higher ones are obstacles.
                    float h = _random.Next(3) == 0 ? Range(0.05f, 0.4f) : Range(0.5f, 2.5f);
                    go.AddComponent<BoxCollider>().size = new Vector3(Range(0.2f, 4f), h, Range(0.2f, 4f));
                    go.transform.position += new Vector3(0f, h / 2f, 0f);
                    if (_random.Next(3) == 0) go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(0f, 3f));
                    break;
            }
            things.Add(go);
        }

        private GameObject Pick() => things[_random.Next(things.Count)];

        /// <summary>One random edit of the scenery.</summary>
        public void Edit()
        {
            if (things.Count == 0)
            {
                AddObstacle();
                return;
            }
            var go = Pick();
            var collider = go.GetComponent<Collider>()!;
            switch (_random.Next(14))
            {
                case 0: AddObstacle(_random.Next(4) == 0 ? group.transform : null); break;
                case 1:
                    things.Remove(go);
                    GameObject.Destroy(go);
                    break;
                case 2: go.transform.position += new Vector3(Range(-3f, 3f), 0f, Range(-3f, 3f)); break;
                case 3: go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(0f, 3f)); break;
                case 4:
                    if (collider is BoxCollider box) box.size *= new Vector3(Range(0.5f, 1.6f), 1f, Range(0.5f, 1.6f));
                    else if (collider is SphereCollider sphere) sphere.radius *= Range(0.5f, 1.6f);
                    else collider.center += new Vector3(Range(-0.5f, 0.5f), 0f, 0f);
                    break;
                case 5: collider.isTrigger = !collider.isTrigger; break;
                case 6: go.layer = go.layer == Floor ? Elsewhere : Floor; break;
                case 7: collider.enabled = !collider.enabled; break;
                case 8: go.SetActive(!go.activeSelf); break;
                case 9: group.transform.position += new Vector3(Range(-1.5f, 1.5f), 0f, Range(-1.5f, 1.5f)); break;
                case 10: group.SetActive(!group.activeSelf); break;
                case 11:
                    // A raised floor (a stage, a pool rim), now and then beyond the grid so it must be laid out anew.
                    bool beyond = _random.Next(4) == 0;
                    var at = beyond ? new Vector3(Range(24f, 30f), 0f, Range(-3f, 27f)) : new Vector3(Range(0f, 24f), 0f, Range(0f, 24f));
                    float top = Range(0.05f, 0.6f);
                    things.Add(AddFloor(at + new Vector3(0f, top / 2f, 0f), new Vector3(Range(1f, 5f), top, Range(1f, 5f))));
                    break;
                case 12:
                    // The same thing moved over many steps: more changes than the physics world keeps.
                    for (int i = 0; i < 300; i++)
                    {
                        go.transform.position += new Vector3(0.01f, 0f, 0f);
                        world.Physics.SyncTransforms();
                    }
                    break;
                default:
                    // A facility that finished appearing rescans its own box at once, between rescans of all changes.
                    collider.enabled = true;
                    changes.Rescan(collider.bounds);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void RescanningWhatChanged_GivesTheWholeScansGraph_NodeByNode(int seed)
    {
        var s = new Scenery(seed);
        for (int step = 0; step < 60; step++)
        {
            int edits = 1 + step % 4;
            for (int e = 0; e < edits; e++) s.Edit();
            s.world.Tick(0.02f); // destruction happens at the end of the frame
            s.changes.RescanChanges();
            s.whole.Rescan();
            var difference = s.changes.grid.FirstDifference(s.whole.grid);
            Assert.True(difference == null, $"seed {seed}, step {step}: {difference}");
        }
    }

    [Fact]
    public void ASmallChange_IsEvaluatedInItsOwnBox_AndNothingChangedEvaluatesNothing()
    {
        var s = new Scenery(7);
        int all = s.changes.grid.nodeCount;
        s.changes.RescanChanges();
        Assert.Equal(0, s.changes.grid.lastEvaluatedCells);

        var crate = new GameObject("crate") { layer = Floor };
        crate.transform.position = new Vector3(6f, 0.5f, 6f);
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        s.changes.RescanChanges();
        // 1 unit plus the clearance and a cell on each side: about 6 × 6 cells of 0.4.
        Assert.InRange(s.changes.grid.lastEvaluatedCells, 1, 64);
        // The crate's top is a floor of its own now (cut off from the rest).
        Assert.True(s.changes.grid.CellOf(new Vector3(6f, 0f, 6f), out int x, out int z));
        Assert.Equal(1f, s.changes.grid.HeightAt(x, z), 3);

        crate.transform.position = new Vector3(18f, 0.5f, 18f);
        s.changes.RescanChanges();
        // Where it was and where it is: two small boxes, far less than the grid.
        Assert.InRange(s.changes.grid.lastEvaluatedCells, 2, 128);
        Assert.True(s.changes.grid.lastEvaluatedCells < all / 20);
        s.whole.Rescan();
        Assert.Null(s.changes.grid.FirstDifference(s.whole.grid));
    }
}

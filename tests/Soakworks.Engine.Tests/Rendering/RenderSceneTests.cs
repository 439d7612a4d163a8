/*
 * Checks the renderer registries of a scene and the hex form of Color. MeshRenderer and BlobShadow
 * components register through their GameObject's state, and the tests read the resulting lists
 * back from RenderScene.Of(world). ConsumeStaticChanges hands over the static renderers touched
 * since the previous call, so a test must drain the initial additions before it makes the change
 * it wants to observe.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.Tests.Rendering;

public sealed class RenderSceneTests
{
    [Theory]
    [InlineData("move")]
    [InlineData("move parent")]
    [InlineData("colour")]
    [InlineData("size")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("add")]
    [InlineData("make dynamic")]
    [InlineData("colour twice and move")]
    public void StaticContentChanges_NameTheChangedRendererOnce(string change)
    {
        var world = new World();
        var rs = RenderScene.Of(world);
        var parent = new GameObject("area");
        var go = new GameObject("tub", parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.isStatic = true;
        var still = new GameObject("wall").AddComponent<MeshRenderer>();
        still.isStatic = true;
        var changed = new List<MeshRenderer>();
        // Newly added static renderers count as changes. This call drains them, and the false
        // result below proves that nothing stays queued.
        Assert.True(rs.ConsumeStaticChanges(changed));
        // Names are sorted because the order in which changes are reported is not part of the
        // contract.
        Assert.Equal(new[] { "tub", "wall" }, changed.Select(m => m.name).OrderBy(n => n, StringComparer.Ordinal));
        changed.Clear();
        Assert.False(rs.ConsumeStaticChanges(changed));

        MeshRenderer? added = null;
        switch (change)
        {
            case "move": go.transform.position = new Vector3(1, 0, 0); break;
            // Turning the parent leaves the tub's local transform alone but changes its world
            // placement, so the tub must still be reported.
            case "move parent": parent.transform.localEulerAngles = new Vector3(0, 90, 0); break;
            case "colour": r.color = Color.FromHex("#336699"); break;
            case "size": r.size = new Vector3(2, 1, 2); break;
            case "disable": r.enabled = false; break;
            case "deactivate": parent.SetActive(false); break;
            // Destruction is deferred to the end of a frame, so a tick is needed before the change
            // can be consumed.
            case "destroy": GameObject.Destroy(go); world.Tick(0.016f); break;
            case "add": (added = new GameObject("plant").AddComponent<MeshRenderer>()).isStatic = true; break;
            case "make dynamic": r.isStatic = false; break;
            case "colour twice and move":
                r.color = Color.FromHex("#336699");
                r.color = Color.FromHex("#996633");
                go.transform.position = new Vector3(0, 0, 9);
                break;
        }
        Assert.True(rs.ConsumeStaticChanges(changed));
        // Only what changed, once however often it changed: the wall's cell is left alone.
        Assert.Equal(new[] { added ?? r }, changed);
        changed.Clear();
        Assert.False(rs.ConsumeStaticChanges(changed));
        Assert.Empty(changed);
        // These four changes take the renderer out of the static set, yet it is still reported
        // once so that a consumer can drop what it built from it.
        bool gone = change is "disable" or "deactivate" or "destroy" or "make dynamic";
        Assert.Equal(!gone, r.inStaticSet);
        Assert.True(still.inStaticSet);
        // Tub and wall make 2; the added plant makes 3, and losing the tub leaves 1.
        Assert.Equal(gone ? 1 : change == "add" ? 3 : 2, rs.staticRenderers.Count);
        // Making the tub dynamic moves it to the other list, whereas a disabled, inactive or
        // destroyed renderer is in neither.
        Assert.Equal(change == "make dynamic" ? 1 : 0, rs.dynamicRenderers.Count);
    }

    [Fact]
    public void Registries_StayConsistentThroughSwapRemovals()
    {
        var world = new World();
        var rs = RenderScene.Of(world);
        var objects = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("m" + i);
            go.AddComponent<MeshRenderer>();
            go.AddComponent<BlobShadow>();
            objects.Add(go);
        }
        // Removes from the middle, then near the end, then the front, and adds one back. If the
        // last entry fills each gap, 0 1 2 3 4 5 becomes 0 5 2 3 4, then 0 5 2 3, then 3 5 2, and
        // finally 3 5 2 4.
        objects[1].SetActive(false);
        objects[4].SetActive(false);
        objects[0].SetActive(false);
        objects[4].SetActive(true);
        var names = rs.dynamicRenderers.Select(m => m.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "m2", "m3", "m4", "m5" }, names);
        Assert.Equal(names, rs.blobShadows.Select(m => m.name).OrderBy(n => n).ToArray());
        // The stored index must follow an entry when it is moved, or a later removal would take
        // out the wrong one.
        for (int i = 0; i < rs.dynamicRenderers.Count; i++) Assert.Equal(i, rs.dynamicRenderers[i]._index);
    }

    /// <summary>
    /// The hash sign and surrounding spaces are optional, and six digits imply alpha 1. In
    /// 336699cc, 0x33 is 51 and 51 / 255 is 0.2.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("336699cc", 0.2f, 0.4f, 0.6f, 0.8f)]
    [InlineData(" #000000 ", 0f, 0f, 0f, 1f)]
    public void ColorFromHex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    /// <summary>
    /// Wrong digit counts, such as five or ten, and digits outside the hex range must raise
    /// FormatException instead of yielding some colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("#1234567890")]
    public void ColorFromHex_RejectsBadText(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}

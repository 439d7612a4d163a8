/*
 * Checks that component searches, UI layout and navigation rescans allocate no memory in repeated
 * use. Each test builds its scene and does its one-time work first, then hands
 * SteadyAllocation.Measure an action that repeats the operation, and expects 0. Anything created
 * inside such an action would count against the code under test, so inputs such as strings are
 * prepared outside it.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.Objects;

/// <summary>Work the game does in ordinary frames allocates nothing once warm.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyWorkAllocationTests
{
    [Fact]
    public void FindingAComponentDownATree_AllocatesNothing()
    {
        _ = new World();
        var root = new GameObject("root");
        var t = root.transform;
        // Each of the 4 levels gets 3 childless "side" objects before the branch that goes deeper.
        // The collider thus sits at the bottom of a tree of 17 objects, 12 of them dead ends.
        for (int depth = 0; depth < 4; depth++)
        {
            for (int i = 0; i < 3; i++) _ = new GameObject("side", t);
            t = new GameObject("deeper", t).transform;
        }
        t.gameObject.AddComponent<BoxCollider>();
        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++) _ = root.GetComponentInChildren<BoxCollider>();
        }));
    }

    [Fact]
    public void LayoutPasses_OfAnUnchangedAndOfAChangedHud_AllocateNothing()
    {
        var world = new World();
        world.Screen.width = 540;
        world.Screen.height = 960;
        var hud = UiBuilder.ScreenCanvas("HUD");
        var balance = UiBuilder.Text(hud.transform, "12,580");
        for (int i = 0; i < 10; i++) UiBuilder.Button(hud.transform, "Go", null, new Vector2(120, 80));
        // Both strings exist before measuring, so changing the text creates none.
        string[] texts = ["12,580", "12,581"];
        int n = 0;
        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                world.UI.UpdateLayout();
                // n runs on across calls of the action and n++ & 1 gives 0, 1, 0, 1, so the text
                // alternates. The layout before this line sees an unchanged HUD, the one after it
                // a changed text.
                balance.text = texts[n++ & 1];
                world.UI.UpdateLayout();
            }
        }));
    }

    [Fact]
    public void RescanningWhatChanged_AllocatesNothing()
    {
        _ = new World();
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(10f, -0.1f, 10f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 0.2f, 20f);
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(5f, 0.5f, 5f);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        var graph = new GameObject("graph").AddComponent<PathGraph>();
        graph.scanOnStart = false;
        graph.grid.walkableMask = 1;
        // The full scan is done here, outside the measured action, so that RescanChanges has a
        // complete graph to update.
        graph.Rescan();
        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // On for even i, off for odd. A run ends at i = 19 with the crate off, so the next
                // run starts with a real change too.
                crate.SetActive(i % 2 == 0);
                graph.RescanChanges();
            }
        }));
    }
}

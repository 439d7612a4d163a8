using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Storage;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;
using Soakworks.Game.Tutorial;

namespace Soakworks.Game.Tests.Tutorial;

public sealed class NoviceTests
{
    private const string Map = """
        {
          "areas": [ { "prefab": "Area", "name": "Baths", "areaType": "Floor", "number": 1, "price": 100, "position": [0, 0, 10] } ],
          "objects": [
            { "prefab": "MainScreen" },
            { "prefab": "FacilityManager" },
            { "prefab": "Novice" },
            { "prefab": "StuffRack", "position": [6, 0, 0] },
            { "prefab": "FootBathBucket", "number": 0, "unlockType": "DefaultBuild", "requestStuffCount": 1, "position": [-6, 0, 0] },
            { "prefab": "FootBathBucket", "number": 1, "unlockType": "DefaultBuild", "requestStuffCount": 1, "position": [-3, 0, 0] },
            { "prefab": "FootBathBucket", "number": 2, "unlockType": "DefaultBuild", "requestStuffCount": 1, "position": [0, 0, 0] },
            { "prefab": "FootBathBucket", "number": 3, "price": 40, "requestStuffCount": 1, "position": [-6, 0, -4] },
            { "prefab": "FootBathBucket", "number": 4, "price": 60, "requestStuffCount": 1, "position": [-3, 0, -4] }
          ]
        }
        """;

    private sealed class Rig : IDisposable
    {
        public readonly GameTestWorld t;
        public int metaStarts;
        private readonly EventSubscription _sub;

        public Rig(IKeyValueStore? store = null, Action? before = null)
        {
            t = new GameTestWorld(store: store);
            before?.Invoke();
            _sub = t.world.Events.On<MetaFeaturesStarted>(_ => metaStarts++);
            t.Load("Scene1", _ => MapLoader.Instantiate(MapLoader.Parse("maps/Test.json", Map, "Scene1")));
            t.Frames(1);
        }

        public Novice? novice => Novice.Instance;
        public Facility Bath(int n) => FacilityManager.Instance!.facilities.First(f => f.facilityType == FacilityType.FootBathBucket && f.facilityNum == n);
        public Collider Ring => t.world.FindObjectsOfType<Area>(includeInactive: true)[0].unlockRing!.gameObject.GetComponent<BoxCollider>()!;

        public void Dispose()
        {
            _sub.Dispose();
            t.Dispose();
        }
    }

    private static void SaveStep(IKeyValueStore store, int step, int child)
    {
        store.SetInt("Scene1/" + SaveKeys.Map.stepNum, step);
        store.SetInt("Scene1/" + SaveKeys.Map.childNum, child);
    }

    // A fresh map: the arrow over the rack, the meta-game and the floor rings held back.
    [Fact]
    public void AFreshMap_ShowsTheRackArrow_AndHoldsTheMetaGame()
    {
        using var rig = new Rig();
        var novice = rig.novice!;
        Assert.Equal(0, novice.stepNum);
        Assert.True(novice.IsArrowShown(0));
        Assert.Equal(novice.stuffRack!.transform.position + new Vector3(0f, Novice.ArrowHeight, 0f), novice.arrows[0].transform.position);
        Assert.False(novice.IsArrowShown(1));
        Assert.Equal(0, rig.metaStarts);
        Assert.False(MetaStart.Of(rig.t.world).started);
        Assert.False(rig.Ring.enabled);
        for (int i = 0; i < Novice.FootBathCount; i++) Assert.Same(rig.Bath(i), novice.footBathBuckets[i]);
    }

    // A map whose save holds "Novice": no tutorial, no arrow, and the meta-game starts at once.
    [Fact]
    public void ASavedNovice_ShowsNoArrow_AndStartsTheMetaGameAtOnce()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("Scene1/" + SaveKeys.Map.Novice, "Novice");
        using var rig = new Rig(store);
        Assert.Null(rig.novice);
        Assert.DoesNotContain(rig.t.world.FindObjectsOfType<ArrowBob>(includeInactive: true), a => a.gameObject.activeInHierarchy);
        Assert.Equal(1, rig.metaStarts);
        Assert.True(rig.Ring.enabled);
        Assert.Null(rig.Bath(0).noviceAction);
    }

    // Quitting at step 3 and starting again shows the arrow of step 3 over the same foot bath's first money slot.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void QuittingAtStep3_ResumesAboveTheSameFootBath(int bath)
    {
        var store = new MemoryKeyValueStore();
        using (var first = new Rig(store))
        {
            first.novice!.CompleteStep(1, 0);
            first.novice.CompleteStep(2, 1);
            first.novice.CompleteStep(3, bath);
            Assert.Equal(3, first.novice.stepNum);
        }
        using var rig = new Rig(store);
        var novice = rig.novice!;
        Assert.Equal(3, novice.stepNum);
        Assert.Equal(bath, novice.childNum);
        Assert.True(novice.IsArrowShown(bath));
        var slot = rig.Bath(bath).moneyObjPoints[0].transform.position;
        Assert.Equal(slot + new Vector3(0f, Novice.ArrowHeight, 0f), novice.arrows[bath].transform.position);
        Assert.Equal(0, rig.metaStarts);
    }

    // Every event numbered above the step moves it on by exactly one; the others change nothing.
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 4, 1)] // money collected early
    [InlineData(0, 5, 1)] // a foot bath bought before any supplies
    [InlineData(1, 1, 1)] // more items taken during step 1
    [InlineData(2, 2, 2)] // a second foot bath ready during step 2
    [InlineData(2, 5, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 5, 5)]
    public void Events_AdvanceOneStepAtMost(int from, int eventNumber, int expected)
    {
        var store = new MemoryKeyValueStore();
        SaveStep(store, from, 0);
        using var rig = new Rig(store);
        rig.novice!.CompleteStep(eventNumber, 1);
        Assert.Equal(expected, rig.novice?.stepNum ?? Novice.LastStep);
        Assert.Equal(expected, store.GetInt("Scene1/" + SaveKeys.Map.stepNum));
    }

    // Both foot baths of step 4 bought before it: the step has nothing left to wait for, so the tutorial ends
    // instead of holding the meta-game and the floor rings off for good.
    [Fact]
    public void FootBathsBoughtBeforeStep4_DoNotStrandTheTutorial()
    {
        using var rig = new Rig();
        var novice = rig.novice!;
        novice.CompleteStep(1, 0);
        novice.CompleteStep(2, 0);
        rig.Bath(3).Unlock();
        rig.Bath(4).Unlock();
        Assert.Equal(Novice.LastStep, novice.stepNum);
        rig.t.Step(Novice.StartOthersDelay + 0.5);
        Assert.Null(rig.novice);
        Assert.Equal(1, rig.metaStarts);
        Assert.True(rig.Ring.enabled);
    }

    // The facilities and the rack report through the callbacks the tutorial added: taking an item moves 0 to 1.
    [Fact]
    public void TheRackAndTheFootBaths_ReportTheirEvents()
    {
        using var rig = new Rig();
        rig.novice!.stuffRack!.noviceAction!(1, 0);
        Assert.Equal(1, rig.novice.stepNum);
        Assert.True(rig.novice.IsArrowShown(0) && rig.novice.IsArrowShown(1) && rig.novice.IsArrowShown(2));
        rig.Bath(1).noviceAction!(2, 1);
        Assert.Equal(2, rig.novice.stepNum);
        Assert.False(rig.novice.IsArrowShown(0));
    }

    // Step 5 waits 2 s of real time before the meta-game starts, even while the game's time scale is 0.
    [Fact]
    public void Step5_WaitsTwoSecondsOfRealTime_EvenAtTimeScaleZero()
    {
        var store = new MemoryKeyValueStore();
        SaveStep(store, 4, 3);
        using var rig = new Rig(store);
        var novice = rig.novice!;
        Assert.True(novice.IsArrowShown(0) && novice.IsArrowShown(1));
        rig.t.world.Clock.timeScale = 0f;
        novice.CompleteStep(5, 3);
        Assert.True(store.HasKey("Scene1/" + SaveKeys.Map.Novice));
        Assert.False(novice.IsArrowShown(0));
        rig.t.Step(1.9);
        Assert.Equal(0, rig.metaStarts);
        Assert.False(rig.Ring.enabled);
        rig.t.Step(0.2);
        Assert.Equal(1, rig.metaStarts);
        Assert.True(rig.Ring.enabled);
        Assert.Null(Novice.Instance);
        Assert.True(novice.destroyed);
    }

    // A saved step or foot bath out of range is brought into range.
    [Theory]
    [InlineData(-3, 0, 0, 0)]
    [InlineData(9, 2, 5, 2)]
    [InlineData(3, 7, 3, 4)]
    [InlineData(3, -1, 3, 0)]
    public void ASavedStepOutOfRange_IsClamped(int step, int child, int expectedStep, int expectedChild)
    {
        var store = new MemoryKeyValueStore();
        SaveStep(store, step, child);
        using var rig = new Rig(store);
        var novice = rig.novice!;
        Assert.Equal(expectedStep, novice.stepNum);
        Assert.Equal(expectedChild, novice.childNum);
        Assert.Equal(expectedStep, store.GetInt("Scene1/" + SaveKeys.Map.stepNum));
    }
}

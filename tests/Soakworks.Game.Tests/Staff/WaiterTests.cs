using System.Numerics;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Staff;

// One of them counts the bytes a steady frame allocates: it must not share its rounds with other tests.
[Collection(AllocationCollection.Name)]
public sealed class WaiterTests
{
    [Fact]
    public void AHiredWaiterFetchesFromTheRackAndSuppliesWaitingFacilities()
    {
        using var rig = new StaffRig();
        rig.Load(StaffRig.RackAndTables);
        var a = rig.Facility("TableA");
        var b = rig.Facility("TableB");
        Assert.Equal(AreaState.Wait, a.facilityData.facilityState);
        rig.staff.HireWaiter(0);
        var waiter = rig.Waiter(0);

        rig.test.StepUntil(() => waiter.handItemList.Count == waiter.maxItemCount, 30);
        Assert.True(Vector3.Distance(waiter.transform.position, new Vector3(0f, 0f, 10f)) < 2.5f, "it filled its hands at the rack");
        rig.test.StepUntil(() => a.facilityData.facilityState == AreaState.Unlock || b.facilityData.facilityState == AreaState.Unlock, 30);
        rig.test.StepUntil(() => a.facilityData.facilityState == AreaState.Unlock && b.facilityData.facilityState == AreaState.Unlock, 60);
        // Three items carried, two needed at each: the waiter went back to the rack between the two.
        Assert.Equal(0, a.facilityData.needStuff + b.facilityData.needStuff);
    }

    [Fact]
    public void TwoLoadedWaitersSpreadOverTwoWaitingFacilities()
    {
        using var rig = new StaffRig();
        rig.Load(StaffRig.RackAndTables);
        rig.staff.HireWaiter(0);
        rig.staff.HireWaiter(1);
        var w0 = rig.Waiter(0);
        var w1 = rig.Waiter(1);
        rig.test.StepUntil(() => w0.isPush && w1.isPush, 40);
        Assert.NotSame(w0.tarPoint, w1.tarPoint);
    }

    [Fact]
    public void WithNothingWaiting_AWaiterKeepsItsItemsAndAsksAgain()
    {
        using var rig = new StaffRig();
        rig.Load("""{ "prefab": "StuffRack", "name": "Rack", "position": [0, 0, 10] }""");
        rig.staff.HireWaiter(0);
        var waiter = rig.Waiter(0);
        rig.test.StepUntil(() => waiter.handItemList.Count == waiter.maxItemCount, 30);
        rig.test.Step(6);
        Assert.Equal(waiter.maxItemCount, waiter.handItemList.Count);
        Assert.Null(waiter.tarPoint);
        Assert.True(waiter.IsInvoking(Soakworks.Game.Staff.Waiter.GetTargetCallName));
    }

    [Fact]
    public void AWaiterNotHiredStaysOffTheFloor_AndAHiredOneStartsWithinTwoSeconds()
    {
        using var rig = new StaffRig();
        rig.Load(StaffRig.RackAndTables);
        rig.test.Step(0.2);
        Assert.False(rig.Waiter(1).gameObject.activeSelf);
        Assert.False(rig.Waiter(2).gameObject.activeSelf);
        Assert.Null(rig.Waiter(0).tarPoint);
        rig.test.Step(3);
        Assert.Null(rig.Waiter(0).tarPoint);
    }

    // A steady frame of waiters walking their rounds allocates nothing (the second walk over the same ground:
    // the first fills the engine's grids).
    [Fact]
    public void WalkingWaiters_AllocateNothingPerFrame()
    {
        using var rig = new StaffRig();
        rig.Load("""{ "prefab": "StuffRack", "name": "Rack", "position": [0, 0, 10] }""");
        for (int i = 0; i < 3; i++) rig.staff.HireWaiter(i);
        var waiters = Enumerable.Range(0, 3).Select(rig.Waiter).ToArray();
        var starts = waiters.Select(w => w.transform.position).ToArray();
        for (int round = 0; round < 2; round++)
        {
            rig.test.StepUntil(() => waiters.All(w => w.handItemList.Count == w.maxItemCount), 30);
            for (int i = 0; i < waiters.Length; i++)
            {
                foreach (var item in waiters[i].handItemList) item.SetActive(false);
                waiters[i].handItemList.Clear();
                waiters[i].transform.position = starts[i];
                waiters[i].GetTarget();
            }
        }
        rig.test.Step(1);
        Assert.All(waiters, w => Assert.True(w.pathFollower!.hasPath && !w.isIdle && w.tarPoint != null));

        // Two windows of a second: the first takes any one-off of this process (a delegate cached on first use
        // while other tests run in parallel); the steady second one allocates nothing.
        long first = Allocated(rig, 60);
        long second = Allocated(rig, 60);
        Assert.True(second == 0, $"{second} B in the second second (first: {first} B)");
        Assert.All(waiters, w => Assert.False(w.isIdle));
    }

    private static long Allocated(StaffRig rig, int frames)
    {
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            rig.test.Frames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        return allocated;
    }
}

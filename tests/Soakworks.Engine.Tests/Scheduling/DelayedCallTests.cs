/*
 * Checks calls scheduled for later: when they fire, in what order, and how they end. Each test
 * builds a SchedulerTestKit, adds calls through the world's Scheduler or through the owner
 * component's Invoke, InvokeRepeating and After, and then ticks the world in 1/60 s frames unless
 * it passes another delta. Callbacks record into local lists or counters, which are compared once
 * the ticks are done. Nothing fires between ticks, so a cancellation made before the first tick
 * always precedes the call.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;

namespace Soakworks.Engine.Tests.Scheduling;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps them apart
/// from the allocation measurement below.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class DelayedCallTests
{
    /// <summary>
    /// At scale 3 a frame advances game time by 3/60 s, so one second takes 20 frames. At scale 0
    /// game time stands still and the call never fires, giving -1, while an unscaled call takes 60
    /// frames at any of these scales.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60L)]
    [InlineData(3f, false, 20L)]
    [InlineData(0f, false, -1L)]
    [InlineData(1f, true, 60L)]
    [InlineData(3f, true, 60L)]
    [InlineData(0f, true, 60L)]
    public void OneSecondCall_FiresOnItsOwnClock(float timeScale, bool unscaled, long expectedFrame)
    {
        var kit = new SchedulerTestKit();
        kit.world.Clock.timeScale = timeScale;
        long firedAt = -1;
        kit.world.Scheduler.Add(kit.owner, 1f, () => firedAt = kit.frame, unscaled);

        kit.TickUntil(() => firedAt >= 0, 200);

        Assert.Equal(expectedFrame, firedAt);
    }

    /// <summary>
    /// Due times are compared as fractions of the frame, which puts both clocks on one line. The
    /// repeat falls at 0.15, 0.25 and 0.35 of 0.4 s, that is 3/8, 5/8 and 7/8. Ties at 1/2 and 7/8
    /// go to the call that was added first.
    /// </summary>
    [Fact]
    public void DueCallsOfOneLongFrame_RunInDueOrder_AcrossBothClocks()
    {
        var kit = new SchedulerTestKit();
        var s = kit.world.Scheduler;
        var order = new List<string>();
        kit.world.Clock.timeScale = 2f; // a 0.2 s frame moves game time by 0.4 s
        s.Add(kit.owner, 0.35f, () => order.Add("scaled 0.35 (7/8 of the frame)"));
        s.Add(kit.owner, 0.05f, () => order.Add("scaled 0.05 (1/8)"));
        s.Add(kit.owner, 0.1f, () => order.Add("real 0.10 (1/2)"), unscaled: true);
        // The frame number in the text shows that all three catch-up runs happen within frame 1.
        s.AddRepeating(kit.owner, 0.15f, 0.1f, () => order.Add("repeat " + kit.world.Clock.frameCount));
        s.Add(kit.owner, 0.2f, () => order.Add("scaled 0.20 (1/2, made later)"));

        kit.Tick(1, 0.2f);

        Assert.Equal(new[]
        {
            "scaled 0.05 (1/8)", "repeat 1", "real 0.10 (1/2)", "scaled 0.20 (1/2, made later)",
            "repeat 1", "scaled 0.35 (7/8 of the frame)", "repeat 1",
        }, order);
    }

    [Fact]
    public void CancelledHandle_StopsTheCall_AndAStaleCopyCannotTouchTheReusedEntry()
    {
        var kit = new SchedulerTestKit();
        var s = kit.world.Scheduler;
        var fired = new List<string>();

        var first = s.Add(kit.owner, 0.1f, () => fired.Add("first"));
        Assert.True(first.isPending);
        Assert.True(first.Cancel());
        Assert.False(first.isPending);
        Assert.False(first.Cancel());

        var second = s.Add(kit.owner, 0.1f, () => fired.Add("second"));
        Assert.Same(first.call, second.call); // the pooled entry was reused
        // Both handles now point at the same entry, so the old one must be told apart by more than
        // the reference. Otherwise this would cancel the second call.
        Assert.False(first.Cancel());
        Assert.False(s.Cancel(first));
        Assert.False(first.isPending);
        Assert.True(second.isPending);

        kit.Tick(10);
        Assert.Equal(new[] { "second" }, fired);
        Assert.False(second.isPending);
        Assert.False(second.Cancel()); // already ran
        // A default handle refers to no call, and cancelling it must return false and not throw.
        Assert.False(default(CallHandle).Cancel());
    }

    [Fact]
    public void CancelInvoke_ByName_TouchesOnlyThatOwnersCallsOfThatName()
    {
        var kit = new SchedulerTestKit();
        var fired = new List<string>();
        kit.owner.Invoke("GetCustomer", 0.5f, _ => fired.Add("owner.GetCustomer#1"));
        kit.owner.Invoke("GetCustomer", 0.7f, _ => fired.Add("owner.GetCustomer#2"));
        kit.owner.Invoke("End", 0.6f, _ => fired.Add("owner.End"));
        kit.other.Invoke("GetCustomer", 0.5f, _ => fired.Add("other.GetCustomer"));
        kit.owner.InvokeRepeating("Tick", 0.1f, 0.1f, _ => fired.Add("owner.Tick"));

        Assert.True(kit.owner.IsInvoking("GetCustomer"));
        // The return value counts the calls removed: both GetCustomer calls of this owner, but not
        // the one held by the other component.
        Assert.Equal(2, kit.owner.CancelInvoke("GetCustomer"));
        Assert.Equal(1, kit.owner.CancelInvoke("Tick"));
        Assert.False(kit.owner.IsInvoking("GetCustomer"));
        Assert.True(kit.owner.IsInvoking("End"));
        Assert.True(kit.other.IsInvoking("GetCustomer"));

        kit.Tick(60);

        // The survivors fire by due time, 0.5 s before 0.6 s, and the 60 ticks cover both.
        Assert.Equal(new[] { "other.GetCustomer", "owner.End" }, fired);
        Assert.False(kit.owner.IsInvoking());
    }

    /// <summary>
    /// An interval of 0.1 s is 6 frames, giving runs at 6, 12 and 18. The third run cancels the
    /// call while it is executing, so the scheduler must not queue it again when the callback
    /// returns; the pending count of 0 confirms that.
    /// </summary>
    [Fact]
    public void RepeatingCall_RunsOnItsIntervalUntilCancelled_EvenFromInsideItself()
    {
        var kit = new SchedulerTestKit();
        var runs = new List<long>();
        kit.owner.InvokeRepeating("Pay", 0.1f, 0.1f, o =>
        {
            runs.Add(o.world.Clock.frameCount);
            if (runs.Count == 3) o.CancelInvoke("Pay");
        });

        kit.Tick(60);

        Assert.Equal(new long[] { 6, 12, 18 }, runs);
        Assert.Equal(0, kit.world.Scheduler.pendingCallCount);
    }

    [Fact]
    public void CallMadeWhileTheSchedulerRuns_WaitsForTheNextFrame()
    {
        var kit = new SchedulerTestKit();
        var s = kit.world.Scheduler;
        var frames = new List<long>();
        // Reschedules itself with no delay. If new calls joined the running pass, the frames would
        // read 1, 1, 1.
        void Again() { frames.Add(kit.frame); if (frames.Count < 3) s.Add(kit.owner, 0f, Again); }
        s.Add(kit.owner, 0f, Again);
        int everyFrame = 0;
        // A zero interval means once per frame; it must not loop within a frame, since its next
        // due time never moves ahead.
        s.AddRepeating(kit.owner, 0f, 0f, () => everyFrame++);

        kit.Tick(5);

        Assert.Equal(new long[] { 1, 2, 3 }, frames);
        Assert.Equal(5, everyFrame);
    }

    [Fact]
    public void DestroyedOwner_LosesItsCalls_AndCannotScheduleMore()
    {
        var kit = new SchedulerTestKit();
        var fired = new List<string>();
        kit.owner.Invoke("Later", 0.5f, _ => fired.Add("owner"));
        kit.owner.InvokeRepeating("Often", 0.1f, 0.1f, _ => fired.Add("owner.repeat"));
        kit.other.Invoke("Later", 0.5f, _ => fired.Add("other"));

        GameObject.Destroy(kit.owner.gameObject);
        kit.Tick(); // destruction happens at the end of this frame
        // A destroyed owner is still a usable reference here, so Invoke must refuse by returning a
        // handle that is not pending.
        var afterDestroy = kit.owner.Invoke("TooLate", 0.1f, _ => fired.Add("too late"));
        kit.Tick(60);

        Assert.Equal(new[] { "other" }, fired);
        Assert.False(afterDestroy.isPending);
        Assert.Equal(0, kit.world.Scheduler.pendingCallCount);
    }

    /// <summary>
    /// Unlike a routine, a delayed call outlives deactivation of its object. The 0.2 s delay ends
    /// in frame 12, well inside the 20 ticks.
    /// </summary>
    [Fact]
    public void DeactivatedOwner_KeepsItsDelayedCalls()
    {
        var kit = new SchedulerTestKit();
        bool fired = false;
        kit.owner.After(0.2f, _ => fired = true);
        kit.owner.gameObject.SetActive(false);

        kit.Tick(20);

        Assert.True(fired);
    }

    [Fact]
    public void ThrowingCall_IsReported_AndTheOthersStillRun()
    {
        var kit = new SchedulerTestKit();
        var s = kit.world.Scheduler;
        var fired = new List<string>();
        s.Add(kit.owner, 0.1f, () => throw new InvalidOperationException("boom"));
        s.Add(kit.owner, 0.1f, () => fired.Add("after"));
        // A call may have no owner. This one throws on its runs in frames 3 and 6 and must stay
        // scheduled after the first; with the single call above, that makes 3 reported exceptions.
        s.AddRepeating(null, 0.05f, 0.05f, () => { fired.Add("repeat"); throw new InvalidOperationException("again"); });
        int before = kit.world.Lifecycle.exceptionCount;

        kit.Tick(6);

        Assert.Contains("after", fired);
        Assert.Equal(2, fired.Count(f => f == "repeat"));
        Assert.Equal(3, kit.world.Lifecycle.exceptionCount - before);
    }

    [Fact]
    public void StructState_IsPassedWithoutAClosure_AndSteadySchedulingAllocatesNothing()
    {
        var kit = new SchedulerTestKit();
        var s = kit.world.Scheduler;
        var sum = new int[1];
        // One round adds 50 calls with a state tuple and 50 named calls. The named ones are
        // cancelled before any tick, and the longest remaining delay, 0.04 s, ends well within 10
        // ticks, so the entries can be reused by the next round.
        void Round()
        {
            for (int i = 0; i < 50; i++)
            {
                // The static lambda cannot capture, so the array and index travel as the state
                // argument and no closure object is made.
                s.Add(kit.owner, 0.01f * (i % 5), static st => st.sum[0] += st.i, (sum, i));
                kit.owner.Invoke("n", 0.02f, static o => o.name.GetHashCode());
            }
            kit.owner.CancelInvoke("n");
            kit.Tick(10);
        }
        Round(); // warm the pools and the JIT
        // The warm-up round added to the sum too, so it is cleared for the measured round to yield
        // 0 + 1 + ... + 49 = 1225.
        sum[0] = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        // The counter is read before the asserts because the Enumerable sum allocates on this
        // thread as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Enumerable.Range(0, 50).Sum(), sum[0]);
        Assert.Equal(0, allocated);
    }
}

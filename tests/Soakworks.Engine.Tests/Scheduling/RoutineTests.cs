/*
 * Checks routines, which are iterators that yield Wait values and are resumed by the world's
 * scheduler. A routine is started on a component, runs to its first yield inside StartRoutine, and
 * then advances during later ticks until it finishes, throws or is stopped. The small iterators
 * here write to a log or frame list, so the tests can read which steps ran, in which frame, and
 * whether the finally block was reached. SchedulerTestKit supplies the world, two owners and the
 * ticking.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Scheduling;

namespace Soakworks.Engine.Tests.Scheduling;

/// <summary>
/// The collection keeps this class from running beside others in it, as the last test measures
/// allocation.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class RoutineTests
{
    /// <summary>
    /// Logs on either side of a single wait, so a log count of 2 marks the moment of resumption.
    /// </summary>
    private static IEnumerator<Wait> Once(Wait wait, List<string> log)
    {
        log.Add("before");
        yield return wait;
        log.Add("after");
    }

    /// <summary>
    /// Polls the frame counter on every resume and so finishes during the given frame, not one
    /// later.
    /// </summary>
    private static IEnumerator<Wait> EndsAtFrame(World world, long frame)
    {
        while (world.Clock.frameCount < frame) yield return Wait.NextFrame;
    }

    /// <summary>
    /// Frame waits ignore the time scale. Half a second is 30 frames at scale 1 and 10 at scale 3,
    /// and at scale 0 it never ends, which TickUntil reports as -1; real seconds take 30 frames
    /// whatever the scale.
    /// </summary>
    [Theory]
    [InlineData("next frame", 1f, 1L)]
    [InlineData("3 frames", 1f, 3L)]
    [InlineData("3 frames", 0f, 3L)]
    [InlineData("0.5 s", 1f, 30L)]
    [InlineData("0.5 s", 3f, 10L)]
    [InlineData("0.5 s", 0f, -1L)]
    [InlineData("0.5 real s", 0f, 30L)]
    [InlineData("0.5 real s", 3f, 30L)]
    [InlineData("until frame 5", 1f, 5L)]
    [InlineData("while before frame 5", 1f, 5L)]
    [InlineData("for a routine ending in frame 4", 1f, 4L)]
    public void EachWait_ResumesInTheExpectedFrame(string wait, float timeScale, long expectedFrame)
    {
        var kit = new SchedulerTestKit();
        kit.world.Clock.timeScale = timeScale;
        var clock = kit.world.Clock;
        var w = wait switch
        {
            "next frame" => Wait.NextFrame,
            "3 frames" => Wait.Frames(3),
            "0.5 s" => Wait.Seconds(0.5f),
            "0.5 real s" => Wait.RealSeconds(0.5f),
            "until frame 5" => Wait.Until(() => clock.frameCount >= 5),
            "while before frame 5" => Wait.While(() => clock.frameCount < 5),
            _ => Wait.For(kit.owner.StartRoutine(EndsAtFrame(kit.world, 4))),
        };
        var log = new List<string>();
        var handle = kit.owner.StartRoutine(Once(w, log));
        Assert.Equal(new[] { "before" }, log); // runs to its first yield at once

        long resumedAt = kit.TickUntil(() => log.Count == 2, 120);

        Assert.Equal(expectedFrame, resumedAt);
        // The iterator ends right after its wait, so the handle must stop running exactly when a
        // resume was expected.
        Assert.Equal(expectedFrame >= 0, !handle.isRunning);
    }

    /// <summary>
    /// The delayed call starts the routine while frame 3 is being processed, and its first step
    /// runs at once. A resume in the same pass would record 3 twice; the expected list is 3, 4, 5.
    /// </summary>
    [Fact]
    public void RoutineNeverResumesInTheFrameItYielded_EvenWhenStartedBySchedulerWork()
    {
        var kit = new SchedulerTestKit();
        var frames = new List<long>();
        IEnumerator<Wait> Count()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(kit.frame);
                yield return Wait.NextFrame;
            }
        }
        kit.owner.After(0.05f, o => o.StartRoutine(Count())); // due in frame 3

        kit.Tick(8);

        Assert.Equal(new long[] { 3, 4, 5 }, frames);
    }

    /// <summary>
    /// Never ends by itself. The finally block runs when the iterator is disposed, so a cleanup
    /// entry proves that stopping a routine disposes it and does not merely forget it.
    /// </summary>
    private static IEnumerator<Wait> Forever(List<string> log)
    {
        try
        {
            while (true)
            {
                log.Add("step");
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            log.Add("cleanup");
        }
    }

    /// <summary>
    /// Three steps are the start plus two ticks. Destroying the object allows one more step, in the
    /// third tick, before the end of that frame removes it.
    /// </summary>
    [Theory]
    [InlineData("deactivate object", 3)]
    [InlineData("deactivate parent", 3)]
    [InlineData("destroy object", 4)] // destruction waits for the end of the frame
    [InlineData("stop handle", 3)]
    [InlineData("stop all of owner", 3)]
    public void Routine_StopsAndCleansUp(string how, int expectedSteps)
    {
        var kit = new SchedulerTestKit();
        var parent = new GameObject("parent");
        kit.owner.transform.SetParent(parent.transform);
        var log = new List<string>();
        var handle = kit.owner.StartRoutine(Forever(log));
        var otherLog = new List<string>();
        // A routine on the other owner acts as a control that none of the ways of stopping may
        // reach.
        kit.other.StartRoutine(Forever(otherLog));
        kit.Tick(2);

        switch (how)
        {
            case "deactivate object": kit.owner.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": GameObject.Destroy(kit.owner.gameObject); break;
            case "stop handle": Assert.True(kit.owner.StopRoutine(handle)); break;
            // The count returned covers this owner's routines alone, hence 1 although two are
            // running.
            default: Assert.Equal(1, kit.owner.StopAllRoutines()); break;
        }
        kit.Tick(3);

        Assert.False(handle.isRunning);
        Assert.Equal(expectedSteps, log.Count(l => l == "step")); // the start, two frames, then no more
        Assert.Equal("cleanup", log[^1]);
        Assert.Single(log, l => l == "cleanup");
        // The control has its start plus five ticks, 6 steps, and no cleanup entry because it is
        // still running.
        Assert.Equal(6, otherLog.Count);
        // Stopping a routine that has already ended returns false, so a handle may be kept and
        // stopped late.
        Assert.False(handle.Stop());
    }

    // A disabled component on an active object may run routines; deactivating its object stops them as well.
    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    public void RoutineOfADisabledComponent_StopsWhenItsObjectIsDeactivated(string how)
    {
        var kit = new SchedulerTestKit();
        var parent = new GameObject("parent");
        kit.owner.transform.SetParent(parent.transform);
        // Disabled before the start, so the routine's end cannot come from an enabled-to-disabled
        // change and must follow from the object's own active state.
        kit.owner.enabled = false;
        var log = new List<string>();
        var handle = kit.owner.StartRoutine(Forever(log));
        kit.Tick(2);
        Assert.True(handle.isRunning);

        if (how == "deactivate object") kit.owner.gameObject.SetActive(false);
        else parent.SetActive(false);
        kit.Tick(3);

        Assert.False(handle.isRunning);
        Assert.Equal(3, log.Count(l => l == "step"));
        Assert.Equal("cleanup", log[^1]);
    }

    [Fact]
    public void ReactivatedOwner_DoesNotResumeAStoppedRoutine_ButCanStartANewOne()
    {
        var kit = new SchedulerTestKit();
        var log = new List<string>();
        kit.owner.StartRoutine(Forever(log));
        kit.owner.gameObject.SetActive(false);
        // Starting on an inactive object does not throw: it returns a handle that is not running
        // and writes a log line, which is checked below.
        var refused = kit.owner.StartRoutine(Forever(new List<string>()));
        kit.owner.gameObject.SetActive(true);
        kit.Tick(3);

        // Three ticks after reactivation the log still holds one step, so the stopped routine was
        // not revived.
        Assert.Equal(new[] { "step", "cleanup" }, log);
        Assert.False(refused.isRunning);
        Assert.Contains(Log.Recent, l => l.Contains("Routine not started", StringComparison.Ordinal));

        var again = kit.owner.StartRoutine(Forever(log));
        kit.Tick(1);
        Assert.True(again.isRunning);
    }

    [Fact]
    public void RoutineStoppingItself_EndsAfterThatStep_AndAThrowingRoutineEndsAlone()
    {
        var kit = new SchedulerTestKit();
        var log = new List<string>();
        IEnumerator<Wait> Quits()
        {
            try
            {
                log.Add("quit step");
                yield return Wait.NextFrame;
                // Stops the routine from within its own step. The iterator is executing and cannot
                // be disposed yet, so the code up to the next yield still runs, then cleanup
                // follows and the last log line is not reached.
                kit.owner.StopAllRoutines();
                log.Add("rest of the step runs");
                yield return Wait.NextFrame;
                log.Add("never");
            }
            finally
            {
                log.Add("quit cleanup");
            }
        }
        IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        int before = kit.world.Lifecycle.exceptionCount;
        var quits = kit.owner.StartRoutine(Quits());
        var throws = kit.other.StartRoutine(Throws());
        // Shares its owner with the throwing routine, which shows that an exception ends one
        // routine and not its siblings.
        var survivor = kit.other.StartRoutine(Forever(new List<string>()));

        kit.Tick(4);

        Assert.Equal(new[] { "quit step", "rest of the step runs", "quit cleanup" }, log);
        Assert.False(quits.isRunning);
        Assert.False(throws.isRunning);
        Assert.True(survivor.isRunning);
        Assert.Equal(1, kit.world.Lifecycle.exceptionCount - before);
        Assert.Equal(1, kit.world.Scheduler.runningRoutineCount);
    }

    [Fact]
    public void YieldingWaits_AllocatesNothingPerFrame()
    {
        var kit = new SchedulerTestKit();
        var clock = kit.world.Clock;
        // The delegate is created once, outside the loop, because a new lambda object per wait
        // would be counted as allocation.
        Func<bool> always = () => clock.frameCount > 0;
        IEnumerator<Wait> Busy()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.01f);
                yield return Wait.RealSeconds(0.01f);
                yield return Wait.Until(always);
            }
        }
        for (int i = 0; i < 20; i++) kit.owner.StartRoutine(Busy());
        // Lets the routines pass through their kinds of wait so that pools and compiled code are
        // warm before the counter is read.
        kit.Tick(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        kit.Tick(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

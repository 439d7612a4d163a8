/*
 * Measures managed allocations around stretches of ticking and expects zero bytes. Each test first
 * warms the world up so that pools are filled, then reads the thread's allocation counter before
 * and after the measured work. The first test covers tweens that keep running, the second the
 * making, finishing and killing of tweens. Anything the tests themselves allocate between the two
 * readings would count too, so callbacks are static lambdas with state passed in, and arrays and
 * targets are built beforehand.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;

namespace Soakworks.Engine.Tests.Tweening;

/// <summary>The pool's promise: once warm, neither running nor making and finishing tweens allocates.</summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenAllocationTests
{
    /// <summary>
    /// A class, so static lambdas can change the shared instance they are handed without capturing
    /// anything.
    /// </summary>
    private sealed class Counter
    {
        public int done;
        public float value;
    }

    [Fact]
    public void FiveHundredRunningTweens_AllocateNothingPerFrame()
    {
        var kit = new TweenTestKit();
        var counter = new Counter();
        for (int i = 0; i < 500; i++)
        {
            var t = new GameObject("o" + i).transform;
            // A hundred tweens of each of five sorts. They loop without end, so none finishes and
            // the count is still 500 afterwards.
            switch (i % 5)
            {
                case 0: t.DOMove(new Vector3(i, 1, 2), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOLocalRotate(new Vector3(0, 0, -360), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetUpdate(true); break;
                case 2: t.DOScale(1.5f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(static c => c.done++, counter); break;
                case 3: t.DOLocalPath(new[] { Vector3.One, new Vector3(2, 0, 1), Vector3.UnitZ }, 1f, PathType.CatmullRom).SetLoops(-1); break;
                default: DOTween.To(counter, static c => c.value, static (c, v) => c.value = v, 5f, 0.4f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        kit.Tick(60);

        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two seconds are at least as long as the longest loop here, so the work done at loop ends
        // is measured as well.
        kit.Tick(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(500, kit.world.Tweens.activeCount);
    }

    [Fact]
    public void MakingAndFinishingTweensAndSequences_AllocatesNothingOnceThePoolIsWarm()
    {
        var kit = new TweenTestKit();
        var counter = new Counter();
        var targets = new Transform[50];
        for (int i = 0; i < targets.Length; i++) targets[i] = new GameObject("t" + i).transform;
        Vector3[] path = [new(1, 2, 0), new(2, 0, 0)];
        Tween kept = default;

        void Round()
        {
            for (int i = 0; i < targets.Length; i++)
            {
                var t = targets[i];
                t.DOMove(new Vector3(i, 0, 0), 0.1f).SetEase(Ease.OutBack).OnComplete(static c => c.done++, counter);
                t.DOLocalPath(path, 0.1f).SetDelay(0.05f);
                DOTween.Sequence()
                    .AppendInterval(0.02f)
                    .Append(t.DOScale(2f, 0.05f))
                    .Join(t.DOLocalRotate(new Vector3(0, 90, 0), 0.05f))
                    .AppendCallback(static c => c.done++, counter)
                    .SetUpdate(true)
                    .OnComplete(static s => s.c.done += s.n, (c: counter, n: 1)); // struct state: pooled box
            }
            // The move kept from the round before lasts 1 s, but a round ticks only 20 frames
            // (0.33 s), so this kills a tween that is still running.
            kept.Kill();
            kept = targets[0].DOMoveY(1f, 1f);
            targets[1].DOKill();
            kit.Tick(20);
        }

        // Two warm-up rounds, because only from the second on is there a live kept tween to kill,
        // as in the measured round.
        Round();
        Round();
        int made = kit.world.Tweens.allocatedCount;
        counter.done = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(made, kit.world.Tweens.allocatedCount);
        // Each target adds three: its move's completion, the sequence's callback and the
        // sequence's completion. Target 1 loses the first, giving 147 + 2 = 149.
        Assert.Equal(49 * 3 + 2, counter.done); // the DOKill'd target's own move never completes; its sequence does
    }
}

using System.Collections.Concurrent;
using Soakworks.Desktop.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>The GL thread's hand-over, with a made-up context: where and in what order frames, deferred work and
/// invoked work run, what the main thread may do while a frame draws, and how failures come back.</summary>
public sealed class RenderThreadTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10), Short = TimeSpan.FromMilliseconds(150);

    private sealed class FakeContext(bool moves = true) : IMovableContext
    {
        /// <summary>The thread it is current on (-1: none).</summary>
        public volatile int currentOn = Environment.CurrentManagedThreadId;
        public int madeCurrent;

        public bool MakeCurrent()
        {
            madeCurrent++;
            if (!moves && Environment.CurrentManagedThreadId != Main) return false;
            currentOn = Environment.CurrentManagedThreadId;
            return true;
        }

        public bool Release()
        {
            currentOn = -1;
            return true;
        }

        public readonly int Main = Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void AFrame_RunsWhereTheContextIs_AfterTheWorkDeferredBeforeIt()
    {
        var ctx = new FakeContext();
        using var rt = new RenderThread(ctx);
        Assert.True(rt.threaded);
        Assert.NotEqual(ctx.Main, ctx.currentOn);

        var log = new ConcurrentQueue<string>();
        rt.Later(() => log.Enqueue($"upload page {Environment.CurrentManagedThreadId == ctx.currentOn}"));
        rt.Later(() => log.Enqueue("clear page"));
        Assert.Empty(log); // nothing of the GL runs on the main thread
        rt.Submit(() => log.Enqueue($"frame {Environment.CurrentManagedThreadId == ctx.currentOn}"));
        rt.WaitIdle();
        Assert.Equal(["upload page True", "clear page", "frame True"], log);

        // What the GL thread hands back to itself runs at once, in place.
        rt.Submit(() =>
        {
            rt.Later(() => log.Enqueue("inner"));
            log.Enqueue("after inner");
        });
        rt.WaitIdle();
        Assert.Equal(["upload page True", "clear page", "frame True", "inner", "after inner"], log);
    }

    [Fact]
    public void TheNextFramePrepares_OnceTheFrameInFlightHasUploaded_AndInvokedWorkWaitsForThatFrame()
    {
        using var rt = new RenderThread(new FakeContext());
        using var drawing = new ManualResetEventSlim();
        var log = new ConcurrentQueue<string>();
        rt.Submit(() =>
        {
            log.Enqueue("upload");
            rt.Uploaded();
            drawing.Wait(Long);
            log.Enqueue("draw");
        });

        rt.WaitUploaded(); // returns while the frame still draws
        Assert.Equal(["upload"], log);
        using var idle = OnAnotherThread(rt.WaitIdle);
        int textureId = 0;
        using var texture = OnAnotherThread(() => textureId = rt.Run(() =>
        {
            log.Enqueue("load texture");
            return 7;
        }));
        Assert.False(idle.Wait(Short));
        Assert.False(texture.Wait(Short));

        drawing.Set();
        Assert.True(idle.Wait(Long));
        Assert.True(texture.Wait(Long));
        Assert.Equal(7, textureId);
        Assert.Equal(["upload", "draw", "load texture"], log);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own; the event is set when it is done.</summary>
    [Fact]
    public void AFramesWorkForALateNext_RunsOnlyWhenTheNextIsLate_AndTheMainThreadWaitsForIt()
    {
        // The next frame comes in time: the work is left to it.
        var log = new ConcurrentQueue<string>();
        using (var rt = new RenderThread(new FakeContext(), lateAfter: Long))
        {
            rt.Submit(() => log.Enqueue("frame 1"), () => log.Enqueue("show 1 early"));
            rt.WaitIdle();
            rt.Submit(() => log.Enqueue("frame 2"));
            rt.WaitIdle();
        }
        Assert.Equal(["frame 1", "frame 2"], log);

        // It is late: the work runs once on the GL thread, and the main thread's next hand-over and its window
        // events wait for it (they touch the window it shows).
        log.Clear();
        var ctx = new FakeContext();
        using var rt2 = new RenderThread(ctx, lateAfter: TimeSpan.Zero);
        using var showing = new ManualResetEventSlim();
        rt2.Submit(() => log.Enqueue("frame 1"), () =>
        {
            log.Enqueue($"show 1 early {Environment.CurrentManagedThreadId == ctx.currentOn}");
            showing.Wait(Long);
        });
        Assert.True(SpinWait.SpinUntil(() => log.Count == 2, Long));
        using var idle = OnAnotherThread(rt2.WaitIdle);
        Assert.False(idle.Wait(Short));
        showing.Set();
        Assert.True(idle.Wait(Long));
        Assert.Equal(7, rt2.Run(() => 7)); // invoked work in between does not bring it back
        rt2.Submit(() => log.Enqueue("frame 2"));
        rt2.WaitIdle();
        Assert.Equal(["frame 1", "show 1 early True", "frame 2"], log);
    }

    private static ManualResetEventSlim OnAnotherThread(Action work)
    {
        var done = new ManualResetEventSlim();
        new Thread(() =>
        {
            work();
            done.Set();
        })
        { IsBackground = true }.Start();
        return done;
    }

    [Fact]
    public void Failures_ComeBackToTheCaller_AndTheThreadGoesOn()
    {
        using var rt = new RenderThread(new FakeContext());
        rt.Submit(() => throw new ArgumentException("shader"));
        var e = Assert.Throws<InvalidOperationException>(rt.WaitIdle);
        Assert.IsType<ArgumentException>(e.InnerException);
        rt.WaitIdle(); // told once

        var invoked = Assert.Throws<InvalidOperationException>(() => rt.Run(() => throw new IOException("texture")));
        Assert.IsType<IOException>(invoked.InnerException);

        bool drawn = false;
        rt.Submit(() => drawn = true);
        rt.WaitIdle();
        Assert.True(drawn);
    }

    [Fact]
    public void AFrameHandedOverBeforeTheOneBeforeIsDone_IsRefused()
    {
        using var rt = new RenderThread(new FakeContext());
        using var gate = new ManualResetEventSlim();
        rt.Submit(() => gate.Wait(Long));
        Assert.Throws<InvalidOperationException>(() => rt.Submit(() => { }));
        gate.Set();
        rt.WaitIdle();
        rt.Submit(() => { });
        rt.WaitIdle();
    }

    [Fact]
    public void Dispose_FinishesTheFrameAndWhatWasDeferred_AndGivesTheContextBack()
    {
        var ctx = new FakeContext();
        var rt = new RenderThread(ctx);
        var log = new ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        rt.Submit(() =>
        {
            started.Set();
            Thread.Sleep(50);
            log.Enqueue("frame");
        });
        started.Wait(Long);
        rt.Later(() => log.Enqueue("unload")); // after the frame in flight, and not lost
        rt.Dispose();
        Assert.Equal(["frame", "unload"], log);
        Assert.Equal(ctx.Main, ctx.currentOn);
    }

    [Fact]
    public void WithoutAContextToMove_OrOneThatWillNotMove_EverythingRunsOnTheCaller_InTheSameOrder()
    {
        var stubborn = new FakeContext(moves: false);
        foreach (var rt in new[] { new RenderThread(null), new RenderThread(stubborn) })
        {
            using (rt)
            {
                Assert.False(rt.threaded);
                int main = Environment.CurrentManagedThreadId;
                var log = new List<string>();
                rt.Later(() => log.Add("deferred"));
                Assert.Equal(["deferred"], log);
                rt.Submit(() =>
                {
                    log.Add($"frame {Environment.CurrentManagedThreadId == main}");
                    rt.Uploaded();
                });
                rt.WaitUploaded();
                rt.WaitIdle();
                Assert.Equal(5, rt.Run(() => 5));
                Assert.Equal(["deferred", "frame True"], log);
            }
        }
        Assert.Equal(stubborn.Main, stubborn.currentOn); // made current here again
    }
}

/*
 * Tests how a sequence lays tweens, gaps and callbacks on one timeline and how it plays, loops and
 * dies with them. Most tests build a sequence on the kit's three objects, step the world by a
 * fixed number of frames, and compare positions or logged callbacks with times worked out by hand.
 * Build supplies one shared timeline for the position and callback tests; the others make small
 * sequences of their own. A tween has to be added before its sequence first runs, since a later
 * Append is refused.
 */
using Soakworks.Engine.Tweening;

namespace Soakworks.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// Twenty frames make one second, so the times on the timelines below fall on whole frames.
    /// </summary>
    private const float Step = 0.05f;

    /// <summary>gap 0.1 | a→x=10 (0.5) with b scaling in parallel from 0 | gap 0.3 | a→x=0 joined by c→y=4 (0.5) | callbacks.</summary>
    private static (Sequence seq, List<string> log) Build(TweenTestKit kit)
    {
        var log = new List<string>();
        // In seconds, a moves out from 0.1 to 0.6, waits until 0.9 and returns by 1.4, with c
        // beside it. Insert and InsertCallback take absolute times, so b scales from 0 to 0.5 and
        // "mid" falls at 0.35 although it is added late. Neither moves the point where the next
        // Append goes.
        var seq = DOTween.Sequence()
            .AppendInterval(0.1f)
            .Append(kit.a.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("a out")))
            .Insert(0f, kit.b.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.3f)
            .Append(kit.a.DOLocalMoveX(0f, 0.5f).SetEase(Ease.Linear))
            .Join(kit.c.DOLocalMoveY(4f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(0.35f, () => log.Add("mid"))
            .OnComplete(() => log.Add("complete"));
        return (seq, log);
    }

    [Theory]
    [InlineData(1, 0f, 1.1f, 0f)]      // 0.05 s: the gap; b already scaling
    [InlineData(3, 1f, 1.3f, 0f)]      // 0.15 s
    [InlineData(7, 5f, 1.7f, 0f)]      // 0.35 s
    [InlineData(12, 10f, 2f, 0f)]      // 0.60 s: first move done
    [InlineData(17, 10f, 2f, 0f)]      // 0.85 s: waiting
    [InlineData(23, 5f, 2f, 2f)]       // 1.15 s: back from where it is, joined by c
    [InlineData(28, 0f, 2f, 4f)]       // 1.40 s: the end
    public void Timeline_AppendJoinInsertIntervals(int frames, float ax, float bScale, float cy)
    {
        var kit = new TweenTestKit();
        var (seq, _) = Build(kit);
        // The length is known before the first tick: 0.1 + 0.5 + 0.3 + 0.5 = 1.4. The inserted
        // scale lies within that span and adds nothing.
        Assert.Equal(1.4f, seq.Duration(), 4);

        kit.Tick(frames, Step);

        Assert.Equal(ax, kit.a.localPosition.X, 3);
        Assert.Equal(bScale, kit.b.localScale.X, 3);
        Assert.Equal(cy, kit.c.localPosition.Y, 3);
    }

    [Fact]
    public void Callbacks_FireOnceInTimeOrder_AndTheSequenceCompletesOnce()
    {
        var kit = new TweenTestKit();
        var (seq, log) = Build(kit);
        var marks = new List<string>();

        // Forty frames run well past the end at frame 28, so a callback that fired twice would add
        // a mark. Each new log entry is tagged with the frame, counted from 1, in which it
        // appeared.
        for (int i = 0; i < 40; i++)
        {
            int seen = log.Count;
            kit.Tick(1, Step);
            for (int k = seen; k < log.Count; k++) marks.Add($"{log[k]}@{i + 1}");
        }

        // The last callback and the completion share frame 28, and the callback must come first.
        Assert.Equal(new[] { "a out@2", "mid@7", "end@28", "complete@28" }, marks);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// Sixteen frames are 0.8 s, which is 0.3 s into the second loop: Restart gives x = 6, Yoyo 10
    /// - 6 = 4. The callback sits at the turning point, so Yoyo passes it again as it heads back
    /// and has two calls by then, while Restart reaches it a second time only at frame 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 16, 6f, 1, 1)]
    [InlineData(LoopType.Yoyo, 16, 4f, 2, 1)]
    [InlineData(LoopType.Restart, 20, 10f, 2, 2)]
    [InlineData(LoopType.Yoyo, 20, 0f, 2, 2)]
    public void LoopingSequence_ReplaysItsChildrenAndCallbacks(LoopType type, int frames, float expectedX, int expectedCallbacks, int expectedSteps)
    {
        var kit = new TweenTestKit();
        int callbacks = 0, steps = 0, completions = 0;
        DOTween.Sequence()
            .Append(kit.a.DOMoveX(10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(2, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);

        kit.Tick(frames, Step);

        Assert.Equal(expectedX, kit.a.position.X, 3);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.Equal(expectedSteps, steps);
        // OnComplete belongs to the whole run, so it stays at 0 until both loops are done.
        Assert.Equal(expectedSteps == 2 ? 1 : 0, completions);
    }

    [Fact]
    public void UnscaledSequence_PlaysWhileTheGameIsPaused_WithAScaledChildFollowingIt()
    {
        var kit = new TweenTestKit();
        kit.world.Clock.timeScale = 0f;
        bool done = false;
        DOTween.Sequence()
            .AppendInterval(0.2f)
            .Append(kit.a.DOScale(0f, 0.3f)) // the child's own clock does not matter inside a sequence
            .SetUpdate(true)
            .OnComplete(() => done = true);
        // The control case: on scaled time with timeScale 0 it must neither move nor end.
        var paused = kit.b.DOScale(0f, 0.3f);

        // Thirty frames of 1/60 s are 0.5 s, just the 0.2 s gap plus the 0.3 s scale.
        kit.Tick(30);

        Assert.True(done);
        Assert.Equal(0f, kit.a.localScale.X);
        Assert.Equal(1f, kit.b.localScale.X);
        Assert.True(paused.IsActive());
    }

    [Fact]
    public void KillingASequence_KillsItsChildren_KillingAChildTargetLeavesTheRestPlaying()
    {
        var kit = new TweenTestKit();
        var childA = kit.a.DOMoveX(10f, 0.5f).SetEase(Ease.Linear);
        var childB = kit.b.DOMoveX(10f, 0.5f).SetEase(Ease.Linear);
        bool done = false;
        var seq = DOTween.Sequence().Append(childA).Join(childB).OnComplete(() => done = true);
        var other = DOTween.Sequence().Append(kit.c.DOMoveX(10f, 0.5f));
        // After 0.25 s both joined moves are halfway, at x = 5.
        kit.Tick(5, Step);
        var late = kit.c.DOMoveY(1f, 1f);
        other.Append(late); // refused: the sequence has started, so the tween plays on its own

        Assert.Equal(1, kit.world.Tweens.KillTarget(kit.a));
        // This brings the total to 0.55 s, past the 0.5 s length. The sequence still completes
        // although one of its children was killed.
        kit.Tick(6, Step);
        Assert.True(done);
        Assert.Equal(5f, kit.a.position.X, 3); // stopped where it was killed
        Assert.Equal(10f, kit.b.position.X, 3);
        Assert.False(seq.IsActive());

        // It has run 0.3 s of its own 1 s by now.
        Assert.True(late.IsActive());
        other.Kill();
        Assert.True(late.IsActive());
    }

    [Fact]
    public void SequenceKill_StopsNestedTweensAndTheirHandles()
    {
        var kit = new TweenTestKit();
        var child = kit.a.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        var seq = DOTween.Sequence().Append(child);
        kit.Tick(10, Step);
        seq.Kill();
        // Without the kill, these ten frames would carry a from 5 on to 10.
        kit.Tick(10, Step);

        Assert.False(child.IsActive());
        Assert.Equal(5f, kit.a.position.X, 3);
    }
}

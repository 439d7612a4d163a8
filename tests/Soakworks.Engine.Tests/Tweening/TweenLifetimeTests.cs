/*
 * Covers how a tween ends and what its handle may do afterwards: killed or completed by handle or
 * by target, taken along by a destroyed object, or stopped by an exception. Tween objects are
 * pooled and reused, so a handle can outlive its tween and must then do nothing. Tests usually
 * tick part of the way, end something, and tick on to show that nothing moves or fires later.
 * Several rely on the order within a frame, because destruction, return to the pool and the start
 * of new tweens wait for a tick.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;

namespace Soakworks.Engine.Tests.Tweening;

public sealed class TweenLifetimeTests
{
    [Theory]
    [InlineData("kill", 2.5f, 0)]
    [InlineData("kill completing", 10f, 1)]
    [InlineData("complete", 10f, 1)]
    [InlineData("kill target", 2.5f, 0)]
    [InlineData("kill target completing", 10f, 1)]
    [InlineData("DOKill", 2.5f, 0)]
    public void Stopping_LeavesTheValueWhereItSays_AndCompletesAtMostOnce(string how, float expectedX, int expectedCompletions)
    {
        var kit = new TweenTestKit();
        int completions = 0;
        var t = kit.a.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // A quarter of the 1 s linear move, so x = 2.5 when the stop comes.
        kit.Tick(15);

        switch (how)
        {
            case "kill": t.Kill(); break;
            case "kill completing": t.Kill(complete: true); break;
            case "complete": t.Complete(); break;
            // The kill-by-target calls return how many tweens they ended.
            case "kill target": Assert.Equal(1, kit.world.Tweens.KillTarget(kit.a)); break;
            case "kill target completing": Assert.Equal(1, DOTween.Kill(kit.a, complete: true)); break;
            default: Assert.Equal(1, kit.a.DOKill()); break;
        }
        // More than enough time to reach 10, so a tween that survived would show in x. The second
        // completing kill then checks that OnComplete cannot fire again.
        kit.Tick(60);
        t.Kill(complete: true);

        Assert.False(t.IsActive());
        Assert.Equal(expectedX, kit.a.position.X, 3);
        Assert.Equal(expectedCompletions, completions);
    }

    [Fact]
    public void StaleHandle_CannotTouchTheTweenThatReusedItsObject()
    {
        var kit = new TweenTestKit();
        var old = kit.a.DOMoveX(10f, 1f);
        old.Kill();
        kit.Tick(); // the killed tween goes back to the pool
        bool done = false;
        var fresh = kit.b.DOMoveX(4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        // The rest of the test means something only if the object really was reused, so this is
        // checked first.
        Assert.Same(old.core, fresh.core);

        old.Pause();
        // Had any of these reached the new tween, it would loop for ever, wait 5 s or throw, and
        // could not finish within the 30 frames below.
        old.SetLoops(-1).SetDelay(5f).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(() => throw new InvalidOperationException());
        old.Kill(complete: true);
        old.Restart();
        kit.Tick(30);

        Assert.False(old.IsActive());
        Assert.True(done);
        Assert.Equal(4f, kit.b.position.X, 3);
        // The old tween was killed before its first tick, so it never wrote a position.
        Assert.Equal(0f, kit.a.position.X);
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill(); // harmless
    }

    [Fact]
    public void KillTarget_TakesOnlyThatTargetsTweens_AndIsTweeningFollows()
    {
        var kit = new TweenTestKit();
        kit.a.DOMoveX(10f, 1f);
        kit.a.DOScale(3f, 1f);
        var other = kit.b.DOMoveX(10f, 1f);
        // Made from bare delegates, this tween has no object to be found by, so SetTarget gives it
        // one.
        var tagged = DOTween.To(() => 0f, _ => { }, 1f, 1f).SetTarget("panel");

        Assert.True(kit.world.Tweens.IsTweening(kit.a));
        Assert.Equal(2, kit.world.Tweens.KillTarget(kit.a));
        // No tick lies between the calls: a killed tween stops counting at once, even before it
        // returns to the pool.
        Assert.Equal(0, kit.world.Tweens.KillTarget(kit.a));
        Assert.False(kit.world.Tweens.IsTweening(kit.a));
        Assert.Equal(1, DOTween.Kill("panel"));
        Assert.False(tagged.IsActive());

        kit.Tick(60);
        Assert.Equal(10f, kit.b.position.X);
        Assert.False(other.IsActive());
        Assert.Equal(Vector3.Zero, kit.a.position);
    }

    private sealed class Bar : Component
    {
        public float fill;
    }

    [Fact]
    public void DestroyedObjectOrComponent_TakesItsTweensWithIt()
    {
        var kit = new TweenTestKit();
        // Parented to a, so destroying a has to end this tween too.
        var child = new GameObject("child", kit.a).transform;
        var moveA = kit.a.DOMoveX(10f, 1f);
        var moveChild = child.DOLocalMoveY(5f, 1f);
        var bar = kit.b.gameObject.AddComponent<Bar>();
        // Bound to the component, not its object: below, only bar is destroyed and b lives on.
        var fill = DOTween.To(bar, static x => x.fill, static (x, v) => x.fill = v, 1f, 1f);
        var survivor = kit.c.DOMoveZ(1f, 1f);
        kit.Tick(10);

        GameObject.Destroy(kit.a.gameObject);
        GameObject.Destroy(bar);
        Assert.True(moveA.IsActive()); // destruction waits for the end of the frame
        kit.Tick();

        Assert.False(moveA.IsActive());
        Assert.False(moveChild.IsActive());
        Assert.False(fill.IsActive());
        Assert.True(survivor.IsActive());
        Assert.False(kit.a.DOMoveX(1f, 1f).IsActive()); // a destroyed transform gets an inert handle
        // A destroyed component is refused in the same way as a destroyed transform.
        Assert.False(DOTween.To(bar, static x => x.fill, static (x, v) => x.fill = v, 0f, 1f).IsActive());
    }

    [Fact]
    public void ThrowingSetter_KillsOnlyThatTween_ThrowingCallback_IsReportedAndTheTweenGoesOn()
    {
        var kit = new TweenTestKit();
        // Taken as a baseline, so the check at the end counts only exceptions from this test.
        int before = kit.world.Lifecycle.exceptionCount;
        var broken = DOTween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        bool completed = false;
        var noisy = kit.a.DOMoveX(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("noisy")).OnComplete(() => completed = true);

        // The 0.25 s move takes 15 frames; the five extra show that OnUpdate stops with the tween.
        kit.Tick(20);

        Assert.False(broken.IsActive());
        Assert.True(completed);
        Assert.False(noisy.IsActive());
        Assert.Equal(1f, kit.a.position.X);
        Assert.Equal(1 + 15, kit.world.Lifecycle.exceptionCount - before); // the setter once; OnUpdate every frame of 0.25 s
    }

    [Fact]
    public void TweenMadeInACallback_StartsMovingNextFrame_ChainsWithoutAGap()
    {
        var kit = new TweenTestKit();
        var frames = new List<long>();
        kit.a.DOScale(0.9f, 0.1f).OnComplete(() =>
        {
            frames.Add(kit.world.Clock.frameCount);
            // Made while the world is ticking frame 6, so its first update, and with it OnStart,
            // comes in frame 7.
            kit.a.DOScale(1f, 0.1f).OnStart(() => frames.Add(kit.world.Clock.frameCount));
        });

        kit.Tick(20);

        // 0.1 s is six frames, and the follow-up starts in the very next one.
        Assert.Equal(new long[] { 6, 7 }, frames);
        Assert.Equal(1f, kit.a.localScale.X);
        Assert.Equal(0, kit.world.Tweens.activeCount);
    }
}

/*
 * Checks where tweens stand after a given number of frames, for delays, loops, pausing, time scale
 * and the different kinds of motion. Each test starts tweens on a fresh TweenTestKit, ticks it,
 * and compares the result with a value worked out by hand. At 1/60 s a frame, 30 frames are half a
 * second, and most tests use a linear ease so that progress is simply elapsed time over duration.
 * Delays and loops add to the time a tween needs, so frame counts must change along with
 * durations.
 */
using System.Numerics;
using Soakworks.Engine.Tweening;

namespace Soakworks.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void TweenWithoutEase_UsesOutQuad_AndLandsExactlyOnTheEnd()
    {
        var kit = new TweenTestKit();
        var t = kit.a.DOMoveX(10f, 1f);

        kit.Tick(30);
        // OutQuad at half time is 1 - 0.5² = 0.75, hence 7.5; a linear move would be at 5.
        Assert.Equal(7.5f, kit.a.position.X, 3);

        kit.Tick(30);
        // Compared without a tolerance: rounding gathered over 60 added frame times must not show
        // in the final value.
        Assert.Equal(10f, kit.a.position.X);
        Assert.False(t.IsActive());
    }

    [Theory]
    [InlineData(15, 0f)]   // still waiting
    [InlineData(30, 0f)]   // delay just over: starts from where the object is now
    [InlineData(45, 5f)]
    [InlineData(60, 10f)]
    public void Delay_HoldsTheTween_AndTheStartValueIsReadWhenItStarts(int frames, float expectedX)
    {
        var kit = new TweenTestKit();
        kit.a.DOLocalMoveX(10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        kit.Tick(10);
        Assert.Equal(0f, kit.a.localPosition.X);
        // Only Y changes, and the X tween must leave it alone, so it is still 3 at the end.
        kit.a.localPosition = new Vector3(0f, 3f, 0f); // moved during the delay: the tween takes it from here

        // The ten frames already run are part of the count in the data.
        kit.Tick(frames - 10);

        Assert.Equal(expectedX, kit.a.localPosition.X, 3);
        Assert.Equal(3f, kit.a.localPosition.Y);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 15, 5f, true)]
    [InlineData(LoopType.Restart, 2, 45, 5f, true)]
    [InlineData(LoopType.Restart, 2, 60, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 40, 6.6667f, true)]   // on the way back
    [InlineData(LoopType.Yoyo, 2, 60, 0f, false)]       // back at the start when done
    [InlineData(LoopType.Yoyo, 3, 90, 10f, false)]
    [InlineData(LoopType.Incremental, 2, 45, 15f, true)]
    [InlineData(LoopType.Incremental, 3, 90, 30f, false)]
    [InlineData(LoopType.Restart, -1, 654, 8f, true)]   // endless: loop 21, 0.4 s in
    [InlineData(LoopType.Yoyo, -1, 654, 2f, true)]      // endless, odd loop: going back
    public void Loops_PlayAsTheirTypeSays(LoopType type, int loops, int frames, float expectedX, bool stillActive)
    {
        // One loop is 30 frames. At frame 45 the second loop is half done: Restart shows 5,
        // Incremental 10 + 5 = 15. Yoyo at frame 40 is a third of the way back, 10 - 3.33 = 6.67.
        // Frame 654 is 10.9 s, or 21 loops and 0.4 s, which gives 8 going forward and 2 going
        // back.
        var kit = new TweenTestKit();
        var t = kit.a.DOMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);

        kit.Tick(frames);

        Assert.Equal(expectedX, kit.a.position.X, 2);
        Assert.Equal(stillActive, t.IsActive());
    }

    [Fact]
    public void Callbacks_StartOncePerTween_StepOncePerLoop_CompleteExactlyOnce()
    {
        var kit = new TweenTestKit();
        var log = new List<string>();
        int updates = 0;
        var t = kit.a.DOScale(2f, 0.25f).SetLoops(3, LoopType.Yoyo).SetDelay(0.1f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => updates++)
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // The tween needs 0.1 + 3 × 0.25 = 0.85 s, or 51 frames, so it is long finished here.
        kit.Tick(120);
        t.Kill(complete: true); // a stale handle: nothing more may fire
        t.Complete();

        Assert.Equal(new[] { "start", "step", "step", "step", "complete", "kill" }, log);
        Assert.Equal(46, updates); // every frame from the one the delay ends in (6) to the one it completes in (51)
        // An odd number of Yoyo loops ends on the far side, so the scale stays at 2.
        TweenTestKit.Near(new Vector3(2f), kit.a.localScale);
    }

    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(3f, false, 10)]
    [InlineData(0f, false, -1)]
    [InlineData(0f, true, 30)]
    [InlineData(3f, true, 30)]
    public void Tween_RunsOnScaledOrUnscaledTime(float timeScale, bool unscaled, int expectedFrame)
    {
        var kit = new TweenTestKit();
        kit.world.Clock.timeScale = timeScale;
        // Stays at -1 if the tween never completes, which the data expects for scaled time at
        // timeScale 0.
        int doneAt = -1;
        // At timeScale 3 the 0.5 s pass in 10 frames on scaled time, but still take 30 on unscaled
        // time.
        kit.a.DOScale(0f, 0.5f).SetUpdate(unscaled).OnComplete(() => doneAt = (int)kit.world.Clock.frameCount);

        kit.Tick(90);

        Assert.Equal(expectedFrame, doneAt);
        Assert.Equal(expectedFrame < 0 ? 1f : 0f, kit.a.localScale.X);
    }

    [Fact]
    public void Pause_FreezesAndPlay_Resumes_RestartReplaysAKeptTween()
    {
        var kit = new TweenTestKit();
        int completions = 0;
        var t = kit.a.DOLocalMoveZ(6f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        kit.Tick(15);
        t.Pause();
        // Long enough to finish the move if the pause did not hold; z must stay at the halfway
        // value 3.
        kit.Tick(30);
        Assert.Equal(3f, kit.a.localPosition.Z, 3);
        Assert.False(t.IsPlaying());

        t.Play();
        kit.Tick(15);
        Assert.Equal(6f, kit.a.localPosition.Z, 3);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive()); // kept: auto-kill is off

        t.Restart();
        // Restart puts the start value back at once, with no tick in between.
        Assert.Equal(0f, kit.a.localPosition.Z, 3);
        kit.Tick(30);
        Assert.Equal(6f, kit.a.localPosition.Z, 3);
        // One completion for each run: Restart makes OnComplete due again.
        Assert.Equal(2, completions);
        // With auto-kill off, finishing does not release the tween, so it has to be killed by
        // hand.
        t.Kill();
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Relative_AndSingleAxisTweens_ComposeOnOneTransform()
    {
        var kit = new TweenTestKit();
        kit.a.localPosition = new Vector3(3f, 1f, 0f);
        // Relative, so x ends at 3 + 5 = 8, while the Y move takes -4 as its absolute end. The two
        // overlap on one position, so each may write only its own axis or it would undo the other.
        kit.a.DOLocalMoveX(5f, 0.5f).SetRelative();
        kit.a.DOLocalMoveY(-4f, 0.25f);
        kit.a.DOScaleZ(3f, 0.5f);

        kit.Tick(30);

        TweenTestKit.Near(new Vector3(8f, -4f, 0f), kit.a.localPosition);
        TweenTestKit.Near(new Vector3(1f, 1f, 3f), kit.a.localScale);
    }

    [Fact]
    public void WorldMove_OfAChild_EndsAtTheWorldPoint()
    {
        var kit = new TweenTestKit();
        kit.b.position = new Vector3(10f, 0f, 0f);
        kit.b.localScale = new Vector3(2f);
        kit.a.SetParent(kit.b, worldPositionStays: false);
        // The goal is in world space: under a parent at x = 10 with scale 2, it amounts to the
        // local point (-3, 1, 0).
        kit.a.DOMove(new Vector3(4f, 2f, 0f), 0.5f);
        // Waits 1 s, until the world move has ended, and finishes at 1.5 s, which is frame 90.
        kit.a.DOLocalMove(new Vector3(0f, 0f, 1f), 0.5f).SetDelay(1f);

        kit.Tick(30);
        TweenTestKit.Near(new Vector3(4f, 2f, 0f), kit.a.position);
        kit.Tick(60);
        TweenTestKit.Near(new Vector3(0f, 0f, 1f), kit.a.localPosition);
        // The parent's scale doubles the local z of 1, and its position adds 10 to x.
        TweenTestKit.Near(new Vector3(10f, 0f, 2f), kit.a.position);
    }

    [Fact]
    public void Rotation_FastTakesTheShortWay_Beyond360TurnsFully_LocalAxisAdds()
    {
        var kit = new TweenTestKit();
        // From 350° to 10° is 20° the short way, so halfway is 0°. Turning the long way would pass
        // through 180°.
        kit.a.localEulerAngles = new Vector3(0f, 350f, 0f);
        kit.a.DOLocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        // An end of -360° is the same rotation as the start, so a short-way tween would not move
        // at all. Here it turns at 180° a second, reaching -90° after 0.5 s.
        kit.b.DOLocalRotate(new Vector3(0f, 0f, -360f), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        // Adds 90° in each 1 s loop, and Incremental lets the second loop carry on from the first:
        // 45° after 0.5 s, 180° after 2 s.
        kit.c.DORotate(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental);

        kit.Tick(30);
        TweenTestKit.Near(Quaternion.Identity, kit.a.localRotation);                         // through 0°, not 180°
        TweenTestKit.Near(Engine.Core.EulerMath.FromEuler(0f, 0f, -90f), kit.b.localRotation);
        TweenTestKit.Near(Engine.Core.EulerMath.FromEuler(0f, 45f, 0f), kit.c.rotation);

        kit.Tick(90); // 2 s
        TweenTestKit.Near(Engine.Core.EulerMath.FromEuler(0f, 10f, 0f), kit.a.localRotation);
        TweenTestKit.Near(Quaternion.Identity, kit.b.localRotation);                         // one full turn, and on
        TweenTestKit.Near(Engine.Core.EulerMath.FromEuler(0f, 180f, 0f), kit.c.rotation);     // two loops of 90° added on
    }

    [Fact]
    public void Path_MovesAtEvenSpeed_FromWhereTheObjectIsWhenItStarts()
    {
        var kit = new TweenTestKit();
        var points = new[] { new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f) };
        kit.a.DOPath(points, 1f).SetEase(Ease.Linear);
        kit.a.position = new Vector3(0f, 0f, 0f);
        points[0] = new Vector3(99f); // the tween copied the points

        // The path is 10 + 10 = 20 units long and takes 1 s, so 15 frames cover 5 units and the
        // corner comes at frame 30.
        kit.Tick(15);
        TweenTestKit.Near(new Vector3(5f, 0f, 0f), kit.a.position);
        kit.Tick(15);
        TweenTestKit.Near(new Vector3(10f, 0f, 0f), kit.a.position);
        kit.Tick(15);
        TweenTestKit.Near(new Vector3(10f, 0f, 5f), kit.a.position);
        kit.Tick(15);
        TweenTestKit.Near(new Vector3(10f, 0f, 10f), kit.a.position);
    }

    [Fact]
    public void CurvedPath_PassesThroughItsWaypoints()
    {
        var kit = new TweenTestKit();
        kit.a.DOLocalPath(new[] { new Vector3(5f, 5f, 0f), new Vector3(10f, 0f, 0f) }, 1f, PathType.CatmullRom).SetEase(Ease.Linear);

        kit.Tick(30); // half the length of a symmetric curve: the middle waypoint
        TweenTestKit.Near(new Vector3(5f, 5f, 0f), kit.a.localPosition, 0.05f);
        kit.Tick(15);
        // Checks only that the object is past the middle waypoint and has not come down yet, not
        // its exact place on the curve.
        Assert.True(kit.a.localPosition.Y > 0.5f && kit.a.localPosition.X > 5f, $"off the curve: {kit.a.localPosition}");
        kit.Tick(15);
        TweenTestKit.Near(new Vector3(10f, 0f, 0f), kit.a.localPosition);
    }

    [Fact]
    public void Jump_ArcsAboveTheLine_AndLands()
    {
        var kit = new TweenTestKit();
        // Two hops of height 2 share the 10 units and the 1 s, so one hop covers 5 units in 0.5 s
        // and peaks at 0.25 s.
        kit.a.DOJump(new Vector3(10f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);

        kit.Tick(15);
        TweenTestKit.Near(new Vector3(2.5f, 2f, 0f), kit.a.position); // top of the first hop
        kit.Tick(15);
        TweenTestKit.Near(new Vector3(5f, 0f, 0f), kit.a.position);   // between hops
        kit.Tick(30);
        TweenTestKit.Near(new Vector3(10f, 0f, 0f), kit.a.position);
    }

    /// <summary>
    /// A class, so the setters below change the same instance that the assertions read.
    /// </summary>
    private sealed class Gauge
    {
        public float value;
        public Engine.Rendering.Color color = Engine.Rendering.Color.black;
    }

    [Fact]
    public void ValueTweens_DriveFloatsVectorsAndColours()
    {
        var kit = new TweenTestKit();
        var g = new Gauge();
        float plain = 0f;
        Vector3 vector = Vector3.Zero;
        // Four ways to make a value tween: through the world's own tween set with a getter and
        // setter, with an explicit start and no getter, and twice with a target object handed to
        // static lambdas.
        kit.world.Tweens.To(() => plain, v => plain = v, 10f, 1f).SetEase(Ease.Linear);
        DOTween.To(v => vector = v, new Vector3(2f), new Vector3(4f), 1f).SetEase(Ease.Linear);
        DOTween.To(g, static s => s.value, static (s, v) => s.value = v, 1f, 0.5f).SetEase(Ease.Linear);
        DOTween.To(g, static s => s.color, static (s, c) => s.color = c, Engine.Rendering.Color.white, 1f).SetEase(Ease.Linear);

        kit.Tick(30);

        Assert.Equal(5f, plain, 3);
        TweenTestKit.Near(new Vector3(3f), vector);
        // This tween lasts only 0.5 s, so it has finished and must hold its end value exactly,
        // while the 1 s tweens are halfway.
        Assert.Equal(1f, g.value);
        Assert.Equal(0.5f, g.color.r, 3);
        Assert.Equal(1f, g.color.a, 3);
    }
}

/*
 * Builds one busy scene in Setup and then measures single calls of World.Tick on it. The nested
 * components do their share of the work inside that tick, through the update, late-update and
 * trigger callbacks, while tweens, delayed calls and routines load the other engine systems. These
 * repeat without end and nothing is reset between calls, so the load stays alike however many
 * frames are run. Setup ends with warm-up frames and a check of the counters that throws when part
 * of the load is missing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;

namespace Soakworks.Bench.Engine;

/// <summary>
/// One whole engine frame (<see cref="World.Tick"/> at 60 frames a second) of a busy map: 1000 objects, of which
/// 100 walkers carry a kinematic body with a sphere trigger and circle among 200 box trigger zones (enters and
/// exits every step), 500 carry a running tween (moves, scales, spins, paths, value tweens, on both clocks),
/// 100 turn to the camera after every frame, and the rest stand still. 50 repeating delayed calls and 20
/// routines keep the scheduler busy. Goal: at most 0.1 ms and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private World _world = null!;

    private sealed class Walker : Component
    {
        public Vector3 centre;
        public float phase;
        public int zoneEvents;

        protected internal override void OnUpdate()
        {
            // At 1/60 s a frame this adds about 0.0133 radians, which on the circle of radius 6 is
            // a step of 0.08 units; a full round takes about 7.9 s.
            phase += world.Clock.deltaTime * 0.8f;
            transform.position = centre + new Vector3(MathF.Cos(phase) * 6f, 0f, MathF.Sin(phase) * 6f);
        }

        /// <summary>
        /// Enters and exits share one counter, which Setup sums over the walkers to prove that
        /// triggers fire.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => zoneEvents++;
        protected internal override void OnTriggerExit(Collider other) => zoneEvents++;
    }

    private sealed class FaceCamera : Component
    {
        public static Quaternion cameraAngle = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0f);
        protected internal override void OnLateUpdate() => transform.rotation = cameraAngle;
    }

    private sealed class Ticker : Component
    {
        public int ticks;
    }

    private sealed class Gauge
    {
        public float value;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 7);
        var rng = _world.Random;
        // Counts game objects across the loops: 200 + 100 + 500 + 100 + 1 gives 901, so the last
        // loop adds 99 still ones to reach 1000.
        int made = 0;

        for (int i = 0; i < 200; i++, made++)
        {
            var zone = new GameObject("zone" + i);
            zone.transform.position = new Vector3(rng.Range(0f, 80f), 0f, rng.Range(0f, 80f));
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(rng.Range(1f, 4f), 1f, rng.Range(1f, 4f));
            box.isTrigger = true;
        }

        for (int i = 0; i < 100; i++, made++)
        {
            var go = new GameObject("walker" + i);
            var body = go.AddComponent<Body>();
            body.isKinematic = true;
            body.useGravity = false;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.4f;
            sphere.isTrigger = true;
            var walker = go.AddComponent<Walker>();
            // Keeping the centres between 6 and 74 holds the circles of radius 6 inside the 0 to
            // 80 square where the zones are centred.
            walker.centre = new Vector3(rng.Range(6f, 74f), 0f, rng.Range(6f, 74f));
            walker.phase = rng.Range(0f, 6.28f);
        }

        var gauge = new Gauge();
        Vector3[] path = [new(1f, 1f, 0f), new(2f, 0f, 1f), new(0f, 0f, 2f)];
        for (int i = 0; i < 500; i++, made++)
        {
            var t = new GameObject("tweened" + i).transform;
            t.position = new Vector3(i % 40, 0f, i / 40);
            switch (i % 6)
            {
                // Loops of -1 never finish, which keeps the active count at the 500 that the check
                // below expects.
                case 0: t.DOMove(t.position + Vector3.UnitY, 0.8f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOScale(1.2f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.DOLocalRotate(new Vector3(0f, 0f, -360f), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true); break;
                case 3: t.DORotate(new Vector3(0f, 90f, 0f), 0.6f).SetLoops(-1, LoopType.Yoyo); break;
                case 4: t.DOLocalPath(path, 1.5f, PathType.CatmullRom).SetLoops(-1, LoopType.Yoyo); break;
                default: DOTween.To(gauge, static g => g.value, static (g, v) => g.value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
            }
        }

        for (int i = 0; i < 100; i++, made++)
            new GameObject("label" + i).AddComponent<FaceCamera>();

        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        made++;
        // Five names are shared by ten calls each, so the check for 50 pending calls holds only if
        // a repeated name adds a call rather than replacing one.
        for (int i = 0; i < 50; i++)
            ticker.InvokeRepeating("Tick" + (i % 5), rng.Range(0f, 0.5f), rng.Range(0.1f, 0.5f), static t => t.ticks++, unscaled: i % 2 == 0);
        for (int i = 0; i < 20; i++) ticker.StartRoutine(Routine(ticker, i));

        for (; made < 1000; made++) new GameObject("still" + made);

        for (int i = 0; i < 600; i++) _world.Tick(Frame); // warm the pools, the grid and the JIT

        // The scene must really be doing what the numbers claim.
        int zoneEvents = 0;
        foreach (var w in _world.FindObjectsOfType<Walker>()) zoneEvents += w.zoneEvents;
        // The 300 colliders are the 200 zone boxes and the 100 walker spheres.
        if (zoneEvents == 0 || _world.Tweens.activeCount != 500 || _world.Physics.colliderCount != 300
            || _world.Scheduler.pendingCallCount != 50 || _world.Scheduler.runningRoutineCount != 20 || ticker.ticks == 0)
            throw new InvalidOperationException($"Bench scene is not busy: {zoneEvents} zone events, {_world.Tweens.activeCount} tweens.");
    }

    private static IEnumerator<Wait> Routine(Ticker ticker, int i)
    {
        while (true)
        {
            // With i = 6 this is 0.05 * 3, or 0.15 s; the waits range from 0.05 to 0.2 s, so the
            // routines do not all wake on the same frame.
            yield return Wait.Seconds(0.05f * (1 + i % 4));
            ticker.ticks++;
            yield return Wait.NextFrame;
        }
    }

    [Benchmark]
    public void Frame60() => _world.Tick(Frame);
}

/*
 * Measures one physics step with moving figures, without the rest of the world's tick. Setup
 * scatters zones, a floor, blocks and figures from a fixed seed, then calls the benchmark method
 * 500 times as warm-up. Each call first places the figures on their circles and then steps the
 * physics; the frame counter carries on between calls, so the figures keep walking.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Bench.Physics;

/// <summary>
/// One fixed physics step of a busy floor: 100 figures (free bodies with gravity and solid capsules, as customers
/// are) walking circles through 200 static trigger zones and past 40 solid blocks on a 100 × 100 floor, so
/// enters, exits, floor rays and push-outs happen every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private World _world = null!;
    private Transform[] _movers = null!;
    private Vector3[] _centres = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        var rng = _world.Random;
        for (int i = 0; i < 200; i++)
        {
            var zone = new GameObject("zone" + i);
            zone.transform.position = new Vector3(rng.Range(0f, 100f), 0, rng.Range(0f, 100f));
            zone.transform.eulerAngles = new Vector3(0, rng.Range(0f, 90f), 0);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(rng.Range(1f, 4f), 1f, rng.Range(1f, 4f));
            box.isTrigger = true;
        }
        var floor = new GameObject("floor");
        // Half the box's height of 1 below zero puts the floor's top at y = 0.
        floor.transform.position = new Vector3(50, -0.5f, 50);
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        for (int i = 0; i < 40; i++)
        {
            var block = new GameObject("block" + i);
            block.transform.position = new Vector3(rng.Range(0f, 100f), 1f, rng.Range(0f, 100f));
            block.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        }
        _movers = new Transform[100];
        _centres = new Vector3[100];
        for (int i = 0; i < _movers.Length; i++)
        {
            var go = new GameObject("figure" + i);
            go.AddComponent<Body>();
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            // Half the height of 1.8, so the capsule's lower end sits at the object's own
            // position.
            capsule.center = new Vector3(0, 0.9f, 0);
            _movers[i] = go.transform;
            _centres[i] = new Vector3(rng.Range(5f, 95f), 0, rng.Range(5f, 95f));
        }
        for (int i = 0; i < 500; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        for (int i = 0; i < _movers.Length; i++)
        {
            // Each call turns a figure by 0.01 radians, or 0.04 units on its radius of 4; the 37
            // sets neighbours 0.37 radians apart.
            float a = (_frame + i * 37) * 0.01f;
            var p = _movers[i].position;
            var target = _centres[i] + new Vector3(MathF.Cos(a) * 4f, 0, MathF.Sin(a) * 4f);
            // Only X and Z are imposed; Y is kept from the last step, so gravity and the floor go
            // on deciding the height.
            _movers[i].position = new Vector3(target.X, p.Y, target.Z);
        }
        _world.Physics.Step();
    }
}

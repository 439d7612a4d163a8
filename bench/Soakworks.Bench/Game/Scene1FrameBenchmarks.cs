using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Cli;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Shell;
using Soakworks.Headless;

namespace Soakworks.Bench.Game;

/// <summary>
/// A steady-state frame of the first map, headless, with the autoplay bot playing: half an hour of play first
/// (the hall and the baths open, customers coming and going), then extra walkers pacing the hall so that 40
/// customers are on the floor. Goals: at most 0.3 ms and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class Scene1FrameBenchmarks
{
    public const int Customers = 40;
    private static readonly Vector3 EndA = new(-6f, 0f, -12f);
    private static readonly Vector3 EndB = new(6f, 0f, -3f);
    private GameSession _session = null!;
    private readonly List<Customer> _walkers = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(GameOptions.Parse(["--headless", "--autoplay", "--map", "Scene1", "--seed", "7"], out _)!);
        while (_session.world.Clock.time < 1500) _session.Tick(HeadlessHost.FrameSeconds);
        AfterWarmUp(_session);
        var manager = CharacterManager.Instance!;
        int present = _session.world.FindObjectsOfType<Customer>().Length;
        for (int i = present; i < Customers; i++)
        {
            var c = manager.GenerateCustomer();
            c.transform.position = i % 2 == 0 ? EndA : EndB;
            _walkers.Add(c);
        }
        // Let them come into play and start walking; two more minutes let the pools (customers parked at the
        // exits, drinks, money stacks) grow to what the busier floor needs.
        for (int i = 0; i < 60 * 120; i++) Frame();
        Console.WriteLine($"// customers on the floor: {_session.world.FindObjectsOfType<Customer>().Length}");
        PrintFrameProfile(ProfileFrames);
        if (Environment.GetEnvironmentVariable("SW_SAMPLE") == "1")
        {
            using var sampler = new AllocationSampler();
            for (int i = 0; i < 60 * 600; i++) Frame();
            lock (sampler.byType)
                foreach (var kv in sampler.byType.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"// {kv.Value,4} {kv.Key}");
        }
    }

    public const int ProfileFrames = 3000;

    /// <summary>Changes the floor after the half hour of play, before the walkers come (a derived bench).</summary>
    private protected virtual void AfterWarmUp(GameSession session)
    {
    }

    /// <summary>Bytes allocated on this thread by each of <paramref name="frames"/> frames, one by one: median,
    /// mean, the largest, and the share of frames that allocate at all.</summary>
    private void PrintFrameProfile(int frames)
    {
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long total = 0, max = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            total += bytes[i];
            max = Math.Max(max, bytes[i]);
            if (bytes[i] > 0) allocating++;
        }
        Array.Sort(bytes);
        Console.WriteLine(FormattableString.Invariant(
            $"// bytes per frame over {frames} frames: median {bytes[frames / 2]}, mean {(double)total / frames:F1}, max {max}, frames allocating {100.0 * allocating / frames:F1} %"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
    }

    /// <summary>One frame of 1/60 s; one walker a frame that stands still turns back to the other end.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_walkers.Count > 0)
        {
            _next = (_next + 1) % _walkers.Count;
            var w = _walkers[_next];
            if (!w.destroyed && w.isIdle)
                w.Move(Vector3.DistanceSquared(w.transform.position, EndA) < Vector3.DistanceSquared(w.transform.position, EndB) ? EndB : EndA);
        }
        _session.Tick(HeadlessHost.FrameSeconds);
    }
}

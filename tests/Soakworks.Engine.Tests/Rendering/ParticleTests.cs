/*
 * Checks particle emission and the pool that holds the particles. World-based tests take the pool
 * from RenderScene.Of(world) and drive an ParticleEmitter through world.Tick, while the capacity
 * test builds its own pool and ages it with Step. Results are read from pool.count and pool.live,
 * so a world must exist before its emitters are made.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.Tests.Rendering;

public sealed class ParticleTests
{
    [Fact]
    public void Emitter_BurstsOnEnable_StreamsAtItsRate_AndARateOfZeroLetsParticlesFinish()
    {
        var world = new World();
        var pool = RenderScene.Of(world).particles;
        // The object is inactive while the emitter is configured, so the enable burst sees
        // burstCount 3 and not a default.
        var go = new GameObject("pushMoneyEffect");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.style = ParticleStyle.Coin;
        e.burstCount = 3;
        e.emissionRate = 15;
        e.lifetime = 10;
        go.SetActive(true);
        Assert.Equal(3, pool.count);
        for (int i = 0; i < 60; i++) world.Tick(1 / 60f); // one second at 15 per second
        // Rounding of sixty 1/60 s steps may leave the fifteenth streamed particle just short of
        // due, so 14 or 15 pass. The 10 s lifetime keeps the burst alive throughout.
        Assert.InRange(pool.count, 3 + 14, 3 + 15);
        int before = pool.count;
        e.emissionRate = 0;
        for (int i = 0; i < 30; i++) world.Tick(1 / 60f);
        Assert.Equal(before, pool.count);
        // A 20 s step exceeds the 10 s lifetime, so the whole pool expires at once.
        pool.Step(20f);
        Assert.Equal(0, pool.count);
        // Off and on again restarts with a burst.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(3, pool.count);
    }

    // Where nothing draws the pool is off: an emitter that plays and streams, and a direct burst, make no
    // particle; switched on again, the next burst counts.
    [Fact]
    public void DisabledPool_TakesNoParticles()
    {
        var world = new World();
        var pool = RenderScene.Of(world).particles;
        pool.enabled = false;
        var go = new GameObject("steam");
        var e = go.AddComponent<ParticleEmitter>();
        e.burstCount = 5;
        e.emissionRate = 30;
        e.Play();
        for (int i = 0; i < 60; i++) world.Tick(1 / 60f);
        pool.Burst(new ParticleBurst(ParticleStyle.Coin, Vector3.Zero, 4));
        Assert.Equal(0, pool.count);
        pool.enabled = true;
        pool.Burst(new ParticleBurst(ParticleStyle.Coin, Vector3.Zero, 4));
        Assert.Equal(4, pool.count);
    }

    [Fact]
    public void FullPool_ReplacesTheOldestParticle()
    {
        var pool = new ParticlePool(capacity: 4);
        pool.Burst(new ParticleBurst(ParticleStyle.Sparkle, Vector3.Zero, 4) { lifetime = 1 });
        // Ages the four sparkles to 0.5 of their 1 s lifetime: older than the newcomer, yet still
        // filling the pool.
        pool.Step(0.5f);
        pool.Burst(new ParticleBurst(ParticleStyle.Steam, new Vector3(9, 0, 0), 1) { lifetime = 1 });
        Assert.Equal(4, pool.count);
        int steam = 0;
        foreach (var p in pool.live) if (p.style == ParticleStyle.Steam) { steam++; Assert.Equal(0f, p.age); }
        Assert.Equal(1, steam);
    }

    [Fact]
    public void Effects_DoNotDrawFromTheGameRandomSource()
    {
        // Equal seeds give equal sequences, so one draw by the 50-particle burst from a.Random
        // would make the next values differ.
        var a = new World(seed: 7);
        var b = new World(seed: 7);
        Effects.Burst(a, new ParticleBurst(ParticleStyle.Confetti, Vector3.Zero, 50));
        Assert.Equal(b.Random.NextUInt(), a.Random.NextUInt());
    }
}

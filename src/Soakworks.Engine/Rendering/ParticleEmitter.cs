using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// A particle effect on an object: a burst when it plays and a steady stream at <see cref="emissionRate"/>
/// per second while it plays. Switching the object off and on again restarts it (with <see cref="playOnEnable"/>);
/// setting the rate to 0 stops the stream and lets emitted particles finish.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private float _debt;

    public ParticleStyle style = ParticleStyle.Sparkle;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int burstCount = 10;

    public bool playOnEnable = true;

    /// <summary>Stop by itself after this many seconds (0 = play until stopped).</summary>
    public float duration;

    /// <summary>Emit on unscaled time (UI-like effects that run while the game is paused).</summary>
    public bool unscaledTime;

    /// <summary>Start colour; default (alpha 0) uses the style's colour.</summary>
    public Color color;
    public float speed;
    public float size;
    public float lifetime;
    public float radius;

    /// <summary>Where particles start, relative to the object.</summary>
    public Vector3 localOffset;

    public bool isPlaying { get; private set; }
    public float playingTime { get; private set; }

    public void Play()
    {
        isPlaying = true;
        playingTime = 0;
        _debt = 0;
        Emit(burstCount);
    }

    public void Stop() => isPlaying = false;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var pool = RenderScene.Of(world).particles;
        if (!pool.enabled) return;
        var burst = new ParticleBurst(style, transform.TransformPoint(localOffset), count)
        {
            color = color, speed = speed, size = size, lifetime = lifetime, radius = radius,
        };
        pool.Burst(burst);
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => isPlaying = false;

    protected internal override void OnUpdate()
    {
        if (!isPlaying) return;
        float dt = unscaledTime ? world.Clock.unscaledDeltaTime : world.Clock.deltaTime;
        playingTime += dt;
        if (duration > 0 && playingTime >= duration)
        {
            isPlaying = false;
            return;
        }
        if (emissionRate <= 0) { _debt = 0; return; }
        _debt += emissionRate * dt;
        int n = (int)_debt;
        if (n > 0)
        {
            _debt -= n;
            Emit(n);
        }
    }
}

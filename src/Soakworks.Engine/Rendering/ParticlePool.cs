/*
 * Simulates short-lived visual particles in an array that is never resized. Burst fills slots from
 * the style's defaults and random variation, Step advances and compacts them once per time step,
 * and readers take the result through the live span or the indexer. The state they share is the
 * array and its count: slots below the count are live, and the rest hold stale data. Allocation
 * does not clear a slot, so Burst has to write every field of the particle.
 */
using System.Numerics;
using Soakworks.Engine.Randomness;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// Every live particle of a world in one fixed array: bursts add, <see cref="Step"/> moves and ages them.
/// When full, a new particle replaces the oldest. Visual noise comes from its own random source, so effects
/// never change the game's random sequence.
/// </summary>
public sealed class ParticlePool
{
    public const int DefaultCapacity = 2048;

    private readonly Particle[] _items;
    private readonly GameRandom _random = new(0x5EED);
    private int _count;

    /// <summary>
    /// At least one slot, because Allocate falls back to slot 0 when the pool is full.
    /// </summary>
    public ParticlePool(int capacity = DefaultCapacity) => _items = new Particle[Math.Max(1, capacity)];

    public int count => _count;
    public int capacity => _items.Length;

    /// <summary>Off where nothing draws (headless): bursts are dropped before any particle is made.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>
    /// Checked against the array length, not the count, so an index from count upward reads a stale
    /// slot.
    /// </summary>
    public ref readonly Particle this[int index] => ref _items[index];

    /// <summary>
    /// A view of the array itself, not a copy: a later Step or Burst changes what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> live => _items.AsSpan(0, _count);

    /// <summary>Start values of a style: colour, speed, size, lifetime, gravity, drag, growth.</summary>
    public static (Color color, float speed, float size, float lifetime, float gravity, float drag, float growth) Defaults(ParticleStyle style) => style switch
    {
        ParticleStyle.Coin => (Color.FromHex("#FFCF3F"), 4.5f, 0.28f, 1.0f, 14f, 0.5f, 0f),
        ParticleStyle.Sparkle => (Color.FromHex("#FFF6B0"), 3.0f, 0.18f, 0.7f, 0f, 3f, -0.8f),
        ParticleStyle.Steam => (Color.FromHex("#FFFFFFA0"), 0.6f, 0.32f, 1.8f, -0.8f, 1.2f, 0.6f),
        ParticleStyle.Confetti => (Color.FromHex("#FF8FB1"), 5.5f, 0.16f, 1.6f, 7f, 1.5f, 0f),
        ParticleStyle.Heart => (Color.FromHex("#FF6F91"), 1.2f, 0.3f, 1.3f, -1.5f, 1.5f, 0.2f),
        ParticleStyle.Bubble => (Color.FromHex("#E6F7FFC0"), 0.5f, 0.16f, 1.8f, -0.6f, 0.8f, 0.3f),
        _ => (Color.white, 1f, 0.2f, 1f, 0f, 0f, 0f),
    };

    private static readonly Color[] s_confetti =
    {
        Color.FromHex("#FF8FB1"), Color.FromHex("#FFD36E"), Color.FromHex("#7FD8BE"),
        Color.FromHex("#8EC5FF"), Color.FromHex("#C3A6FF"),
    };

    public void Burst(in ParticleBurst burst)
    {
        if (!enabled) return;
        var d = Defaults(burst.style);
        // Zero or negative overrides fall back to the style's value.
        float speed = burst.speed > 0 ? burst.speed : d.speed;
        float size = burst.size > 0 ? burst.size : d.size;
        float life = burst.lifetime > 0 ? burst.lifetime : d.lifetime;
        for (int i = 0; i < burst.count; i++)
        {
            ref var p = ref Allocate();
            var dir = Direction(burst.style);
            // X and Z are drawn separately, so starts fill a flat square reaching radius along
            // each axis, at the burst's height.
            var jitter = burst.radius > 0
                ? new Vector3(_random.Range(-1f, 1f), 0, _random.Range(-1f, 1f)) * burst.radius
                : Vector3.Zero;
            p.position = burst.position + jitter;
            p.velocity = dir * speed * _random.Range(0.6f, 1.15f);
            p.color = burst.color.a > 0 ? burst.color
                : burst.style == ParticleStyle.Confetti ? s_confetti[_random.Range(0, s_confetti.Length)] : d.color;
            p.size = size * _random.Range(0.75f, 1.25f);
            p.growth = d.growth;
            p.age = 0;
            p.lifetime = life * _random.Range(0.8f, 1.2f);
            p.gravity = d.gravity;
            p.drag = d.drag;
            p.rotation = _random.Range(0f, 360f);
            p.spin = _random.Range(-360f, 360f);
            p.style = burst.style;
        }
    }

    /// <summary>Moves and ages every particle; the dead ones are removed.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        // Survivors slide down over the dead in their existing order; w never passes i, so no
        // unread particle is overwritten.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _items[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity.Y -= p.gravity * dt;
            // Floored at 0 so a long step stops the particle instead of reversing it: drag 3 over
            // 0.5 s would give -0.5.
            p.velocity *= MathF.Max(0f, 1f - p.drag * dt);
            p.position += p.velocity * dt;
            // Coins bounce at height 0.05: falling at 2 becomes rising at 0.7, with sideways speed
            // halved. The downward test keeps a rising coin from being flipped back.
            if (p.style == ParticleStyle.Coin && p.position.Y < 0.05f && p.velocity.Y < 0)
            {
                p.position.Y = 0.05f;
                p.velocity = new Vector3(p.velocity.X * 0.5f, -p.velocity.Y * 0.35f, p.velocity.Z * 0.5f);
            }
            p.rotation += p.spin * dt;
            _items[w++] = p;
        }
        _count = w;
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Returns a reference into the array for the caller to fill.
    /// </summary>
    private ref Particle Allocate()
    {
        if (_count < _items.Length) return ref _items[_count++];
        // Full: replace the oldest.
        int oldest = 0;
        float best = -1;
        for (int i = 0; i < _count; i++)
        {
            // Oldest means the largest share of life used, not seconds: 0.6 of 0.7 s goes before
            // 0.9 of 1.8 s. Ties go to the lowest index.
            float a = _items[i].progress;
            if (a > best) { best = a; oldest = i; }
        }
        return ref _items[oldest];
    }

    private Vector3 Direction(ParticleStyle style)
    {
        float angle = _random.Range(0f, MathF.Tau);
        switch (style)
        {
            case ParticleStyle.Steam:
            case ParticleStyle.Bubble:
            case ParticleStyle.Heart:
            {
                float r = _random.Range(0f, 0.35f);
                // A narrow upward cone, at most about 19 degrees from vertical.
                return Vector3.Normalize(new Vector3(MathF.Cos(angle) * r, 1f, MathF.Sin(angle) * r));
            }
            case ParticleStyle.Sparkle:
            {
                float y = _random.Range(-0.2f, 1f);
                // Radius that keeps the direction at unit length: y 0.6 gives r 0.8.
                float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
                return new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
            }
            default:
            {
                float r = _random.Range(0.2f, 0.55f);
                return Vector3.Normalize(new Vector3(MathF.Cos(angle) * r, 1f, MathF.Sin(angle) * r));
            }
        }
    }
}

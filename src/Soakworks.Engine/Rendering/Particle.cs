using System.Numerics;

namespace Soakworks.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    /// <summary>How much the size changes per second of life, as a fraction of the start size.</summary>
    public float growth;
    public float age;
    public float lifetime;
    public float gravity;
    public float drag;
    public float rotation;
    public float spin;
    public ParticleStyle style;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float progress => lifetime <= 0 ? 1f : age / lifetime;
}

using System.Numerics;

namespace Soakworks.Engine.Rendering;

/// <summary>How a burst of particles starts. Unset fields (0) take the style's defaults.</summary>
public struct ParticleBurst
{
    public ParticleStyle style;
    public Vector3 position;
    public int count;
    /// <summary>Start colour; default (alpha 0) uses the style's colour.</summary>
    public Color color;
    public float speed;
    public float size;
    public float lifetime;
    /// <summary>Particles start anywhere within this radius of the position.</summary>
    public float radius;

    public ParticleBurst(ParticleStyle style, Vector3 position, int count)
    {
        this = default;
        this.style = style;
        this.position = position;
        this.count = count;
    }
}

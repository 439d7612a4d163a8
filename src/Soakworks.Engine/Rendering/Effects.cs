using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>Fire-and-forget particle bursts for game code: <c>Effects.Burst(ParticleStyle.Coin, pos, 8)</c>.</summary>
public static class Effects
{
    /// <summary>Bursts in the current world; does nothing when there is none.</summary>
    public static void Burst(ParticleStyle style, Vector3 position, int count, Color color = default)
    {
        if (World.Current is { } w) Burst(w, new ParticleBurst(style, position, count) { color = color });
    }

    public static void Burst(World world, in ParticleBurst burst) => RenderScene.Of(world).particles.Burst(burst);
}

namespace Soakworks.Engine.Rendering;

/// <summary>The looks of particles; each has its own default motion (see <see cref="ParticlePool.Defaults"/>).</summary>
public enum ParticleStyle
{
    /// <summary>Gold coins that pop up and fall.</summary>
    Coin,
    /// <summary>Small bright stars that burst out and fade.</summary>
    Sparkle,
    /// <summary>Soft white puffs that rise and grow (baths, saunas).</summary>
    Steam,
    /// <summary>Coloured flakes for unlocks and rewards.</summary>
    Confetti,
    /// <summary>Pink hearts that float up (a happy customer).</summary>
    Heart,
    /// <summary>Pale bubbles that rise slowly (water).</summary>
    Bubble,
}

using Soakworks.Engine.Core;

namespace Soakworks.Game.Seam;

/// <summary>
/// What timed effects change for the core of the game, per world: the player's speed and capacity, the
/// customers' speed, the facilities' money slots. Whoever runs an effect sets these and raises
/// <see cref="PropEffectStarted"/>/<see cref="PropEffectEnded"/>; the player, customers and facilities read
/// them when they apply their values, and know nothing of the effects themselves.
/// </summary>
public sealed class Boosts
{
    /// <summary>Added to the player's speed; above 0 the speed trail shows.</summary>
    public float playerSpeedBonus;

    /// <summary>Added to what the player can carry.</summary>
    public int playerCarryBonus;

    /// <summary>Every customer walks at this speed; 0 keeps their own.</summary>
    public float customerSpeed;

    /// <summary>Facilities may hold twice as many money stacks.</summary>
    public bool doubleMoneySlots;

    /// <summary>Every finished use leaves a second stack.</summary>
    public bool extraMoneyStack;

    public static Boosts Of(World world) => world.Instances.GetOrAdd(static _ => new Boosts(), world);
}

using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters;

/// <summary>
/// Base of every walking figure (player, customers, waiters): what it is, what it is busy with, and the carry
/// slots supplies are stacked on. Items are added by racks and taken from the end of <see cref="handItemList"/>
/// by facilities (last picked up, first delivered); the item picked up as the n-th sits on <c>handPoints[n]</c>.
/// </summary>
public class Character : Component
{
    public CharacterType characterType;

    /// <summary>What the figure is busy with; only the player uses it.</summary>
    public CharacterState characterState;

    /// <summary>How many supply items the figure carries at once.</summary>
    public int maxItemCount;

    /// <summary>The figure's number (for waiters, the key of their hire state).</summary>
    public int characterNum;

    /// <summary>Carry slots, bottom to top.</summary>
    public Transform[] handPoints = [];

    /// <summary>The carried items in pick-up order.</summary>
    public List<GameObject> handItemList = new();

    /// <summary>The figure's animation parameters (none for a bare figure).</summary>
    public AnimatorParameters? animator;

    /// <summary>Refreshes the carry animation after <see cref="handItemList"/> changed; customers do not carry.</summary>
    public virtual void UpdateCarryState()
    {
    }
}

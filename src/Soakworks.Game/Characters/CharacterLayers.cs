using Soakworks.Engine.Physics;

namespace Soakworks.Game.Characters;

/// <summary>
/// The physics layers of the figures. Customers walk on <see cref="Customer"/>; a customer the player must not
/// touch again (a leaving or a found scene-event customer) moves to <see cref="CustomerPassing"/>, which the
/// player's layer does not meet.
/// </summary>
public static class CharacterLayers
{
    public const int Customer = 8;
    public const int CustomerPassing = 9;
    public const int Player = 10;

    /// <summary>Writes the collision settings of these layers (idempotent).</summary>
    public static void Configure(PhysicsWorld physics)
    {
        physics.SetLayerCollision(CustomerPassing, Player, false);
    }
}

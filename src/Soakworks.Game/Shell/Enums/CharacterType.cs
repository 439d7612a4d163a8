namespace Soakworks.Game.Shell;

/// <summary>Who a character is. The numbers are fixed: saves, keys and tables use them.</summary>
public enum CharacterType
{
    Player = 0,
    Customer = 1,
    Waiter = 2,
}

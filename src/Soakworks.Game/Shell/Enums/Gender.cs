namespace Soakworks.Game.Shell;

/// <summary>A customer's gender; on a facility it restricts the customers it draws (None takes either). The numbers are fixed: saves, keys and tables use them.</summary>
public enum Gender
{
    None = 0,
    Male = 1,
    Female = 2,
}

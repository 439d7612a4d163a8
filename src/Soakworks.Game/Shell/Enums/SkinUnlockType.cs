namespace Soakworks.Game.Shell;

/// <summary>How a skin is obtained. The numbers are fixed: saves, keys and tables use them.</summary>
public enum SkinUnlockType
{
    AD = 0,
    Buy = 1,
    Gashapon = 2,
}

namespace Soakworks.Game.Shell;

/// <summary>What a capsule prize is. The numbers are fixed: saves, keys and tables use them.</summary>
public enum RewardType
{
    Money = 0,
    Skin = 1,
}

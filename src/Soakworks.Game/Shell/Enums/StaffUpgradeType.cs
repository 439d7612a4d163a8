namespace Soakworks.Game.Shell;

/// <summary>What a staff upgrade raises. The numbers are fixed: saves, keys and tables use them.</summary>
public enum StaffUpgradeType
{
    PlayerSpeed = 0,
    PlayerCarry = 1,
    PlayerCollect = 2,
    WaiterSpeed = 3,
    WaiterCarry = 4,
    WaiterCollect = 5,
}

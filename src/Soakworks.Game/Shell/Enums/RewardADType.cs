namespace Soakworks.Game.Shell;

/// <summary>What a rewarded advertisement is watched for. The numbers are fixed: saves, keys and tables use them.</summary>
public enum RewardADType
{
    Replenish = 0,
    SkipTask = 1,
    GashaponRedraw = 2,
    DiscountUpgrade = 3,
    Prop = 4,
    Investor = 5,
    UnlockSkin = 6,
}

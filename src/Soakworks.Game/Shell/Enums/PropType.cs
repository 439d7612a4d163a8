namespace Soakworks.Game.Shell;

/// <summary>The timed power-ups that appear on the floor. The numbers are fixed: saves, keys and tables use them.</summary>
public enum PropType
{
    FourleafClover = 0,
    RunningShoes = 1,
    VacuumCleaner = 2,
    DiscountCoupon = 3,
    CannedSpinach = 4,
    Safe = 5,
}

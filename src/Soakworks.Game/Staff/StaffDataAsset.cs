namespace Soakworks.Game.Staff;

/// <summary>
/// The data asset of the player ("CharacterData/PlayerData") or of the waiters ("CharacterData/WaiterData"):
/// the staff record's three levels, which are always replaced by the saved levels (or 1) at load, the values
/// per level (index = level, index 0 unused), the price of each step (index = level − 1) and, for the waiters,
/// the hire price per waiter number. A map's tuning tables may replace any table.
/// </summary>
public sealed class StaffDataAsset
{
    public int speedLevel = 1;
    public int carryLevel = 1;
    public int collectLevel = 1;
    public float[]? speedValue;
    public int[]? carryValue;
    public float[]? collectValue;
    public int[]? speedPrices;
    public int[]? carryPrices;
    public int[]? collectPrices;
    public int[]? hirePrices;
}

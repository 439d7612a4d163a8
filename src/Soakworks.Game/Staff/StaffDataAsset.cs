namespace Soakworks.Game.Staff;

/// <summary>
/// The data asset of the player ("CharacterData/PlayerData") or of the waiters ("CharacterData/WaiterData"):
/// the staff record's three levels, which are always replaced by the saved levels (or 1) at load, and the
/// built-in values per level (index = level, index 0 unused) that a map's tuning tables may replace.
/// </summary>
public sealed class StaffDataAsset
{
    public int speedLevel = 1;
    public int carryLevel = 1;
    public int collectLevel = 1;
    public float[]? speedValue;
    public int[]? carryValue;
    public float[]? collectValue;
}

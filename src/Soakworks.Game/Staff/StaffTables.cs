namespace Soakworks.Game.Staff;

/// <summary>
/// The built-in staff values per level (index = level, index 0 unused) and prices of each step (index = level − 1),
/// used when the data assets "CharacterData/PlayerData" and "CharacterData/WaiterData" are missing or broken; a
/// map's tuning tables of the same names replace either. A level past the end of a table reads its last value.
/// </summary>
public static class StaffTables
{
    public static readonly float[] PlayerSpeed = [5f, 5f, 5.25f, 5.5f, 5.75f, 6f, 6.25f, 6.5f, 6.75f, 7f, 7.25f, 7.5f, 7.75f];
    public static readonly int[] PlayerCarry = Enumerable.Range(0, 26).Select(static l => l == 0 ? 4 : 3 + l).ToArray();
    public static readonly float[] PlayerCollect = [0.5f, 0.5f, 0.4f, 0.32f, 0.25f, 0.2f];
    public static readonly float[] WaiterSpeed = [3.5f, 3.5f, 3.9f, 4.3f, 4.7f, 5.1f];
    public static readonly int[] WaiterCarry = [3, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
    public static readonly float[] WaiterCollect = [0.8f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f];

    // Early steps cost about a minute or two of the first facilities' takings; the last ones sit beside the
    // dearest facilities, so the player keeps choosing between a new room and a faster crew.
    public static readonly int[] PlayerSpeedPrices = [60, 100, 150, 220, 300, 400, 520, 660, 820, 1000, 1200];
    public static readonly int[] PlayerCarryPrices =
        [50, 80, 120, 160, 200, 250, 300, 360, 420, 480, 550, 620, 700, 780, 860, 950, 1040, 1140, 1240, 1350, 1460, 1580, 1700, 1830];
    public static readonly int[] PlayerCollectPrices = [120, 300, 600, 1000];
    public static readonly int[] WaiterSpeedPrices = [200, 450, 800, 1300];
    public static readonly int[] WaiterCarryPrices = [150, 250, 380, 520, 700, 900, 1150, 1400, 1700];
    public static readonly int[] WaiterCollectPrices = [200, 450, 800, 1300];

    /// <summary>Hire price per waiter number.</summary>
    public static readonly int[] WaiterHirePrices = [300, 1200, 2500];

    public static T At<T>(T[] table, int level) => table.Length == 0 ? default! : table[Math.Clamp(level, 0, table.Length - 1)];
}

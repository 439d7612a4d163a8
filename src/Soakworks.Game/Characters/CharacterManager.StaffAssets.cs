using Soakworks.Engine.Diagnostics;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Characters;

public sealed partial class CharacterManager
{
    /// <summary>
    /// The value tables from "CharacterData/PlayerData" and "CharacterData/WaiterData" (the map's tuning tables
    /// still replace them afterwards). A table that is missing, too short for the maximum level, or holds a
    /// value that is not a positive number keeps the built-in table, with one warning naming file and field.
    /// The assets' levels are not used: the saved levels (or 1) always are.
    /// </summary>
    private void LoadStaffTables()
    {
        var player = LoadStaffAsset(DataAssets.PlayerData, StaffTables.PlayerSpeed, StaffTables.PlayerCarry, StaffTables.PlayerCollect,
            StaffUpgradeType.PlayerSpeed, StaffUpgradeType.PlayerCarry, StaffUpgradeType.PlayerCollect);
        playerSpeedValue = player.speedValue!;
        playerCarryValue = player.carryValue!;
        playerCollectValue = player.collectValue!;
        playerSpeedUpgradePrices = player.speedPrices!;
        playerCarryUpgradePrices = player.carryPrices!;
        playerCollectUpgradePrices = player.collectPrices!;

        var waiter = LoadStaffAsset(DataAssets.WaiterData, StaffTables.WaiterSpeed, StaffTables.WaiterCarry, StaffTables.WaiterCollect,
            StaffUpgradeType.WaiterSpeed, StaffUpgradeType.WaiterCarry, StaffUpgradeType.WaiterCollect);
        waiterSpeedValue = waiter.speedValue!;
        waiterCarryValue = waiter.carryValue!;
        waiterCollectValue = waiter.collectValue!;
        waiterSpeedUpgradePrices = waiter.speedPrices!;
        waiterCarryUpgradePrices = waiter.carryPrices!;
        waiterCollectUpgradePrices = waiter.collectPrices!;
        if (waiter.hirePrices != null) waiterHirePrices = waiter.hirePrices;
    }

    private StaffDataAsset LoadStaffAsset(string name, float[] speed, int[] carry, float[] collect,
        StaffUpgradeType speedType, StaffUpgradeType carryType, StaffUpgradeType collectType)
    {
        bool waiters = speedType == StaffUpgradeType.WaiterSpeed;
        int[] speedPrices = waiters ? StaffTables.WaiterSpeedPrices : StaffTables.PlayerSpeedPrices;
        int[] carryPrices = waiters ? StaffTables.WaiterCarryPrices : StaffTables.PlayerCarryPrices;
        int[] collectPrices = waiters ? StaffTables.WaiterCollectPrices : StaffTables.PlayerCollectPrices;
        return DataAssets.Load(world, name, CharacterRecords.Default.StaffDataAsset, Defaults, Check);

        StaffDataAsset Defaults() => new()
        {
            speedValue = speed, carryValue = carry, collectValue = collect,
            speedPrices = speedPrices, carryPrices = carryPrices, collectPrices = collectPrices,
            hirePrices = waiters ? StaffTables.WaiterHirePrices : null,
        };

        void Check(StaffDataAsset asset)
        {
            string? problem = null;
            asset.speedValue = Table(asset.speedValue, nameof(StaffDataAsset.speedValue), staffUpgradeMaxLevel[speedType], speed, ref problem);
            asset.carryValue = Table(asset.carryValue, nameof(StaffDataAsset.carryValue), staffUpgradeMaxLevel[carryType], carry, ref problem);
            asset.collectValue = Table(asset.collectValue, nameof(StaffDataAsset.collectValue), staffUpgradeMaxLevel[collectType], collect, ref problem);
            asset.speedPrices = Prices(asset.speedPrices, nameof(StaffDataAsset.speedPrices), staffUpgradeMaxLevel[speedType], speedPrices, ref problem);
            asset.carryPrices = Prices(asset.carryPrices, nameof(StaffDataAsset.carryPrices), staffUpgradeMaxLevel[carryType], carryPrices, ref problem);
            asset.collectPrices = Prices(asset.collectPrices, nameof(StaffDataAsset.collectPrices), staffUpgradeMaxLevel[collectType], collectPrices, ref problem);
            if (waiters) asset.hirePrices = Prices(asset.hirePrices, nameof(StaffDataAsset.hirePrices), 1, StaffTables.WaiterHirePrices, ref problem);
            if (problem != null)
                Log.Warning($"Data asset {DataAssets.FileOf(world, name)}: {problem}; the built-in values are used for it.");
        }
    }

    /// <summary>The table if it has an entry at every index up to <paramref name="maxLevel"/> and a positive,
    /// finite value at every level (index 0 is unused), else <paramref name="builtIn"/> (and the fault added to
    /// <paramref name="problem"/>).</summary>
    private static T[] Table<T>(T[]? table, string field, int maxLevel, T[] builtIn, ref string? problem)
        where T : struct, System.Numerics.INumber<T>
    {
        string? why = null;
        if (table == null) why = "missing";
        else if (table.Length < maxLevel + 1) why = $"{table.Length} values, expected one per level 0 to {maxLevel} ({maxLevel + 1})";
        else
        {
            for (int i = 1; i < table.Length; i++)
            {
                if (T.IsFinite(table[i]) && table[i] > T.Zero) continue;
                why = $"value {table[i]} at level {i} is not a positive number";
                break;
            }
        }
        if (why == null) return table!;
        problem = (problem == null ? "" : problem + ", ") + "field '" + field + "': " + why;
        return builtIn;
    }

    /// <summary>A price table with a step for every level below <paramref name="maxLevel"/> (index = level − 1),
    /// none negative, else <paramref name="builtIn"/> (and the fault added to <paramref name="problem"/>). An asset
    /// without the table keeps the built-in prices quietly: older assets hold only the values.</summary>
    private static int[] Prices(int[]? table, string field, int maxLevel, int[] builtIn, ref string? problem)
    {
        if (table == null) return builtIn;
        string? why = null;
        int needed = Math.Max(1, maxLevel - 1);
        if (table.Length < needed) why = $"{table.Length} prices, expected one per step ({needed})";
        else
        {
            for (int i = 0; i < table.Length; i++)
            {
                if (table[i] >= 0) continue;
                why = $"price {table[i]} at index {i} is negative";
                break;
            }
        }
        if (why == null) return table!;
        problem = (problem == null ? "" : problem + ", ") + "field '" + field + "': " + why;
        return builtIn;
    }
}

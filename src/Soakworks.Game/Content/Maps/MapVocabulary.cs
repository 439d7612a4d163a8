namespace Soakworks.Game.Content.Maps;

/// <summary>
/// The point groups and tuning tables a map file may hold. A name that is not listed here is a typo and stops
/// the load. Features add their own entries here (one line each) or call the Register methods at start-up.
/// </summary>
public static class MapVocabulary
{
    private static readonly Dictionary<string, PointKind> s_points = new(StringComparer.Ordinal)
    {
        ["PlayerStart"] = PointKind.Single,
        ["SpawnPoints"] = PointKind.List,
        ["ExitPoints"] = PointKind.List,
        ["CarPoints"] = PointKind.List,
        ["PropPoints"] = PointKind.List,
        // Scene events: where the asking customer stands, where a lost friend sits, where an item can lie.
        ["FindCustomerPoints"] = PointKind.List,
        ["LostCustomerPoints"] = PointKind.List,
        ["LostItemPoints"] = PointKind.List,
    };

    private static readonly Dictionary<string, FieldKind> s_tuning = new(StringComparer.Ordinal)
    {
        // Staff levels: values indexed by level, prices of the step from level L at index L − 1.
        ["playerSpeedValue"] = FieldKind.FloatList,
        ["playerCarryValue"] = FieldKind.IntList,
        ["playerCollectValue"] = FieldKind.FloatList,
        ["waiterSpeedValue"] = FieldKind.FloatList,
        ["waiterCarryValue"] = FieldKind.IntList,
        ["waiterCollectValue"] = FieldKind.FloatList,
        ["playerSpeedUpgradePrices"] = FieldKind.IntList,
        ["playerCarryUpgradePrices"] = FieldKind.IntList,
        ["playerCollectUpgradePrices"] = FieldKind.IntList,
        ["waiterSpeedUpgradePrices"] = FieldKind.IntList,
        ["waiterCarryUpgradePrices"] = FieldKind.IntList,
        ["waiterCollectUpgradePrices"] = FieldKind.IntList,
        ["waiterHirePrices"] = FieldKind.IntList,
    };

    private static readonly object s_lock = new();

    public static bool TryGetPointKind(string group, out PointKind kind)
    {
        lock (s_lock) return s_points.TryGetValue(group, out kind);
    }

    public static bool TryGetTuningKind(string table, out FieldKind kind)
    {
        lock (s_lock) return s_tuning.TryGetValue(table, out kind);
    }

    public static void RegisterPoints(string group, PointKind kind)
    {
        lock (s_lock) s_points[group] = kind;
    }

    public static void RegisterTuning(string table, FieldKind kind)
    {
        lock (s_lock) s_tuning[table] = kind;
    }

    public static IReadOnlyList<string> PointGroups
    {
        get { lock (s_lock) return s_points.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public static IReadOnlyList<string> TuningTables
    {
        get { lock (s_lock) return s_tuning.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }
}

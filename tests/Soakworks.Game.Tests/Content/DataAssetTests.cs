/*
 * Checks how facility, area and staff records are read from JSON assets, and which source wins
 * when the asset, the map, the save and the built-in tables disagree. Some tests read the shipped
 * assets; others write their own files into a temporary root and point the world's AssetLoader at
 * it before loading a map. Warnings are read from the shared recent log, so it is cleared just
 * before the load under test. Facility and area values come from the map or the save, while staff
 * tables come from the asset unless the map's tuning replaces them.
 */
using Soakworks.Engine.Assets;
using Soakworks.Engine.Diagnostics;
using Soakworks.Game.Characters;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;
using Soakworks.Game.Tests.Facilities;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Content;

/// <summary>The records loaded by path from assets/data: the shipped files, and broken ones.</summary>
public sealed class DataAssetTests : IDisposable
{
    /// <summary>
    /// Stands in for the assets root. xUnit creates a new instance of the class for each test case,
    /// so no case sees another's files.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("soakworks-data").FullName;

    public void Dispose()
    {
        Directory.Delete(_temp, recursive: true);
    }

    private static string ShippedRoot => AssetLoader.FindAssetsRoot() ?? throw new InvalidOperationException("assets/ not found");

    /// <summary>
    /// Puts one asset under the temporary root; null text means that the file must be absent. The
    /// folder is created first in both cases, because names hold a subfolder and File.Delete throws
    /// when the folder does not exist.
    /// </summary>
    private void Write(string name, string? text)
    {
        var file = Path.Combine(_temp, "data", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);
    }

    private static List<string> AssetWarnings() => Log.Recent.Where(m => m.Contains("Data asset", StringComparison.Ordinal)).ToList();

    // ---- the shipped maps ----

    /// <summary>Loads a shipped map with every area open (so all content is created), on the shipped assets.</summary>
    private static (List<Facility> facilities, List<Area> areas) LoadShippedMapOpen(GameTestWorld t, string map)
    {
        // The map is parsed once and instantiated twice: the first load only finds the areas and
        // their save keys, the second starts with all of them saved as open.
        var file = Path.Combine(ShippedRoot, "maps", map + ".json");
        var definition = MapLoader.Parse("maps/" + map + ".json", File.ReadAllText(file), map);
        t.world.Services.Set(new AssetLoader(ShippedRoot));
        t.Load(map, _ => MapLoader.Instantiate(definition));
        t.Frames(1);
        var areas = t.world.FindObjectsOfType<Area>(includeInactive: true);
        // State 1 is Unlock. It has to be saved before the second load, which reads it back.
        foreach (var a in areas) SceneData.SetString(a.saveKey, """{"areaState":1,"needMoney":0}""");
        // Drops the first load's messages, so the caller sees only warnings from the load with
        // everything open and from its own reads.
        Log.ClearRecent();
        t.Load(map, _ => MapLoader.Instantiate(definition));
        t.Frames(2);
        return (t.world.FindObjectsOfType<Facility>(includeInactive: true).ToList(), t.world.FindObjectsOfType<Area>(includeInactive: true).ToList());
    }

    [Theory]
    [InlineData("Scene1", "FacilityData/PrivateCinemaData1", "AreaData/FloorData3")]
    [InlineData("Scene2", null, null)]
    public void EveryFacilityAndAreaOfAShippedMapHasItsAssetAndItParses(string map, string? someFacility, string? someArea)
    {
        using var t = new GameTestWorld(sceneID: map);
        var (facilities, areas) = LoadShippedMapOpen(t, map);

        var loader = new AssetLoader(ShippedRoot);
        var names = new List<string>();
        foreach (var f in facilities) names.Add(DataAssets.Facility(f.facilityType, f.facilityNum));
        foreach (var a in areas) names.Add(DataAssets.Area(a.areaType, a.areaNum));
        foreach (var name in names)
        {
            // The folder in the name decides the record type, as the two kinds of asset have
            // different fields.
            if (name.StartsWith("FacilityData/", StringComparison.Ordinal)) loader.Read(name, FacilityRecords.Default.FacilityData);
            else loader.Read(name, FacilityRecords.Default.AreaData);
        }
        // A known name proves that the lists were really filled; without it, a map that created
        // nothing would pass. A null skips the check.
        if (someFacility != null) Assert.Contains(someFacility, names);
        if (someArea != null) Assert.Contains(someArea, names);
        Assert.Empty(AssetWarnings());
        // Loaded from the asset, the records still hold the map's values: every area is open as saved, and a
        // facility never opened yet is locked at its full price.
        Assert.All(areas, a => Assert.Equal(AreaState.Unlock, a.areaData.areaState));
        Assert.All(facilities.Where(f => f.unlockType == AreaUnlockType.NeedBuild),
            f => Assert.Equal((AreaState.Lock, f.unlockPrice), (f.facilityData.facilityState, f.facilityData.needMoney)));
    }

    // ---- facility and area assets: values of their own never count; a broken one warns ----

    private const string SmallMap = """
        {
          "areas": [ { "areaType": "Floor", "number": 1, "price": 100 } ],
          "objects": [ { "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 60, "requestStuffCount": 2, "position": [6, 0, 0] } ]
        }
        """;

    [Theory]
    [InlineData("""{"facilityState":0,"needStuff":0,"needMoney":0,"moneyObjStates":[]}""", """{"areaState":0,"needMoney":0}""", null)]
    [InlineData("""{"facilityState":1,"needStuff":9,"needMoney":5,"moneyObjStates":[true,true]}""", """{"areaState":1,"needMoney":5}""", null)]
    [InlineData("""{"facilityState":0,"needStuff":0,""", """{"areaState":0,""", "ends too early")]
    [InlineData("""{"facilityState":0,"needStuff":0,"needMoney":"lots","moneyObjStates":[]}""", """{"areaState":0,"needMoney":"lots"}""", "field 'needMoney'")]
    [InlineData("""[]""", """7""", "")]
    [InlineData(null, null, "missing")]
    public void FacilityAndAreaAssets_NeverGiveTheirOwnValues_AndABrokenOneWarnsNamingTheFile(string? facilityJson, string? areaJson, string? fault)
    {
        Write("FacilityData/SpaData1", facilityJson);
        Write("AreaData/FloorData1", areaJson);
        // The staff files are copied from the shipped ones, so a warning can come only from the
        // facility or area file and the count of 2 below holds.
        foreach (var staff in new[] { DataAssets.PlayerData, DataAssets.WaiterData })
            Write(staff, File.ReadAllText(new AssetLoader(ShippedRoot).PathOf(staff)));
        using var rig = new FacilityRig();
        rig.world.Services.Set(new AssetLoader(_temp));
        Log.ClearRecent();
        rig.Load(SmallMap);

        var spa = rig.Facility("Spa");
        var floor = rig.Area("Floor1");
        // These are the map's numbers: price 60 and 2 requested items. In the row whose asset says
        // state 1, needStuff 9 and needMoney 5, none of the three may come through.
        Assert.Equal((AreaState.Lock, 2, 60), (spa.facilityData.facilityState, spa.facilityData.needStuff, spa.facilityData.needMoney));
        // The list's length follows from baseMoneyObjCount, and all entries start false, so the
        // two true values in one of the assets must not appear.
        Assert.Equal(2 * spa.baseMoneyObjCount, spa.facilityData.moneyObjStates.Count);
        Assert.DoesNotContain(true, spa.facilityData.moneyObjStates);
        Assert.Equal((AreaState.Lock, 100), (floor.areaData.areaState, floor.areaData.needMoney));

        var warnings = AssetWarnings();
        if (fault == null) Assert.Empty(warnings);
        else
        {
            Assert.Equal(2, warnings.Count);   // one per file
            Assert.Contains(warnings, w => w.Contains(Path.Combine("FacilityData", "SpaData1.json"), StringComparison.Ordinal));
            Assert.Contains(warnings, w => w.Contains(Path.Combine("AreaData", "FloorData1.json"), StringComparison.Ordinal));
            Assert.All(warnings, w => Assert.Contains(fault, w, StringComparison.Ordinal));
        }

        // A restart takes the saved values, not the asset's.
        spa.facilityData.needMoney = 7;
        // 7 and 3 occur neither in the map (60 and 100) nor in the assets above, so after the
        // reload they can only have come from the save.
        spa.SaveFacilityData();
        floor.areaData.needMoney = 3;
        floor.SaveAreaData();
        rig.Load(SmallMap);
        Assert.Equal(7, rig.Facility("Spa").facilityData.needMoney);
        Assert.Equal(3, rig.Area("Floor1").areaData.needMoney);
    }

    // ---- the staff assets ----

    private static CharacterManager LoadManager(GameTestWorld t, AssetLoader? loader, string tuning = "{}")
    {
        // A null loader leaves the world's own in place. The service has to be set before the
        // load, because the manager reads its tables from it. The tuning is pasted into the map
        // text as it is, so it must be valid JSON.
        if (loader != null) t.world.Services.Set(loader);
        var map = MapLoader.Parse("maps/Test.json", "{ \"objects\": [ { \"prefab\": \"CharacterManager\", \"pathGraph\": false } ], \"tuning\": " + tuning + " }", "Scene1");
        t.Load("Scene1", _ => MapLoader.Instantiate(map));
        t.Frames(1);
        return CharacterManager.Instance!;
    }

    [Fact]
    public void TheShippedStaffAssetsHoldTheValuesTheGameUsedBefore()
    {
        var loader = new AssetLoader(ShippedRoot);
        var player = loader.Read(DataAssets.PlayerData, CharacterRecords.Default.StaffDataAsset);
        var waiter = loader.Read(DataAssets.WaiterData, CharacterRecords.Default.StaffDataAsset);
        Assert.Equal((1, 1, 1), (player.speedLevel, player.carryLevel, player.collectLevel));
        Assert.Equal((1, 1, 1), (waiter.speedLevel, waiter.carryLevel, waiter.collectLevel));
        Assert.Equal(StaffTables.PlayerSpeed, player.speedValue);
        Assert.Equal(StaffTables.PlayerCarry, player.carryValue);
        Assert.Equal(StaffTables.PlayerCollect, player.collectValue);
        Assert.Equal(StaffTables.WaiterSpeed, waiter.speedValue);
        Assert.Equal(StaffTables.WaiterCarry, waiter.carryValue);
        Assert.Equal(StaffTables.WaiterCollect, waiter.collectValue);

        using var t = new GameTestWorld();
        Log.ClearRecent();
        var cm = LoadManager(t, loader);
        Assert.Empty(AssetWarnings());
        // File and built-in table hold equal numbers, so comparing values cannot tell which one is
        // in use; only the array's identity can.
        Assert.NotSame(StaffTables.PlayerSpeed, cm.playerSpeedValue);   // read from the file, not the built-in table
        Assert.NotSame(StaffTables.WaiterCarry, cm.waiterCarryValue);
        Assert.Equal((5f, 4, 0.5f), (cm.PlayerSpeedValue(), cm.PlayerCarryValue(), cm.PlayerCollectValue()));
        Assert.Equal((3.5f, 3, 0.8f), (cm.waiterSpeed, cm.waiterCarryCount, cm.waiterCollectDur));
    }

    /// <summary>
    /// Builds a staff asset whose values differ from the built-in ones: speed 9, capacity 50,
    /// collect time 0.1. An empty speed or carry leaves that field out altogether. The default
    /// levels 7, 7 and 3 are not the starting level 1, so a level taken from the asset would show.
    /// </summary>
    private static string StaffJson(string speed = "[0, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9]",
        string carry = "[0, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50]",
        string collect = "[0.1, 0.1, 0.1, 0.1, 0.1, 0.1]", string levels = "\"speedLevel\": 7, \"carryLevel\": 7, \"collectLevel\": 3") =>
        "{ " + levels + (speed.Length > 0 ? ", \"speedValue\": " + speed : "") + (carry.Length > 0 ? ", \"carryValue\": " + carry : "")
        + ", \"collectValue\": " + collect + " }";

    [Fact]
    public void TheStaffTablesComeFromTheAsset_TheMapsTuningStillWins_AndTheAssetsLevelsNeverCount()
    {
        Write(DataAssets.PlayerData, StaffJson());
        // The waiter has shorter tables than the player, with speeds for levels 0 to 5 and
        // capacities for 0 to 10.
        Write(DataAssets.WaiterData, StaffJson(speed: "[0, 4, 4, 4, 4, 4]", carry: "[0, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8]"));
        using (var t = new GameTestWorld())
        {
            var cm = LoadManager(t, new AssetLoader(_temp));
            Assert.Equal((1, 1, 1), (cm.playerData.speedLevel, cm.playerData.carryLevel, cm.playerData.collectLevel));
            // Tables are indexed by level with an unused entry at 0, so level 1 reads the second
            // number: 9, 50 and 0.1.
            Assert.Equal((9f, 50, 0.1f), (cm.PlayerSpeedValue(), cm.PlayerCarryValue(), cm.PlayerCollectValue()));
            Assert.Equal((4f, 8, 0.1f), (cm.waiterSpeed, cm.waiterCarryCount, cm.waiterCollectDur));
        }
        using (var t = new GameTestWorld())
        {
            SceneData.SetString(SaveKeys.Map.Player, """{"speedLevel":2,"carryLevel":3,"collectLevel":1}""");
            var cm = LoadManager(t, new AssetLoader(_temp), """{ "playerSpeedValue": [0, 5, 6.5], "waiterCarryValue": [0, 2, 3] }""");
            Assert.Equal((2, 3, 1), (cm.playerData.speedLevel, cm.playerData.carryLevel, cm.playerData.collectLevel));
            // Tuning replaces single tables, not the whole record: speed level 2 reads 6.5 from
            // the tuned [0, 5, 6.5], while carry level 3 still reads 50 from the asset. For the
            // waiter it is the other way round, with speed 4 from the asset and capacity 2 from
            // the tuning.
            Assert.Equal((6.5f, 50), (cm.PlayerSpeedValue(), cm.PlayerCarryValue()));
            Assert.Equal((4f, 2), (cm.waiterSpeed, cm.waiterCarryCount));
        }
    }

    /// <summary>
    /// The expected numbers show how far each fault reaches. Text that cannot be read as a record
    /// loses the whole asset, giving the built-in 5 and 4. A single missing, short or out-of-range
    /// table loses only itself: a bad speed gives 5 and 50, a bad carry 9 and 4.
    /// </summary>
    public static TheoryData<string?, string, float, int> BrokenStaffAssets => new()
    {
        // text of PlayerData, what the warning says, the player's speed and capacity at level 1 afterwards
        { "{ \"speedLevel\": 1, ", "ends too early", 5f, 4 },
        { "", "the text is empty", 5f, 4 },
        { "[1, 2]", "PlayerData.json", 5f, 4 },
        { StaffJson(speed: "\"fast\""), "field 'speedValue'", 5f, 4 },
        { StaffJson(levels: "\"speedLevel\": \"one\""), "field 'speedLevel'", 5f, 4 },
        { StaffJson(speed: ""), "field 'speedValue': missing", 5f, 50 },
        { StaffJson(speed: "[0, 9, 9]"), "field 'speedValue': 3 values, expected one per level 0 to 12", 5f, 50 },
        { StaffJson(carry: "[0, 50, 50, 50, 50, 50, 50, 50, -1, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50]"), "field 'carryValue': value -1 at level 8", 9f, 4 },
        { StaffJson(speed: "[0, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 0]"), "field 'speedValue': value 0 at level 12", 5f, 50 },
        { null, "missing", 5f, 4 },
    };

    [Theory]
    [MemberData(nameof(BrokenStaffAssets))]
    public void ABrokenStaffAsset_WarnsOnceNamingFileAndField_AndKeepsTheBuiltInValues(string? text, string fault, float speed, int carry)
    {
        Write(DataAssets.PlayerData, text);
        // The waiter's file is sound, so the single warning expected below must be about the
        // player's.
        Write(DataAssets.WaiterData, StaffJson(speed: "[0, 4, 4, 4, 4, 4]", carry: "[0, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8]"));
        using var t = new GameTestWorld();
        Log.ClearRecent();
        var cm = LoadManager(t, new AssetLoader(_temp));

        var warning = Assert.Single(AssetWarnings());
        Assert.Contains(Path.Combine("CharacterData", "PlayerData.json"), warning, StringComparison.Ordinal);
        Assert.Contains(fault, warning, StringComparison.Ordinal);
        Assert.Equal((speed, carry), (cm.PlayerSpeedValue(), cm.PlayerCarryValue()));
        // A speed of 5 marks the rows that fall back, since the asset's own value is 9. Each level
        // is compared because a table with one bad entry, such as the 0 at level 12, could look
        // right at level 1 and still be mixed.
        if (speed == 5f)
            for (int level = 1; level <= cm.staffUpgradeMaxLevel[StaffUpgradeType.PlayerSpeed]; level++)
                Assert.Equal(StaffTables.PlayerSpeed[level], StaffTables.At(cm.playerSpeedValue, level));
        Assert.Equal(4f, cm.waiterSpeed);                       // the other asset is untouched
        Assert.Equal((1, 1, 1), (cm.playerData.speedLevel, cm.playerData.carryLevel, cm.playerData.collectLevel));

        // Nothing is lost: the broken file is left as it was.
        var file = Path.Combine(_temp, "data", "CharacterData", "PlayerData.json");
        // In the row without a file both sides are null, which also proves that loading does not
        // create one.
        Assert.Equal(text, File.Exists(file) ? File.ReadAllText(file) : null);
    }
}

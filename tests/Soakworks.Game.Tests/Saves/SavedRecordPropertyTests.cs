using System.Globalization;
using CsCheck;
using Soakworks.Engine.Storage;
using Soakworks.Game.Characters;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;
using Soakworks.Game.Tests.Facilities;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Saves;

/// <summary>
/// The saved records of a map (a facility, an area, the player's and the waiters' levels) fed any value a
/// damaged or hand-edited save can hold: any text, JSON of any shape with members of any kind, an integer or a
/// float. Loading never throws, every value comes out in range, and no saved value is lost: it is still under
/// its key, or kept under a backup key beside it.
/// </summary>
public sealed class SavedRecordPropertyTests
{
    // A foot bath (3 base slots, 6 places) that takes 2 supplies and costs 40; a floor that costs 100.
    private const string Map = """
        { "objects": [ { "prefab": "Facility", "facilityType": "FootBathBucket", "number": 1, "price": 40, "requestStuffCount": 2 } ],
          "areas": [ { "areaType": "Floor", "number": 1, "price": 100 } ] }
        """;

    private const int Slots = 6, NeedStuff = 2, Price = 40, AreaPrice = 100;

    /// <summary>A value as it can sit in the store.</summary>
    public readonly record struct Stored(StoreValueKind kind, string text, int i, float f)
    {
        public void Write(IKeyValueStore store, string key)
        {
            switch (kind)
            {
                case StoreValueKind.Int: store.SetInt(key, i); break;
                case StoreValueKind.Float: store.SetFloat(key, f); break;
                case StoreValueKind.Text: store.SetString(key, text); break;
            }
        }

        public override string ToString() => kind switch
        {
            StoreValueKind.None => "absent",
            StoreValueKind.Int => $"int {i}",
            StoreValueKind.Float => $"float {f.ToString("R", CultureInfo.InvariantCulture)}",
            _ => $"text {System.Text.Json.JsonSerializer.Serialize(text)}",
        };
    }

    private static readonly Gen<string> JsonNumber = Gen.OneOf(
        Gen.Int.Select(static v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Int[-3, 12].Select(static v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(static v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(static v => double.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "1e400"),
        Gen.OneOf<string>("0", "-0", "1.0", "2e0", "2147483648", "-2147483649", "1e39", "-1e-39", "01", "+1", ".5", "NaN", "Infinity"));

    private static readonly Gen<string> JsonScalar = Gen.OneOf(
        JsonNumber,
        Gen.OneOf<string>("true", "false", "null", "\"\"", "\"1\"", "\"Unlock\"", "\"a lot\"", "[]", "{}", "[true,false]", "[1,2]", "[null]", "\"\\ud800\"", "\"\\u0031\""),
        Gen.String[0, 8].Select(static s => System.Text.Json.JsonSerializer.Serialize(s)));

    private static readonly Gen<string> MemberName = Gen.OneOf<string>(
        "facilityState", "needStuff", "needMoney", "moneyObjStates", "areaState",
        "speedLevel", "carryLevel", "collectLevel", "FacilityState", "extra", "");

    private static readonly Gen<string> SlotList = Gen.OneOf(
        Gen.Bool.Array[0, 10].Select(static b => "[" + string.Join(",", b.Select(static x => x ? "true" : "false")) + "]"),
        JsonScalar.Array[0, 4].Select(static v => "[" + string.Join(",", v) + "]"));

    private static readonly Gen<string> Member = MemberName.SelectMany(name =>
        (name == "moneyObjStates" ? Gen.OneOf(SlotList, JsonScalar) : JsonScalar)
            .Select(v => System.Text.Json.JsonSerializer.Serialize(name) + ":" + v));

    private static readonly Gen<string> JsonObject = Member.Array[0, 7].Select(static m => "{" + string.Join(",", m) + "}");

    // Members of the right kinds with values of any size: records that read, to be brought into range.
    private static readonly Gen<int> AnyLevel = Gen.OneOf(Gen.Int, Gen.Int[-3, 12], Gen.Int[-3, 150]);

    private static readonly Gen<string> WellTyped = Gen.Select(AnyLevel, AnyLevel, AnyLevel, Gen.Bool.Array[0, 10], Gen.Int[0, 15])
        .Select(static (a, b, c, slots, mask) =>
        {
            string A = a.ToString(CultureInfo.InvariantCulture), B = b.ToString(CultureInfo.InvariantCulture), C = c.ToString(CultureInfo.InvariantCulture);
            var members = new List<string>();
            if ((mask & 1) != 0) members.Add("\"facilityState\":" + A + ",\"areaState\":" + A);
            if ((mask & 2) != 0) members.Add("\"needStuff\":" + B + ",\"speedLevel\":" + B + ",\"carryLevel\":" + C);
            if ((mask & 4) != 0) members.Add("\"needMoney\":" + C + ",\"collectLevel\":" + A);
            if ((mask & 8) != 0) members.Add("\"moneyObjStates\":[" + string.Join(",", slots.Select(static x => x ? "true" : "false")) + "]");
            return "{" + string.Join(",", members) + "}";
        });

    // Whole texts: an object of any members, the same cut short or wrapped, or any text at all.
    private static readonly Gen<string> AnyText = Gen.Frequency(
        (6, WellTyped),
        (6, JsonObject),
        (1, JsonObject.SelectMany(static o => Gen.Int[0, o.Length].Select(n => o[..n]))),
        (1, JsonObject.Select(static o => "[" + o + "]")),
        (1, JsonScalar),
        (1, Gen.String),
        (1, Gen.Char.Array[0, 12].Select(static c => new string(c))));

    private static readonly Gen<Stored> AnyStored = Gen.Frequency(
        (1, Gen.Const(new Stored(StoreValueKind.None, "", 0, 0f))),
        (8, AnyText.Select(static t => new Stored(StoreValueKind.Text, t, 0, 0f))),
        (1, Gen.Int.Select(static i => new Stored(StoreValueKind.Int, "", i, 0f))),
        (1, Gen.OneOf(Gen.Float, Gen.Float.Special).Select(static f => new Stored(StoreValueKind.Float, "", 0, f))));

    [Fact]
    public void AnySavedValue_Loads_InRange_AndNothingSavedIsLost()
    {
        Gen.Select(AnyStored, AnyStored, AnyStored, AnyStored)
            .Sample(static (facility, area, player, waiter) => Load(facility, area, player, waiter), iter: 300, threads: 1);
    }

    // The accessor's getters read any stored value as their own kind or give the default; none throws.
    [Fact]
    public void TheSaveAccessor_ReadsAnyStoredValue_WithoutThrowing()
    {
        AnyStored.Sample(static v =>
        {
            using var t = new GameTestWorld();
            v.Write(t.store, "Scene1/key");
            Assert.Equal(v.kind == StoreValueKind.Int ? v.i : 7, SceneData.GetInt("key", 7));
            Assert.Equal(v.kind == StoreValueKind.Text ? v.text : "-", SceneData.GetString("key", "-"));
            Assert.Equal(v.kind == StoreValueKind.Int ? v.i != 0 : true, SceneData.GetBool("key", true));
            var date = SceneData.GetDateTime("key", new DateTime(2001, 2, 3));
            if (v.kind != StoreValueKind.Text) Assert.Equal(new DateTime(2001, 2, 3), date);
            Assert.Equal(v.kind == StoreValueKind.Float ? v.f : 0.5f, SceneData.GetFloat("key", 0.5f));
        }, iter: 300, threads: 1);
    }

    // Shrunk cases kept as they are.
    [Theory]
    [MemberData(nameof(Regressions))]
    public void KnownSavedValues_Load(Stored facility, Stored area, Stored player, Stored waiter) => Load(facility, area, player, waiter);

    public static TheoryData<Stored, Stored, Stored, Stored> Regressions
    {
        get
        {
            var absent = new Stored(StoreValueKind.None, "", 0, 0f);
            return new()
            {
                // A lone surrogate cannot be read as JSON text at all.
                { new(StoreValueKind.Text, "\ud800", 0, 0f), new(StoreValueKind.Text, "{\"areaState\":\"\ud800\"}", 0, 0f), new(StoreValueKind.Text, "\ud800", 0, 0f), absent },
                // An escaped lone surrogate is valid JSON text but no member can be read from it.
                { absent, absent, new(StoreValueKind.Text, "{\"speedLevel\":\"\\ud800\"}", 0, 0f), absent },
                // A level saved as an integer value instead of a record.
                { absent, new(StoreValueKind.Float, "", 0, float.NaN), new(StoreValueKind.Int, "", 3, 0f), new(StoreValueKind.Text, "{\"speedLevel\":99}", 0, 0f) },
            };
        }
    }

    private static void Load(Stored facility, Stored area, Stored player, Stored waiter)
    {
        using var rig = new FacilityRig();
        var store = rig.store;
        facility.Write(store, "Scene1/FootBathBucket1");
        area.Write(store, "Scene1/Floor1");
        player.Write(store, "Scene1/" + SaveKeys.Map.Player);
        waiter.Write(store, "Scene1/" + SaveKeys.Map.Waiter);

        rig.Load(Map);

        var f = rig.Facility("FootBathBucket").facilityData;
        Assert.True(Enum.IsDefined(f.facilityState), $"facilityState {(int)f.facilityState}");
        Assert.InRange(f.needStuff, 0, NeedStuff);
        Assert.InRange(f.needMoney, 0, Price);
        Assert.Equal(Slots, f.moneyObjStates.Count);

        var a = rig.Area("Floor1").areaData;
        Assert.True(Enum.IsDefined(a.areaState), $"areaState {(int)a.areaState}");
        Assert.InRange(a.needMoney, 0, AreaPrice);

        var staff = CharacterManager.Instance!;
        var max = staff.staffUpgradeMaxLevel;
        Assert.InRange(staff.playerData.speedLevel, 1, max[StaffUpgradeType.PlayerSpeed]);
        Assert.InRange(staff.playerData.carryLevel, 1, max[StaffUpgradeType.PlayerCarry]);
        Assert.InRange(staff.playerData.collectLevel, 1, max[StaffUpgradeType.PlayerCollect]);
        Assert.InRange(staff.waiterData.speedLevel, 1, max[StaffUpgradeType.WaiterSpeed]);
        Assert.InRange(staff.waiterData.carryLevel, 1, max[StaffUpgradeType.WaiterCarry]);
        Assert.InRange(staff.waiterData.collectLevel, 1, max[StaffUpgradeType.WaiterCollect]);

        // The next change of each record saves over its key.
        rig.Facility("FootBathBucket").SaveFacilityData();
        rig.Area("Floor1").SaveAreaData();
        staff.SavePlayerData();
        staff.SaveWaiterData();

        AssertKept(store, facility, "Scene1/FootBathBucket1", static t => RecordStore.TryParse(t, FacilityRecords.Default.FacilityData, out _, out _));
        AssertKept(store, area, "Scene1/Floor1", static t => RecordStore.TryParse(t, FacilityRecords.Default.AreaData, out _, out _));
        AssertKept(store, player, "Scene1/" + SaveKeys.Map.Player, static t => StaffData.TryParse(t, out _, out _));
        AssertKept(store, waiter, "Scene1/" + SaveKeys.Map.Waiter, static t => StaffData.TryParse(t, out _, out _));
        // The rig's dispose fails the case if any hook threw while the map loaded.
    }

    /// <summary>A value the game could not read as a record (any value that is not a text, or a text its reader
    /// refuses) is still in the store after the record was saved again: under a backup key (key.bad, key.bad2 …).
    /// A record that was read gives its values, brought into range, and is saved over.</summary>
    private static void AssertKept(IKeyValueStore store, Stored value, string key, Func<string, bool> readable)
    {
        if (value.kind == StoreValueKind.None) return;
        if (value.kind == StoreValueKind.Text && readable(value.text)) return;
        // A backup is a text: a number is kept in its invariant text form.
        var asText = value.kind switch
        {
            StoreValueKind.Int => value.i.ToString(CultureInfo.InvariantCulture),
            StoreValueKind.Float => value.f.ToString("R", CultureInfo.InvariantCulture),
            _ => value.text,
        };
        foreach (var k in store.Keys(key + RecordStore.BackupSuffix))
            if (store.KindOf(k) == StoreValueKind.Text && store.GetString(k) == asText) return;
        Assert.Fail($"the saved {value} under '{key}' is gone: the key now holds {Describe(store, key)}");
    }

    private static string Describe(IKeyValueStore store, string key) => store.KindOf(key) switch
    {
        StoreValueKind.None => "nothing",
        StoreValueKind.Int => $"int {store.GetInt(key)}",
        StoreValueKind.Float => $"float {store.GetFloat(key)}",
        _ => $"text {store.GetString(key)}",
    };
}

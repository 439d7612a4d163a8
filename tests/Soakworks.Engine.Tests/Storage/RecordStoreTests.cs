/*
 * Checks how RecordStore turns stored JSON text into records and back, using an in-memory
 * key-value store. Most tests put raw text under a key, load it through a generated JSON context,
 * and then compare the values returned, the copy kept under a ".bad" key and the lines in the log.
 * The log is shared by the process, so tests that inspect it clear it after their setup and filter
 * its lines by key.
 */
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;

namespace Soakworks.Engine.Tests.Storage;

[Collection(ProcessLogCollection.Name)]
public sealed class RecordStoreTests
{
    private const string Good = "{\"speedLevel\":3,\"carryLevel\":4,\"collectLevel\":5}";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty store.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    /// <summary>
    /// The upper bounds differ, so a mixed-up field shows: -5, 400 and 0 come back as 1, 25 and 1.
    /// </summary>
    private static void ClampStaff(StaffRecord r)
    {
        r.speedLevel = Math.Clamp(r.speedLevel, 1, 12);
        r.carryLevel = Math.Clamp(r.carryLevel, 1, 25);
        r.collectLevel = Math.Clamp(r.collectLevel, 1, 5);
    }

    private StaffRecord LoadStaff(string key) =>
        RecordStore.Load(_store, key, TestRecords.Default.StaffRecord, () => new StaffRecord(), ClampStaff);

    private static (int, int, int) Levels(StaffRecord r) => (r.speedLevel, r.carryLevel, r.collectLevel);

    /// <summary>
    /// The first column picks the branch of the switch in the test. The texts range from broken
    /// syntax to well-formed JSON that does not fit the type: 2.5 is no integer, and 99999999999 is
    /// beyond the range of an int.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "staff", "{\"speedLevel\":3,\"carryLevel\":" },
        { "staff", "{\"speedLevel\":\"3\"}" },
        { "staff", "{\"speedLevel\":true}" },
        { "staff", "{\"speedLevel\":2.5}" },
        { "staff", "{\"speedLevel\":{}}" },
        { "staff", "{\"speedLevel\":99999999999}" },
        { "staff", "{\"carryLevel\":-1e300}" },
        { "staff", "[1,2,3]" },
        { "staff", "null" },
        { "staff", "" },
        { "staff", "   " },
        { "staff", "Player" },
        { "staff", "{\"speedLevel\":3} trailing" },
        { "facility", "{\"facilityState\":1,\"moneyObjStates\":null}" },
        { "facility", "{\"facilityState\":\"Unlock\"}" },
        { "facility", "{\"moneyObjStates\":[true,1]}" },
        { "calendar", "{\"firstDayTime\":\"yesterday\"}" },
        { "calendar", "{\"acquiredRewardDic\":{\"day one\":100}}" },
        { "calendar", "{\"unlockStateDic\":{\"Wings\":true}}" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void AMalformedRecordGivesItsDefaultsAloneAndItsTextIsKept(string record, string text)
    {
        const string key = "Scene1/Record";
        _store.SetString(key, text);
        // A sound record beside the bad one, to show that one failure does not spread to other
        // keys.
        _store.SetString("Scene1/Waiter", Good);
        Log.ClearRecent();

        switch (record)
        {
            case "staff":
                Assert.Equal((1, 1, 1), Levels(LoadStaff(key)));
                break;
            case "facility":
                // The 500 differs from the field's own default of 0, so it proves that the result
                // comes from the factory. It must not be the half-read object either: in the case
                // with the null list, facilityState 1 comes first in the text, yet Lock is
                // expected.
                var f = RecordStore.Load(_store, key, TestRecords.Default.FacilityRecord, () => new FacilityRecord { needMoney = 500 });
                Assert.Equal((Build.Lock, 0, 500), (f.facilityState, f.needStuff, f.needMoney));
                Assert.NotNull(f.moneyObjStates);
                break;
            default:
                var c = RecordStore.Load(_store, key, TestRecords.Default.CalendarRecord, () => new CalendarRecord());
                Assert.Equal(DateTime.MinValue, c.firstDayTime);
                Assert.Empty(c.acquiredRewardDic);
                Assert.Empty(c.unlockStateDic);
                break;
        }

        // The bad text is copied, not moved: it must stand under the backup key and still under
        // its own.
        Assert.Equal(text, _store.GetString(key + ".bad"));
        Assert.Equal(text, _store.GetString(key));
        // Assert.Single fails on a second match as well, so one load may report the record only
        // once.
        var warning = Assert.Single(Log.Recent, m => m.Contains("'Scene1/Record'", StringComparison.Ordinal));
        Assert.Contains("'Scene1/Record.bad'", warning, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning);

        // The neighbour record loads as before and is not reported.
        Assert.Equal((3, 4, 5), Levels(LoadStaff("Scene1/Waiter")));
        Assert.DoesNotContain(Log.Recent, m => m.Contains("Waiter", StringComparison.Ordinal));
        Assert.False(_store.HasKey("Scene1/Waiter.bad"));
    }

    /// <summary>
    /// Names match by case, so "SpeedLevel" counts as an unknown member and speed stays 1.
    /// Out-of-range numbers that still fit an int are clamped and are not treated as damage, hence
    /// no backup and no warning.
    /// </summary>
    [Theory]
    [InlineData("{\"speedLevel\":3,\"wings\":{\"a\":[1,2]},\"carryLevel\":4,\"collectLevel\":5}", 3, 4, 5)]
    [InlineData("{\"carryLevel\":4}", 1, 4, 1)]
    [InlineData("{}", 1, 1, 1)]
    [InlineData("{\"SpeedLevel\":9,\"collectLevel\":2}", 1, 1, 2)]
    [InlineData("{\"speedLevel\":-5,\"carryLevel\":400,\"collectLevel\":0}", 1, 25, 1)]
    [InlineData("{\"speedLevel\":12,\"carryLevel\":25,\"collectLevel\":5}", 12, 25, 5)]
    [InlineData("  {\"speedLevel\":2}\n", 2, 1, 1)]
    public void UnknownAndMissingMembersAreToleratedAndRangesClamped(string text, int speed, int carry, int collect)
    {
        _store.SetString("Scene1/Player", text);
        Log.ClearRecent();
        Assert.Equal((speed, carry, collect), Levels(LoadStaff("Scene1/Player")));
        Assert.False(_store.HasKey("Scene1/Player.bad"));
        Assert.DoesNotContain(Log.Recent, m => m.Contains("Scene1/Player", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAbsentRecordIsItsDefaultsWithoutAWarning()
    {
        Log.ClearRecent();
        Assert.Equal((1, 1, 1), Levels(LoadStaff("Scene2/Player")));
        // Loading must not write the defaults into the store; an absent key stays absent.
        Assert.Empty(_store.Keys());
        Assert.DoesNotContain(Log.Recent, m => m.Contains("Scene2/Player", StringComparison.Ordinal));
    }

    [Fact]
    public void ANumberStoredUnderARecordKeyIsKeptAsText()
    {
        // The key holds an integer here, not text. The load falls back to the defaults, and the
        // backup must be readable as the string "7".
        _store.SetInt("Scene1/Player", 7);
        Assert.Equal((1, 1, 1), Levels(LoadStaff("Scene1/Player")));
        Assert.Equal("7", _store.GetString("Scene1/Player.bad"));
    }

    [Fact]
    public void BackupsOfDifferentBadTextsDoNotOverwriteEachOther()
    {
        _store.SetString("k", "{bad one");
        LoadStaff("k");
        _store.SetString("k", "{bad two");
        LoadStaff("k");
        // The same bad text is loaded a second time. Its copy already sits in k.bad2, so no k.bad3
        // may appear, which the full key list below confirms.
        LoadStaff("k");
        Assert.Equal("{bad one", _store.GetString("k.bad"));
        Assert.Equal("{bad two", _store.GetString("k.bad2"));
        Assert.Equal(new[] { "k", "k.bad", "k.bad2" }, _store.Keys());
    }

    [Fact]
    public void TheSavedFormHasDeclarationOrderIntegerEnumsAndTextKeys()
    {
        // The braces after moneyObjStates add to the list that the field initialiser made; they do
        // not assign a new one.
        var f = new FacilityRecord { facilityState = Build.Wait, needStuff = 2, needMoney = 150, moneyObjStates = { true, false } };
        Assert.Equal("{\"facilityState\":2,\"needStuff\":2,\"needMoney\":150,\"moneyObjStates\":[true,false]}",
            RecordStore.ToJson(f, TestRecords.Default.FacilityRecord));

        // The values pick out details of the format: 890 milliseconds are written as .89, and an
        // enum used as a dictionary key is written by name, although an enum used as a value is
        // written as a number.
        var c = new CalendarRecord
        {
            firstDayTime = new DateTime(2024, 3, 4, 5, 6, 7, 890),
            signInCount = 2,
            ratio = 0.5f,
            acquiredRewardDic = { [0] = 120, [1] = 0 },
            unlockStateDic = { [Look.Default] = true, [Look.Angel] = false },
        };
        var json = RecordStore.ToJson(c, TestRecords.Default.CalendarRecord);
        Assert.Equal("{\"firstDayTime\":\"2024-03-04T05:06:07.89\",\"signInCount\":2,\"ratio\":0.5," +
                     "\"acquiredRewardDic\":{\"0\":120,\"1\":0},\"unlockStateDic\":{\"Default\":true,\"Angel\":false}}", json);

        // Reading the text back guards against a form that can be written but not read.
        Assert.True(RecordStore.TryParse(json, TestRecords.Default.CalendarRecord, out var back, out _));
        Assert.Equal(c.firstDayTime, back.firstDayTime);
        Assert.Equal(c.acquiredRewardDic, back.acquiredRewardDic);
        Assert.Equal(c.unlockStateDic, back.unlockStateDic);

        // Enumeration keys also read from their numbers.
        Assert.True(RecordStore.TryParse("{\"unlockStateDic\":{\"10\":true}}", TestRecords.Default.CalendarRecord, out var numeric, out _));
        Assert.True(numeric.unlockStateDic[Look.Angel]);
    }

    [Fact]
    public void ARecordThatCannotBeWrittenIsLoggedAndTheOldTextStays()
    {
        const string key = "signInData";
        var c = new CalendarRecord { ratio = 1f };
        // A first save that succeeds puts text under the key, so the failed save has something it
        // could destroy.
        Assert.True(RecordStore.Save(_store, key, c, StrictRecords.Default.CalendarRecord));
        var before = _store.GetString(key);

        // An overflowing number reads as infinity; without named literals it cannot be written back.
        c.ratio = float.PositiveInfinity;
        Log.ClearRecent();
        Assert.False(RecordStore.Save(_store, key, c, StrictRecords.Default.CalendarRecord));
        // A failed save must leave the earlier text whole, not empty or cut short.
        Assert.Equal(before, _store.GetString(key));
        Assert.Contains(Log.Recent, m => m.Contains("'signInData' could not be written", StringComparison.Ordinal));

        // The recommended options write it as a named literal and read it back.
        Assert.True(RecordStore.Save(_store, key, c, TestRecords.Default.CalendarRecord));
        var back = RecordStore.Load(_store, key, TestRecords.Default.CalendarRecord, () => new CalendarRecord());
        Assert.Equal(float.PositiveInfinity, back.ratio);
    }
}

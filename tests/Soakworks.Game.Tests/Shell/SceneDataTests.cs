/*
 * Checks SceneData, the static front of the save store, which puts the current map's id and a
 * slash before each key. The constructor ties it to a new world and an in-memory store, and xUnit
 * builds the class anew for each case, so nothing carries over. Tests write through SceneData and
 * read the raw store, or the other way round, to pin down the exact keys and texts of a save.
 * Dates must survive a change of culture, and unreadable values must fall back to a default.
 */
using System.Globalization;
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Tests.Shell;

public sealed class SceneDataTests
{
    private readonly MemoryKeyValueStore _store = new();

    public SceneDataTests()
    {
        var world = new World();
        SceneData.Use(world, _store);
    }

    [Fact]
    public void EachMapHasItsOwnKeysAndGlobalKeysHaveNoPrefix()
    {
        // A new world starts on this map without any call to SetSceneID.
        Assert.Equal("Scene1", SceneData.SceneID);
        SceneData.SetInt(SaveKeys.Map.moneyCount, 80);

        SceneData.SetSceneID("Scene2");
        Assert.Equal("Scene2", SceneData.sceneID);
        // The same key on another map must look unset, although the first map has stored it.
        Assert.False(SceneData.HasKey(SaveKeys.Map.moneyCount));
        SceneData.SetInt(SaveKeys.Map.moneyCount, 2500);

        SceneData.SetSceneID("Scene1");
        Assert.True(SceneData.HasKey(SaveKeys.Map.moneyCount));
        Assert.Equal(80, SceneData.GetInt(SaveKeys.Map.moneyCount));
        Assert.Equal(80, _store.GetInt("Scene1/moneyCount"));
        Assert.Equal(2500, _store.GetInt("Scene2/moneyCount"));

        // Global keys are written through Store directly, which adds no map prefix.
        SceneData.Store.SetString(SaveKeys.Global.mapName, "Scene2");
        Assert.Equal(new[] { "Scene1/moneyCount", "Scene2/moneyCount", "mapName" }, _store.Keys());
    }

    [Fact]
    public void TheQuestKeyCarriesTheMapIdTwice()
    {
        // The key itself contains the map id and SceneData adds the prefix, so the id appears
        // twice. Dropping either one would lose the values of existing saves.
        SceneData.SetString(SaveKeys.Map.QuestAcquireStateList(SceneData.sceneID), "[true,false]");
        Assert.Equal("[true,false]", _store.GetString("Scene1/Scene1questAcquireStateList"));
    }

    [Fact]
    public void EveryGetterOfAMissingKeyGivesItsDefault()
    {
        var d = new DateTime(2023, 4, 5, 6, 7, 8);
        Assert.False(SceneData.HasKey("none"));
        Assert.Equal(0, SceneData.GetInt("none"));
        Assert.Equal(9, SceneData.GetInt("none", 9));
        Assert.Equal(0f, SceneData.GetFloat("none"));
        Assert.Equal(1.5f, SceneData.GetFloat("none", 1.5f));
        Assert.Equal("", SceneData.GetString("none"));
        Assert.Equal("x", SceneData.GetString("none", "x"));
        Assert.Equal(DateTime.MinValue, SceneData.GetDateTime("none"));
        Assert.Equal(d, SceneData.GetDateTime("none", d));
        Assert.False(SceneData.GetBool("none"));
        Assert.True(SceneData.GetBool("none", true));
    }

    [Fact]
    public void ValuesAndBooleansReadBack()
    {
        SceneData.SetFloat("f", 0.3f);
        SceneData.SetString("s", "Novice");
        SceneData.SetBool("yes", true);
        SceneData.SetBool("no", false);
        Assert.Equal(0.3f, SceneData.GetFloat("f"));
        Assert.Equal("Novice", SceneData.GetString("s"));
        Assert.True(SceneData.GetBool("yes"));
        // The default is the opposite of the stored value, so the answer must come from the store.
        Assert.False(SceneData.GetBool("no", true));
        // A text is not a boolean.
        Assert.True(SceneData.GetBool("s", true));
        SceneData.DeleteKey("s");
        Assert.False(SceneData.HasKey("s"));
    }

    /// <summary>
    /// Each row writes in one culture and reads in another, with different date orders, separators
    /// or calendars; the empty name is the invariant culture.
    /// </summary>
    public static TheoryData<string, string, DateTimeKind> CulturePairs => new()
    {
        { "en-US", "de-DE", DateTimeKind.Unspecified },
        { "en-GB", "en-US", DateTimeKind.Local },
        { "zh-CN", "fr-FR", DateTimeKind.Utc },
        { "ja-JP", "ru-RU", DateTimeKind.Unspecified },
        { "", "ar-SA", DateTimeKind.Local },
    };

    [Theory, MemberData(nameof(CulturePairs))]
    public void ADateTimeReadsBackExactlyEvenAfterTheCultureChanges(string writeCulture, string readCulture, DateTimeKind kind)
    {
        // The added ticks are 0.1234567 seconds, which uses all seven decimal places a DateTime
        // can hold, so any rounding in the stored text shows.
        var value = new DateTime(2024, 2, 1, 23, 59, 58, kind).AddTicks(1234567);
        WithCulture(writeCulture, () => SceneData.SetDateTime(SaveKeys.Map.taskTime, value));
        var read = WithCulture(readCulture, () => SceneData.GetDateTime(SaveKeys.Map.taskTime));
        Assert.Equal(value, read);
        // DateTime equality compares the ticks and ignores the kind, so the kind needs its own
        // check.
        Assert.Equal(value.Kind, read.Kind);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    [InlineData("zh-CN")]
    [InlineData("fr-FR")]
    [InlineData("ja-JP")]
    public void AnOlderSaveInTheCulturesGeneralFormStillReads(string culture)
    {
        // Older saves wrote the date-time as its general text in the culture of the day.
        var value = new DateTime(2024, 2, 1, 13, 4, 5);
        // Written straight to the store to bypass the current format. The general form has no
        // fractions of a second, so the value has none either. Reading uses the same culture,
        // because a text such as 2/1/2024 changes its meaning with the day and month order.
        WithCulture(culture, () => _store.SetString("Scene1/taskTime", value.ToString(CultureInfo.CurrentCulture)));
        Assert.Equal(value, WithCulture(culture, () => SceneData.GetDateTime(SaveKeys.Map.taskTime)));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("2024-13-45T99:00:00")]
    public void AStoredTextThatIsNotADateTimeGivesTheDefault(string text)
    {
        // The text goes in behind SceneData's back, under the full key with its prefix.
        _store.SetString("Scene1/taskTime", text);
        var d = new DateTime(2020, 1, 1);
        Assert.Equal(d, SceneData.GetDateTime(SaveKeys.Map.taskTime, d));
        Assert.Equal(DateTime.MinValue, SceneData.GetDateTime(SaveKeys.Map.taskTime));
        // A number under the key is treated like an unreadable text and gives the default.
        _store.SetInt("Scene1/taskTime", 5);
        Assert.Equal(d, SceneData.GetDateTime(SaveKeys.Map.taskTime, d));
    }

    [Fact]
    public void RecordsGoBehindTheMapPrefixAndABadOneFallsBackAlone()
    {
        SceneData.SetRecord(SaveKeys.Map.Player, new LevelsRecord { speedLevel = 4 }, ShellTestRecords.Default.LevelsRecord);
        // The exact text is compared, because a renamed field or a changed order would alter the
        // save format.
        Assert.Equal("{\"speedLevel\":4,\"carryLevel\":1,\"collectLevel\":1}", _store.GetString("Scene1/Player"));
        // The JSON breaks off after the colon, so it cannot be parsed.
        _store.SetString("Scene1/Waiter", "{\"speedLevel\":");

        var player = SceneData.GetRecord(SaveKeys.Map.Player, ShellTestRecords.Default.LevelsRecord, () => new LevelsRecord());
        // The optional last argument adjusts the record after it is read or created; here it
        // raises a speed level below 1 to 1.
        var waiter = SceneData.GetRecord(SaveKeys.Map.Waiter, ShellTestRecords.Default.LevelsRecord, () => new LevelsRecord(),
            r => r.speedLevel = Math.Max(r.speedLevel, 1));
        Assert.Equal(4, player.speedLevel);
        Assert.Equal(1, waiter.speedLevel);
        // The unreadable text is kept under the key with .bad added, and the good record beside it
        // is not affected.
        Assert.Equal("{\"speedLevel\":", _store.GetString("Scene1/Waiter.bad"));

        SceneData.SetSceneID("Scene2");
        // The other map has no such record, so the factory supplies one with level 1 and not the 4
        // stored on the first map.
        Assert.Equal(1, SceneData.GetRecord(SaveKeys.Map.Player, ShellTestRecords.Default.LevelsRecord, () => new LevelsRecord()).speedLevel);
    }

    [Fact]
    public void EachWorldKeepsItsOwnMapIdAndStore()
    {
        // The first world leaves its start map, so the second one starting on Scene1 shows that
        // the id is not shared.
        SceneData.SetSceneID("Scene2");
        var otherStore = new MemoryKeyValueStore();
        var other = new World();
        SceneData.Use(other, otherStore);
        Assert.Equal("Scene1", SceneData.sceneID);
        SceneData.SetInt("moneyCount", 1);
        Assert.Equal(1, otherStore.GetInt("Scene1/moneyCount"));
        Assert.False(_store.HasKey("Scene1/moneyCount"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Scene1/evil")]
    public void AMapIdThatWouldBreakThePrefixIsRefused(string id)
    {
        // A slash in the id would blur the border between map id and key. ThrowsAny also accepts
        // types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => SceneData.SetSceneID(id));
        // The id is refused before anything changes, so the old map stays current.
        Assert.Equal("Scene1", SceneData.sceneID);
    }

    private static T WithCulture<T>(string name, Func<T> f)
    {
        // Both cultures are saved and restored in the finally block, even when the function
        // throws, so that no culture leaks into other tests on the thread.
        var (c, ui) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return f(); }
        finally { (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (c, ui); }
    }

    /// <summary>
    /// Wraps the action in a function with a dummy result, so that the switching and restoring stay
    /// in one place.
    /// </summary>
    private static void WithCulture(string name, Action a) => WithCulture(name, () => { a(); return 0; });
}

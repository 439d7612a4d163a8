/*
 * Tests how Config chooses the map and the language as the map scene comes into play. Each test
 * fills the store, and where needed the services or the device query, before the scene loads, then
 * reads the static results on Config and SceneData. The map name also decides the colour given to
 * the scene's surfaces.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class ConfigTests
{
    private static readonly Color Floor1 = Color.FromHex("#D9C7A8");
    private static readonly Color Floor2 = Color.FromHex("#9FC6D8");

    /// <summary>
    /// Builds the world, applies the saved name and then the before hook, and loads the scene last,
    /// because Config reads its inputs during the load. A null savedMapName leaves the key absent,
    /// which differs from storing an empty string. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static (GameTestWorld t, Config config) MapWithConfig(string? savedMapName, Action<GameTestWorld>? before = null)
    {
        var t = new GameTestWorld();
        if (savedMapName != null) t.store.SetString("mapName", savedMapName);
        before?.Invoke(t);
        Config? config = null;
        t.Load("Map", _ =>
        {
            config = new GameObject("Config").AddComponent<Config>();
            for (int i = 0; i < 3; i++)
            {
                var r = new GameObject("Floor" + i).AddComponent<MeshRenderer>();
                // White matches neither floor colour, so a renderer that Config skipped would show
                // up.
                r.color = Color.white;
                config.sceneMats.Add(r);
            }
            config.sceneTextures.Add(Floor1);
            config.sceneTextures.Add(Floor2);
        });
        return (t, config!);
    }

    /// <summary>
    /// An absent key quietly gives the first map, while an empty or unknown one gives it with a
    /// logged message. The name must match whole: "Scene1/moneyCount" is refused although it begins
    /// with a real map.
    /// </summary>
    [Theory]
    [InlineData(null, "Scene1", 0, false)]
    [InlineData("Scene1", "Scene1", 0, false)]
    [InlineData("Scene2", "Scene2", 1, false)]
    // A damaged save never becomes the save prefix: the first map is played and the fault is logged.
    [InlineData("Scene3", "Scene1", 0, true)]
    [InlineData("", "Scene1", 0, true)]
    [InlineData("Scene1/moneyCount", "Scene1", 0, true)]
    public void TheSavedMapNameSelectsThePrefixAndTheSurfaces(string? saved, string map, int texture, bool warned)
    {
        // Drops earlier messages, which could otherwise satisfy the warning check.
        Log.ClearRecent();
        var (t, config) = MapWithConfig(saved);
        using (t)
        {
            Assert.Equal(map, Config.mapName);
            Assert.Equal(map, SceneData.sceneID);
            var want = texture == 0 ? Floor1 : Floor2;
            foreach (var r in config.sceneMats) Assert.Equal(want, r.color);
            Assert.Equal(warned, Log.Recent.Any(m => m.Contains("is not a map", StringComparison.Ordinal)));
            // Loading leaves the store as it was: a bad name is not overwritten and a missing key
            // is not created.
            Assert.Equal(saved, t.store.HasKey("mapName") ? t.store.GetString("mapName") : null);
        }
    }

    /// <summary>
    /// Saving changes only the store, under a key without a map prefix. The running map stays
    /// Scene1 until InitMapName reads the key again. An unknown name throws before anything is
    /// written, so the stored Scene2 survives.
    /// </summary>
    [Fact]
    public void SetMapNameWritesTheGlobalKeyForTheNextStart()
    {
        var (t, _) = MapWithConfig(null);
        using (t)
        {
            Config.SetMapName("Scene2");
            Assert.Equal("Scene2", t.store.GetString("mapName"));
            Assert.False(t.store.HasKey("Scene1/mapName"));
            Assert.Equal("Scene1", Config.mapName);
            Config.InitMapName();
            Assert.Equal("Scene2", SceneData.sceneID);
            Assert.Throws<ArgumentException>(() => Config.SetMapName("../Scene9"));
            Assert.Equal("Scene2", t.store.GetString("mapName"));
        }
    }

    /// <summary>
    /// A stored language wins over the device's. With none stored, both Chinese device names give
    /// Simplified and an unrecognised or empty one gives English. "14" is the number of
    /// ChineseSimplified, but numeric text must not be taken as that member.
    /// </summary>
    [Theory]
    [InlineData(null, "Chinese (Simplified)", Language.ChineseSimplified)]
    [InlineData(null, "Chinese (Traditional)", Language.ChineseSimplified)]
    [InlineData(null, "French", Language.English)]
    [InlineData(null, "", Language.English)]
    [InlineData("ChineseSimplified", "French", Language.ChineseSimplified)]
    [InlineData("English", "Chinese (Simplified)", Language.English)]
    // A stored name without a table falls back to English in the localizer, and so in curLanguage.
    [InlineData("Klingon", "Chinese (Simplified)", Language.English)]
    [InlineData("14", "French", Language.English)]
    public void TheLanguageComesFromTheStoreElseTheDevice(string? stored, string device, Language expected)
    {
        var localizer = new Localizer();
        localizer.AddTable("English", new Dictionary<string, string> { ["StrTipOwned"] = "Owned" });
        localizer.AddTable("ChineseSimplified", new Dictionary<string, string> { ["StrTipOwned"] = "已拥有" });
        localizer.AddTable("ChineseTraditional", new Dictionary<string, string> { ["StrTipOwned"] = "已擁有" });
        var (t, _) = MapWithConfig(null, t =>
        {
            t.world.Services.Set(localizer);
            if (stored != null) t.store.SetString("Language", stored);
            Config.deviceLanguageQuery = () => device;
        });
        using (t)
        {
            Assert.Equal(expected, Config.curLanguage);
            Assert.Equal(expected.ToString(), localizer.CurrentLanguage);
            // A language worked out from the device is not written back, so the device is asked
            // again next time.
            Assert.Equal(stored != null, t.store.HasKey("Language"));
        }
    }

    /// <summary>
    /// An exception from the device query must not escape the load.
    /// </summary>
    [Fact]
    public void AFailingDeviceQueryStartsInEnglish()
    {
        var (t, _) = MapWithConfig(null, _ => Config.deviceLanguageQuery = static () => throw new InvalidOperationException("no locale"));
        using (t) Assert.Equal(Language.English, Config.curLanguage);
    }
}

using System.Numerics;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Storage;
using Soakworks.Game.Economy;
using Soakworks.Game.Maps;
using Soakworks.Game.Saves;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Maps;

/// <summary>Switching between the real maps through the map panel, the aeroplane and the scene loader.</summary>
public sealed class MapSwitchTests
{
    private static GameTestWorld Start(string map = "Scene1", bool texts = false)
    {
        var t = new GameTestWorld();
        if (texts) t.world.Services.Set(Localizer.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "localization")));
        Assert.True(GameEntry.Install(t.world, new GameStartOptions
        {
            map = map,
            skipLoadingScreen = true,
            assetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }));
        t.Frames(2);
        Assert.Equal(map, t.world.ActiveScene.name);
        return t;
    }

    private static MapBtn Button(string map) => Map.Instance!.mapBtns.Single(b => b.mapName == map);

    private static void OpenPanel(GameTestWorld t)
    {
        // A map may open the day's sign-in by itself; a person closes it first.
        if (MainManager.curUIPanel != UIPanel.Main)
        {
            MainManager.Instance!.CloseOpenPanel();
            t.Step(0.3);
        }
        Map.Instance!.MapBtnOnclick();
        t.Step(1.1);
        Assert.Equal(UIPanel.Map, MainManager.curUIPanel);
    }

    /// <summary>Chooses <paramref name="map"/> on the panel and waits until it is in play and the loader is free.</summary>
    private static void SwitchTo(GameTestWorld t, string map)
    {
        OpenPanel(t);
        Button(map).MapBtnOnclick();
        Assert.True(Map.Instance!.isSwitching);
        Assert.True(Map.Instance.coverImg!.activeSelf);
        Assert.Equal(map, t.store.GetString("mapName"));
        t.StepUntil(() => t.world.ActiveScene.name == map && SceneLoader.instance!.LoadAble, maxSeconds: 8);
        t.Frames(2);
        Assert.Equal(map, SceneData.sceneID);
        // The map panel is gone; the new map may have opened the day's sign-in by itself.
        Assert.Contains(MainManager.curUIPanel, new[] { UIPanel.Main, UIPanel.SignIn });
        Assert.Same(Button(map), Map.Instance!.curMapBtn);
        Assert.True(Button(map).localImg!.activeSelf);
    }

    private static Dictionary<string, string> Saved(IKeyValueStore store, string map) =>
        store.Keys(map).ToDictionary(k => k, k => store.KindOf(k) switch
        {
            StoreValueKind.Int => store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
            StoreValueKind.Float => store.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => store.GetString(k),
        });

    [Fact]
    public void Scene1ToScene2AndBack_KeepsEachMapsOwnSaveExactly()
    {
        using var t = Start();
        AssetManager.Instance!.UpdateAndSaveMoneyData(1234);
        t.Frames(2);
        var scene1 = Saved(t.store, "Scene1");
        int money1 = AssetManager.Instance.moneyCount;
        Assert.NotEmpty(scene1);

        SwitchTo(t, "Scene2");
        Assert.Equal(AssetManager.StartMoney("Scene2"), AssetManager.Instance!.moneyCount);
        AssetManager.Instance.UpdateAndSaveMoneyData(-500);
        t.Frames(2);
        var scene2 = Saved(t.store, "Scene2");
        int money2 = AssetManager.Instance.moneyCount;
        Assert.Equal(scene1, Saved(t.store, "Scene1"));

        SwitchTo(t, "Scene1");
        Assert.Equal(money1, AssetManager.Instance!.moneyCount);
        Assert.Equal(scene1, Saved(t.store, "Scene1"));
        Assert.Equal(scene2, Saved(t.store, "Scene2"));

        SwitchTo(t, "Scene2");
        Assert.Equal(money2, AssetManager.Instance!.moneyCount);
        Assert.Equal(scene2, Saved(t.store, "Scene2"));
    }

    [Fact]
    public void TheAeroplaneFliesTheArcFromThisMapToTheChosenOne_InOneGameSecond()
    {
        using var t = Start();
        OpenPanel(t);
        var map = Map.Instance!;
        var s = Button("Scene1").transform.localPosition;
        var target = Button("Scene2").transform.localPosition;
        Button("Scene2").MapBtnOnclick();
        var plane = map.airPlane!;
        Assert.True(plane.activeSelf);
        // The target lies to the right: the plane is mirrored to face it.
        Assert.Equal(new Vector3(-1, 1, 1), plane.transform.localScale);
        Span<Vector3> arc = stackalloc Vector3[CommonUnit.BallPathPointCount];
        CommonUnit.FillBallPath(s, target, Map.ArcHeight, Map.BendDirection(s, target), arc);
        t.Step(0.5);
        // Half way in time it is on the arc, near its middle.
        var mid = plane.transform.localPosition;
        float off = float.MaxValue;
        for (int i = 0; i + 1 < arc.Length; i++) off = MathF.Min(off, DistanceToSegment(mid, arc[i], arc[i + 1]));
        Assert.True(off < 3f, $"the plane is {off:F1} off the arc");
        Assert.True(Vector3.Distance(mid, arc[9]) < 80f, $"half way the plane is at {mid}, the arc's middle at {arc[9]}");
        t.Step(0.55);
        Assert.True(Vector3.Distance(plane.transform.localPosition, target) < 1f);
        Assert.False(SceneLoader.instance!.LoadAble, $"switching {map.isSwitching} waiting {map.isWaitingToLoad}");
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * k);
    }

    [Theory]
    // S, T, bend: flights at one height bend up going right and down going left; flights one above the other
    // bend to the side, left when the target lies to the right; a tie is not horizontal.
    [InlineData(0, 0, 500, 0, 0, 1)]
    [InlineData(500, 0, 0, 0, 0, -1)]
    [InlineData(0, 0, 100, 600, -1, 0)]
    [InlineData(100, 600, 0, 0, 1, 0)]
    [InlineData(0, 0, 300, 300, -1, 0)]
    public void TheArcBendsAsTheFlightGoes(float sx, float sy, float tx, float ty, float bx, float by) =>
        Assert.Equal(new Vector3(bx, by, 0), Map.BendDirection(new Vector3(sx, sy, 0), new Vector3(tx, ty, 0)));

    [Fact]
    public void TheCurrentMapsButtonDoesNothing_AndALockedOneOnlyShowsItsTip()
    {
        using var t = Start();
        OpenPanel(t);
        Button("Scene1").MapBtnOnclick();
        Assert.False(Map.Instance!.isSwitching);
        var locked = Button("Scene2");
        locked.isUnlock = false;
        locked.UpdateBtn();
        Assert.True(locked.lockImg!.activeSelf);
        int tips = Tip.Instance!.transform.childCount;
        locked.MapBtnOnclick();
        Assert.False(Map.Instance.isSwitching);
        Assert.False(Map.Instance.coverImg!.activeSelf);
        Assert.Equal("Scene1", t.store.GetString("mapName"));
        Assert.Equal(tips + 1, Tip.Instance.transform.childCount);
        t.Step(3);
        Assert.Equal("Scene1", t.world.ActiveScene.name);
    }

    // The third place is on the picture but cannot be chosen: its lock shows with "coming soon" under its name,
    // and pressing it gives only the coming-soon tip, in each language, and loads nothing.
    [Theory]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    [InlineData("ChineseTraditional")]
    public void TheThirdPlaceIsLocked_AndItsButtonOnlyTellsThatItIsComing(string language)
    {
        using var t = Start(texts: true);
        var localizer = t.world.Services.Get<Localizer>();
        Assert.True(localizer.SetLanguage(language));
        OpenPanel(t);
        Assert.Equal(["Scene1", "Scene2", "Scene3"], Map.Instance!.mapBtns.Select(b => b.mapName));
        var third = Button("Scene3");
        Assert.False(third.isUnlock);
        Assert.True(third.lockImg!.activeInHierarchy);
        Assert.False(third.localImg!.activeSelf);
        Assert.False(Button("Scene2").lockImg!.activeSelf);
        string TextOf(string child) => third.transform.FindDeep(child)!.gameObject.GetComponent<Soakworks.Engine.UI.Text>()!.text;
        Assert.Equal(localizer.Translate("StrMapScene3"), TextOf("Label"));
        Assert.Equal(localizer.Translate("StrMapLocked"), TextOf("LockText"));
        Assert.NotEqual("StrMapScene3", TextOf("Label"));

        third.transform.FindDeep("House")!.gameObject.GetComponent<Soakworks.Engine.UI.Button>()!.onClick.Invoke();
        var tips = Tip.Instance!.transform;
        var line = tips.GetChild(tips.childCount - 1).gameObject.GetComponentInChildren<Soakworks.Engine.UI.Text>()!;
        Assert.Equal(localizer.Translate("StrTipWaitUpdate"), line.text);
        Assert.False(Map.Instance.isSwitching);
        Assert.False(Map.Instance.coverImg!.activeSelf);
        Assert.Equal("Scene1", t.store.GetString("mapName"));
        t.Step(3);
        Assert.Equal("Scene1", t.world.ActiveScene.name);
        Assert.Equal(UIPanel.Map, MainManager.curUIPanel);
    }

    [Fact]
    public void ThePlacesHaveANameInEveryLanguage_AndTheThirdOneIsNoMapThatLoads()
    {
        var tables = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "localization"), "*.json")
            .Select(f => System.Text.Json.JsonDocument.Parse(File.ReadAllText(f)).RootElement).ToList();
        Assert.Equal(3, tables.Count);
        foreach (var place in MapPanelPrefab.Places)
        {
            var names = tables.Select(t => t.GetProperty(place.term).GetString()).ToList();
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            Assert.Equal(3, names.Distinct().Count());
            // A place that can be chosen is a map that ships; the locked one is none.
            Assert.Equal(place.unlocked, File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "maps", place.map + ".json")));
        }
    }

    [Fact]
    public void ASwitchAskedForWhileALoadRuns_IsIgnored_AndLeavesNoCoverUp()
    {
        using var t = Start();
        OpenPanel(t);
        var loader = SceneLoader.instance!;
        // Another load is running when the map is chosen: nothing flies, nothing is covered or saved.
        Assert.True(loader.LoadScene("Scene1"));
        Button("Scene2").MapBtnOnclick();
        Assert.False(Map.Instance!.isSwitching);
        Assert.False(Map.Instance.coverImg!.activeSelf);
        Assert.Equal("Scene1", t.store.GetString("mapName"));
        t.StepUntil(() => loader.LoadAble, maxSeconds: 8);
        Assert.Equal("Scene1", t.world.ActiveScene.name);

        // A load that starts during the flight: the landing finds the loader busy, the switch is dropped.
        OpenPanel(t);
        Button("Scene2").MapBtnOnclick();
        Assert.Equal("Scene2", t.store.GetString("mapName"));
        Assert.True(loader.LoadScene("Scene1"));
        t.Step(1.1);
        Assert.False(Map.Instance!.isSwitching);
        Assert.False(Map.Instance.coverImg!.activeSelf);
        Assert.False(Map.Instance.airPlane!.activeSelf);
        Assert.Equal("Scene1", t.store.GetString("mapName"));
        t.StepUntil(() => loader.LoadAble, maxSeconds: 8);
        Assert.Equal("Scene1", t.world.ActiveScene.name);
    }

    [Fact]
    public void ASwitchDuringAnAdvertisementOrADialog_WaitsForItToClose()
    {
        using var t = Start();
        OpenPanel(t);
        var loader = SceneLoader.instance!;
        Button("Scene2").MapBtnOnclick();
        // A full-screen advertisement: game time stops, the flight and the load wait.
        t.world.Clock.timeScale = 0f;
        t.Step(3);
        Assert.True(loader.LoadAble);
        Assert.Equal("Scene1", t.world.ActiveScene.name);
        t.world.Clock.timeScale = 1f;
        // A dialog that takes the screen over as the plane lands.
        t.Step(0.9);
        MainManager.curUIPanel = UIPanel.SceneEvent;
        t.Step(2);
        Assert.True(Map.Instance!.isWaitingToLoad);
        Assert.True(loader.LoadAble);
        Assert.True(Map.Instance.coverImg!.activeSelf);
        MainManager.curUIPanel = UIPanel.Map;
        t.StepUntil(() => t.world.ActiveScene.name == "Scene2" && loader.LoadAble, maxSeconds: 8);
    }

    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void EveryButtonOfAMap_SqueezesWhenPressed(string map)
    {
        using var t = Start(map);
        var buttons = t.world.ActiveScene.roots.SelectMany(r => r.GetComponentsInChildren<Soakworks.Engine.UI.Button>(includeInactive: true)).ToList();
        Assert.True(buttons.Count > 10);
        Assert.Empty(buttons.Where(b => b.gameObject.GetComponent<BtnAni>() == null).Select(b => b.name));
    }
}

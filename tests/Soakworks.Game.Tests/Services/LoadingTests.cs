/*
 * Runs the game's start through GameEntry.Install and follows it from the Loading scene to a map,
 * or to an error message when the map file is broken. Each test prepares its world first (clock
 * speed, stored map name, screen size or asset folder), then installs, then advances frames and
 * inspects the active scene and the singletons. Options supplies the start options and points to
 * the assets beside the test binaries unless a test passes a folder of its own. The tests of
 * broken maps write such a folder and delete it at the end.
 */
using Soakworks.Game.Economy;
using Soakworks.Game.Maps;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Services;

public sealed class LoadingTests
{
    /// <summary>
    /// With a list given, each fatal message is appended to it, so a test can check both the text
    /// and the number of reports. Without one the callback stays null.
    /// </summary>
    private static GameStartOptions Options(List<string>? errors = null, string? map = null, string? assets = null) => new()
    {
        map = map,
        assetsDirectory = assets ?? Path.Combine(AppContext.BaseDirectory, "assets"),
        onFatalError = errors == null ? null : errors.Add,
    };

    /// <summary>
    /// The three speeds prove that the minimum time is counted in real seconds: at speed 3 a wait
    /// of 2.2 game seconds would end after about 0.73 real seconds and fail the lower bound.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void LoadingScreen_AppearsAtOnce_AndTheMapTakesOverNoSoonerThan2Point2Seconds(float speed)
    {
        using var t = new GameTestWorld();
        t.world.Clock.timeScale = speed;
        Assert.True(GameEntry.Install(t.world, Options()));
        Assert.Equal("Loading", t.world.ActiveScene.name);
        var loading = t.world.FindObjectOfType<Loading>()!;
        double appeared = t.world.Clock.unscaledTime;

        float lastShown = 0f;
        while (t.world.ActiveScene.name == "Loading")
        {
            t.Frames(1);
            // The frame just run may have swapped the scene, so the bar is checked only while the
            // loading screen is still the active one.
            if (t.world.ActiveScene.name != "Loading") break;
            Assert.True(loading.shownProgress >= lastShown, "the bar never goes back");
            Assert.InRange(loading.shownProgress, 0f, 1f);
            lastShown = loading.shownProgress;
            // Also bounds the loop, which would otherwise run forever if the map never took over.
            Assert.True(t.world.Clock.unscaledTime - appeared < 3.0, "the map should be there within 3 s");
        }
        double took = t.world.Clock.unscaledTime - appeared;
        Assert.Equal("Scene1", t.world.ActiveScene.name);
        // The small tolerance absorbs rounding in the summed frame times; the upper bound below
        // leaves about six frames at 60 per second for the swap.
        Assert.True(took >= Loading.MinimumShown - 1e-4, $"the map took over after {took:F3} s");
        Assert.True(took < Loading.MinimumShown + 0.1, $"the map took over after {took:F3} s");
        // Holds the value from the last frame before the swap, so the bar must have been nearly
        // full when the map appeared.
        Assert.True(lastShown > 0.9f);
        Assert.Null(t.world.FindObjectOfType<Loading>());
    }

    [Fact]
    public void TheLoadingScreen_ShowsTheProductVersion()
    {
        using var t = new GameTestWorld();
        GameEntry.Install(t.world, Options());
        t.Frames(1);
        var label = t.world.FindObjectsOfType<Soakworks.Engine.UI.Text>().Single(x => x.gameObject.name == "VersionText");
        Assert.Equal("v" + Soakworks.Engine.Diagnostics.ProductVersion.Text, label.text);
        // The pattern has no end anchor, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^v\d+\.\d+\.\d+", label.text);
        Assert.True(label.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The map asked for wins over the saved one, and Scene1 is the fallback. A saved name that
    /// matches no map, such as "Atlantis", ends at Scene1 too.
    /// </summary>
    [Theory]
    // saved "mapName", --map, the map loaded
    [InlineData(null, null, "Scene1")]
    [InlineData("Scene2", null, "Scene2")]
    [InlineData("Scene2", "Scene1", "Scene1")]
    [InlineData(null, "Scene2", "Scene2")]
    [InlineData("Atlantis", null, "Scene1")]
    public void TheLastMapPlayedIsLoaded_OrTheOneAskedFor(string? saved, string? asked, string expected)
    {
        using var t = new GameTestWorld();
        // Saved before Install, because the start chooses its map from the store.
        if (saved != null) t.store.SetString("mapName", saved);
        GameEntry.Install(t.world, Options(map: asked));
        t.StepUntil(() => t.world.ActiveScene.name != "Loading", maxSeconds: 5);
        Assert.Equal(expected, t.world.ActiveScene.name);
        Assert.Equal(expected, SceneData.sceneID);
        Assert.Equal(expected, Config.mapName);
        // A map asked for also replaces the saved name: the third row starts with Scene2 in the
        // store and ends with Scene1.
        if (asked != null) Assert.Equal(asked, t.store.GetString("mapName"));
        Assert.Equal(AssetManager.StartMoney(expected), AssetManager.Instance!.moneyCount);
    }

    /// <summary>
    /// The expected 0.8 is 1920 / 2400, the height of the first row over that of the taller screen
    /// at equal width. The relatively wider 1536 x 2048 screen is not scaled above 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 0.8f)]
    [InlineData(1536, 2048, 1f)]
    public void TheLoadingScenesConfig_SetsTheScreenScales_AndTheLogoTakesTheSmallScale(int width, int height, float logoScale)
    {
        using var t = new GameTestWorld();
        t.world.Screen.width = width;
        t.world.Screen.height = height;
        GameEntry.Install(t.world, Options());
        t.Frames(1);
        Assert.NotNull(Config.Instance);
        Assert.Equal(logoScale, Config.UIScale_S, 4);
        Assert.Equal(logoScale, t.world.FindObjectOfType<Loading>()!.logo!.localScale.X, 4);
    }

    [Fact]
    public void SceneLoaderAndPool_SurviveTheLoad_AndTheCoverFadesOutOverTheMap()
    {
        using var t = new GameTestWorld();
        GameEntry.Install(t.world, Options());
        var loader = SceneLoader.instance!;
        var pool = PoolManager.Instance!;
        Assert.NotNull(loader);
        Assert.NotNull(pool);
        // Kept from before the swap, so the checks below follow the same cover through the load.
        var transition = loader.currentTransition!;

        t.StepUntil(() => t.world.ActiveScene.name == "Scene1", maxSeconds: 5);
        Assert.Same(loader, SceneLoader.instance);
        Assert.Same(pool, PoolManager.Instance);
        // The loader's object belongs to the Survivors scene, which is why replacing the active
        // scene does not take it away.
        Assert.Same(t.world.Survivors, loader.gameObject.scene);
        // The cover closed over the loading screen and now opens over the map.
        Assert.Equal(Transition.Phase.Ending, transition.phase);
        // The extra 0.05 s is a margin of a few frames, so the fade has ended before the phase is
        // read.
        t.Step(transition.fadeDuration + 0.05);
        Assert.Equal(Transition.Phase.Clear, transition.phase);
        Assert.Equal(0f, transition.coverAlpha);
    }

    [Fact]
    public void BrokenMapFile_StopsWithItsOneMessage_AndTheLoadingScreenStays()
    {
        using var t = new GameTestWorld();
        var assets = Directory.CreateTempSubdirectory("soakworks-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "maps"));
            // The text is valid JSON, so the load gets as far as checking fields and fails on
            // "size", which has two numbers where three are needed.
            File.WriteAllText(Path.Combine(assets.FullName, "maps", "Scene1.json"),
                """{ "objects": [ { "prefab": "Floor", "size": [10, 0] } ] }""");
            var errors = new List<string>();
            GameEntry.Install(t.world, Options(errors, assets: assets.FullName));
            // Three seconds exceed the minimum time of the loading screen, so a map that loaded
            // after all would have taken over by now.
            t.Step(3.0);
            var message = Assert.Single(errors);
            // Only the end is compared, because the message contains the path of a temporary
            // folder whose name differs on each run.
            Assert.EndsWith("maps/Scene1.json', objects[0] (Floor), field 'size': expected [x, y, z], found a list of 2", message);
            Assert.Equal("Loading", t.world.ActiveScene.name);
            Assert.Null(AssetManager.Instance);
        }
        finally
        {
            // Deletes the folder with its contents, even when an assertion above has failed.
            assets.Delete(true);
        }
    }

    [Fact]
    public void BrokenMapFile_PutsItsMessageOnTheLoadingScreen_InPlaceOfTheBar()
    {
        using var t = new GameTestWorld();
        var assets = Directory.CreateTempSubdirectory("soakworks-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "maps"));
            File.WriteAllText(Path.Combine(assets.FullName, "maps", "Scene1.json"), """{ "objects": [ { "prefab": "Nope" } ] }""");
            var errors = new List<string>();
            GameEntry.Install(t.world, Options(errors, assets: assets.FullName));
            var loading = t.world.FindObjectOfType<Loading>()!;
            // One second is still within the minimum time of the loading screen, so the panel must
            // stay hidden and the bar visible, although the file is already broken on disk.
            t.Step(1.0);
            Assert.False(loading.errorPanel!.activeInHierarchy, "no message while the load may still succeed");
            Assert.True(loading.progressBar!.gameObject.activeInHierarchy);

            t.Step(2.0);
            // The callback and the screen must carry the same single message, so the reported text
            // serves as the expected value for the panel.
            var message = Assert.Single(errors);
            Assert.Equal(message, loading.shownError);
            Assert.True(loading.errorPanel.activeInHierarchy);
            Assert.Equal(message, loading.errorText!.text);
            // The text's own active state is checked besides the panel's, since a visible panel
            // could still hold a hidden text.
            Assert.True(loading.errorText.gameObject.activeInHierarchy);
            Assert.False(loading.progressBar.gameObject.activeInHierarchy);
            Assert.False(loading.progressText!.gameObject.activeInHierarchy);
            // The cover that closes over a good load has opened again, so nothing hides the message.
            Assert.Equal(0f, SceneLoader.instance!.currentTransition!.coverAlpha);
        }
        finally
        {
            assets.Delete(true);
        }
    }

    [Theory]
    [InlineData("Scene1", 80)]
    [InlineData("Scene2", 2000)]
    public void TheShippedMaps_Build_WithCameraFloorPlayerStartAndWallet(string map, int money)
    {
        using var t = new GameTestWorld(sceneID: map);
        GameEntry.Install(t.world, Options(map: map));
        // StepUntil is limited to five seconds, well above the time the loading screen needs, so a
        // failed build does not stall the test.
        t.StepUntil(() => t.world.ActiveScene.name == map, maxSeconds: 5);
        t.Frames(2);
        var root = Soakworks.Game.Content.Maps.MapRoot.Instance!;
        Assert.Equal(map, root.mapName);
        Assert.NotNull(root.GetPoint("PlayerStart"));
        Assert.NotEmpty(root.GetPoints("SpawnPoints"));
        Assert.NotNull(t.world.FindWithTag("MainCamera"));
        Assert.NotNull(t.world.FindWithTag("Floor"));
        var wallet = AssetManager.Instance!;
        Assert.Equal(money, wallet.showMoneyCount);
        Assert.NotNull(wallet.moneyImgTarPoint);
        Assert.NotNull(wallet.moneyText);
        // The amount is checked three ways: as a number, as the wallet's own formatted string and
        // as the text on screen, so a wallet that counts correctly but does not refresh its label
        // fails.
        Assert.Equal(CommonUnit.IntegerFormat(money), wallet.moneyTextValue);
        Assert.Equal(CommonUnit.IntegerFormat(money), wallet.moneyText!.GetComponent<Soakworks.Engine.UI.Text>()!.text);
        // The lookups above could pass although a component had thrown, so the lifecycle's
        // exception count is checked separately.
        Assert.Equal(0, t.world.Lifecycle.exceptionCount);
    }
}

using Soakworks.Cli;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;
using Soakworks.Game.Ads;
using Soakworks.Game.Economy;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Headless;

namespace Soakworks;

/// <summary>
/// What both hosts share: the world, its services (the save store first) and the game installed into it, plus
/// the run's report. The hosts differ only in where frames come from and whether anything is drawn.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>The renderer's code-built test corner, kept loadable under its name for looking at the renderer.</summary>
    public const string SampleScene = Desktop.TestScene.Name;

    private SqliteKeyValueStore? _diskStore;

    /// <param name="installHostServices">The host's devices (audio), installed before the game so it finds them at once.</param>
    /// <param name="store">A store to use instead of the one in the data folder (tests).</param>
    /// <param name="assetsDirectory">The assets folder (tests); default: the one next to the executable.</param>
    public GameSession(GameOptions options, Action<World>? installHostServices = null, IKeyValueStore? store = null, string? assetsDirectory = null)
    {
        this.options = options;
        this.assetsDirectory = assetsDirectory ?? AssetLoader.FindAssetsRoot() ?? Path.Combine(AppContext.BaseDirectory, AssetLoader.AssetsFolderName);
        world = new World(options.seed);
        GameSpeed.Set(world, options.speed);
        // The calendar clock can be moved by a tester (--now, and F7/F8 with --dev).
        var clock = new ShiftedWallClock(world.WallClock);
        if (options.now is { } now) clock.StartAt(now);
        world.WallClock = clock;
        // A bot never plays into a person's save: without --data-dir it plays on a store in memory. The save opens
        // first: when it cannot, nothing else starts (no sound device, no window) and the host prints one line.
        var opened = store ?? (options.autoplay && options.dataDir == null ? new MemoryKeyValueStore() : OpenStore());
        if (opened == null) return;

        world.Services.Set<IAudioPlayer>(new SilentAudio());
        stats.Watch(world);
        installHostServices?.Invoke(world);
        if (options.ads)
        {
            // Headless without the bot nobody presses close: the advertisement closes itself at its end.
            world.Services.Set<IAdNetwork>(adNetwork = new SimulatedAdNetwork(new AdNetworkSettings
            {
                fill = options.adsFill,
                latency = options.adsLatency,
                fail = options.adsFail,
                seed = options.seed,
                autoCloseAtEnd = options.headless && !options.autoplay,
            }));
        }
        // The bot plays through the same input a person uses, on top of the host's devices.
        if (options.autoplay) world.InputSource = bot = new Autoplay.AutoplayBot(world, world.InputSource, options.seed, options.ads);
        world.Scenes.Register(SampleScene, static _ => Desktop.TestScene.Build());

        this.store = opened;
        InstallServices(opened);
        if (options.map == SampleScene)
        {
            world.Scenes.LoadSceneNow(SampleScene);
            return;
        }
        GameEntry.Install(world, new GameStartOptions
        {
            map = options.map,
            dev = options.dev,
            assetsDirectory = this.assetsDirectory,
            onFatalError = message => fatalError ??= message,
        });
    }

    public GameOptions options { get; }
    public World world { get; }
    public RunReport report { get; } = new();
    public RunStats stats { get; } = new();

    /// <summary>The autoplay bot, when --autoplay is on.</summary>
    public Autoplay.AutoplayBot? bot { get; }
    public IKeyValueStore? store { get; private set; }

    /// <summary>The simulated ad network, with --ads.</summary>
    public SimulatedAdNetwork? adNetwork { get; }

    public string assetsDirectory { get; }

    /// <summary>Set when the game cannot go on (a broken map file, the save in use); hosts show it and exit non-zero.</summary>
    public string? fatalError { get; set; }

    // The save in the data folder. A second running game, or a folder that cannot be made, stops the start with
    // one line; a damaged file has already been moved aside by the store, which says so itself.
    private SqliteKeyValueStore? OpenStore()
    {
        try
        {
            var folder = DataFolder.Prepare(options.dataDir);
            _diskStore = SqliteKeyValueStore.Open(folder, world.WallClock);
            return _diskStore;
        }
        catch (Exception e) when (e is SaveInUseException or SaveUnusableException)
        {
            fatalError = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            fatalError = $"The save folder cannot be used ({e.Message}); start with --data-dir DIR to use another folder.";
        }
        return null;
    }

    private void InstallServices(IKeyValueStore opened)
    {
        SceneData.Use(world, opened);
        world.Services.Set(new AssetLoader(assetsDirectory));
        world.Services.Set(Localizer.LoadFolder(Path.Combine(assetsDirectory, "localization")));
        if (world.Services.TryGet<IHaptics>() == null) world.Services.Set<IHaptics>(new RecordingHaptics());
    }

    /// <summary>One frame of the game, with exceptions of the loop itself caught, logged and counted.</summary>
    public void Tick(float dt)
    {
        try
        {
            world.Tick(dt);
            stats.AfterFrame(world);
        }
        catch (Exception e)
        {
            report.exceptions++;
            Log.Error($"frame {world.Clock.frameCount} threw: {e}");
        }
    }

    public void FinishReport(double wallSeconds)
    {
        report.gameSeconds = world.Clock.time;
        report.wallSeconds = wallSeconds;
        report.exceptions += world.Lifecycle.exceptionCount;
        report.extra["scene"] = world.ActiveScene.name;
        report.extra["seed"] = options.seed;
        // What the run keeps alive: flat over a long soak when nothing grows per frame.
        report.extra["heapBytesAfterGc"] = GC.GetTotalMemory(forceFullCollection: true);
        stats.Fill(report, world);
        if (bot != null)
        {
            var goals = new System.Text.Json.Nodes.JsonObject();
            for (int i = 1; i < bot.goalCounts.Length; i++) goals[((Autoplay.AutoplayGoal)i).ToString()] = bot.goalCounts[i];
            report.extra["autoplayGoals"] = goals;
            report.extra["autoplayGoal"] = bot.goal.ToString();
            report.extra["openPanel"] = MainManager.curUIPanel.ToString();
            if (Game.Characters.Player.PlayerController.Instance is { } player)
            {
                var p = player.transform.position;
                report.extra["playerAt"] = new System.Text.Json.Nodes.JsonArray(Math.Round(p.X, 2), Math.Round(p.Z, 2));
                report.extra["playerCarries"] = player.handItemList.Count;
                report.extra["playerState"] = player.characterState.ToString();
                report.extra["openPanel"] = Game.Shell.MainManager.curUIPanel.ToString();
            }
        }
        if (AssetManager.Instance is { } wallet)
        {
            report.extra["balance"] = wallet.moneyCount;
            report.extra["shownBalance"] = wallet.showMoneyCount;
            report.extra["walletBalanced"] = wallet.CheckInvariant();
        }
    }

    public void Dispose()
    {
        adNetwork?.Dispose();
        _diskStore?.Dispose();
        _diskStore = null;
    }
}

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
    private bool _zoomed;

    /// <param name="installHostServices">The host's devices (audio), installed before the game so it finds them at once.</param>
    /// <param name="store">A store to use instead of the one in the data folder (tests).</param>
    /// <param name="assetsDirectory">The assets folder (tests); default: the one next to the executable.</param>
    /// <param name="replay">A recording to play back (its options are already in <paramref name="options"/>).</param>
    public GameSession(GameOptions options, Action<World>? installHostServices = null, IKeyValueStore? store = null, string? assetsDirectory = null,
        Replays.ReplayData? replay = null)
    {
        this.options = options;
        this.assetsDirectory = assetsDirectory ?? AssetLoader.FindAssetsRoot() ?? Path.Combine(AppContext.BaseDirectory, AssetLoader.AssetsFolderName);
        world = new World(options.seed);
        if (options.profile) world.Profiler = new FrameProfiler();
        GameSpeed.Set(world, options.speed);
        if (replay != null) player = new Replays.ReplayPlayer(replay);
        else if (options.record != null) recorder = new Replays.ReplayRecorder(options.record);
        // The calendar clock can be moved by a tester (--now, and F7/F8 with --dev). A recording keeps its reads,
        // a replay answers them; the save's own stamps (a damaged file's backup name) are not the game's reads.
        var system = world.WallClock;
        var source = player?.Clock() ?? (recorder != null ? recorder.Clock(system) : system);
        var clock = new ShiftedWallClock(source);
        var storeClock = ReferenceEquals(source, system) ? clock : new ShiftedWallClock(system);
        if (options.now is { } now)
        {
            clock.StartAt(now);
            if (storeClock != clock) storeClock.StartAt(now);
        }
        world.WallClock = clock;
        // A bot never plays into a person's save: without --data-dir it plays on a store in memory. The save opens
        // first: when it cannot, nothing else starts (no sound device, no window) and the host prints one line.
        // A replay starts from the recorded save, in memory, and never writes a person's save.
        var opened = store ?? (IKeyValueStore?)player?.StartSave() ?? (options.autoplay && options.dataDir == null ? new MemoryKeyValueStore() : OpenStore(storeClock));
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
                autoCloseAtEnd = options.adsAutoClose,
            })
            { script = player });
        }
        // The bot plays through the same input a person uses, on top of the host's devices.
        if (options.autoplay) world.InputSource = bot = new Autoplay.AutoplayBot(world, world.InputSource, options.seed, options.ads);
        // A recording sits between the devices (or the bot) and the game; a replay replaces them.
        if (recorder != null)
        {
            recorder.inner = world.InputSource;
            world.InputSource = recorder;
            world.Services.Set<IAdCallbackLog>(recorder);
            recorder.Start(options.ToReplayHeader(), opened);
        }
        if (player != null) world.InputSource = player;
        if (options.chart != null) timeline = new Charts.EconomyTimeline(world);
        world.Scenes.Register(SampleScene, static _ => Desktop.TestScene.Build());

        this.store = opened;
        InstallServices(opened);
        // Headless nothing draws: effects emit nothing (the pool has its own random source, so the game is the same).
        if (options.headless)
        {
            var rs = Engine.Rendering.RenderScene.Of(world);
            rs.particles.enabled = false;
            rs.drawn = false;
        }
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

    /// <summary>The recording of this run (--record) or the one played back (--replay).</summary>
    public Replays.ReplayRecorder? recorder { get; }
    public Replays.ReplayPlayer? player { get; }

    /// <summary>The wallet and the economy's moments over the run (--chart).</summary>
    public Charts.EconomyTimeline? timeline { get; }

    /// <summary>The simulated ad network, with --ads.</summary>
    public SimulatedAdNetwork? adNetwork { get; }

    public string assetsDirectory { get; }

    /// <summary>Set when the game cannot go on (a broken map file, the save in use); hosts show it and exit non-zero.</summary>
    public string? fatalError { get; set; }

    // The save in the data folder. A second running game, or a folder that cannot be made, stops the start with
    // one line; a damaged file has already been moved aside by the store, which says so itself.
    private SqliteKeyValueStore? OpenStore(IWallClock clock)
    {
        try
        {
            var folder = DataFolder.Prepare(options.dataDir);
            _diskStore = SqliteKeyValueStore.Open(folder, clock);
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
            if (player != null) dt = player.BeginFrame(world);
            if (recorder != null) dt = recorder.BeginFrame(dt);
            world.Tick(dt);
            // Once the map's manager has started (it reads the map's own zoom then), the asked one replaces it.
            if (options.zoom is float zoom && !_zoomed && MainManager.Instance is { stage: Engine.Core.LifeStage.Started } manager)
            {
                manager.SetCameraField(zoom);
                _zoomed = true;
            }
            stats.AfterFrame(world);
            recorder?.AfterFrame(world);
            timeline?.AfterFrame();
            player?.AfterFrame(world);
        }
        catch (Exception e)
        {
            report.exceptions++;
            Log.Error($"frame {world.Clock.frameCount} threw: {e}");
        }
    }

    /// <summary>A frame ended after <paramref name="ms"/> milliseconds of the host's loop.</summary>
    public void AddFrame(double ms)
    {
        report.AddFrame(ms);
        world.Profiler?.EndFrame(ms, world.Clock.frameCount, world.Clock.time);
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
        }
        report.extra["openPanel"] = MainManager.curUIPanel.ToString();
        if (Game.Characters.Player.PlayerController.Instance is { destroyed: false } you)
        {
            var p = you.transform.position;
            report.extra["playerAt"] = new System.Text.Json.Nodes.JsonArray(Math.Round(p.X, 2), Math.Round(p.Z, 2));
            report.extra["playerCarries"] = you.handItemList.Count;
            report.extra["playerState"] = you.characterState.ToString();
        }
        if (AssetManager.Instance is { } wallet)
        {
            report.extra["balance"] = wallet.moneyCount;
            report.extra["shownBalance"] = wallet.showMoneyCount;
            report.extra["walletBalanced"] = wallet.CheckInvariant();
        }
        if (world.Profiler is { } profiler) report.extra["profile"] = ProfileReport.ToJson(profiler, world);
        report.extra["stateHash"] = Replays.StateHash.Of(world).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        FinishReplay();
        if (timeline != null && options.chart != null
            && !Charts.EconomyChart.Write(timeline, world.Services.TryGet<Localizer>(), assetsDirectory, options.chart))
            fatalError ??= "the chart could not be written";
    }

    /// <summary>Keys of the report that are not the game's figures: wall-clock measures, the bot's own counts, the replay's verdict.</summary>
    public static readonly string[] NotCompared = [.. RunStats.WallClockKeys, "autoplayGoals", "autoplayGoal", "replay", "version", "profile", "startup"];

    /// <summary>The report without the keys a replay does not reproduce.</summary>
    public System.Text.Json.Nodes.JsonObject ComparableReport()
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(report.ToJson())!.AsObject();
        foreach (var k in NotCompared) o.Remove(k);
        return o;
    }

    // A recording is written with the report it ended with; a replay says whether it ended with the same one.
    private void FinishReplay()
    {
        if (recorder != null && !recorder.Finish(ComparableReport())) fatalError ??= "the recording could not be written";
        if (player == null) return;
        var differing = player.DifferingKeys(ComparableReport());
        bool same = differing.Count == 0 && player.firstDifferentFrame == 0;
        report.extra["replay"] = new System.Text.Json.Nodes.JsonObject
        {
            ["matches"] = same,
            ["frames"] = player.frameCount,
            ["firstDifferentFrame"] = player.firstDifferentFrame,
            ["lastMatchingFrame"] = player.lastMatchingFrame,
            ["differingKeys"] = new System.Text.Json.Nodes.JsonArray([.. differing.Select(k => (System.Text.Json.Nodes.JsonNode?)k)]),
            ["recorded"] = player.data.Summary(),
        };
        if (same) Log.Info($"replay: {player.frameCount} frames played; the state and the report are the recorded run's");
        else
        {
            if (player.firstDifferentFrame == 0) Log.Error("replay: the state hashes agree, but the report differs");
            if (differing.Count > 0) Log.Error($"replay: the report differs from the recording in {string.Join(", ", differing)}");
            replayDiffers = true;
        }
    }

    /// <summary>The replay did not end as the recorded run did (the hosts exit 3).</summary>
    public bool replayDiffers { get; private set; }

    public void Dispose()
    {
        adNetwork?.Dispose();
        timeline?.Dispose();
        _diskStore?.Dispose();
        _diskStore = null;
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Input;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Storage;
using Soakworks.Game.Maps;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Ads;

/// <summary>
/// The game's advertisement service; one per world, surviving every map load. A feature that offers a bonus
/// for a rewarded advertisement calls <see cref="ShowRewardedAd"/> with its <see cref="RewardADType"/> (and,
/// if the grant needs it, the selection it was asked for) and grants on <see cref="RewardGranted"/>, which
/// arrives on the main thread, once per earned advertisement, after the game has resumed, on the map that asked.
/// Buttons that need a loaded advertisement follow <see cref="UIState"/> (or carry an <see cref="AdButton"/>).
/// <para>Threads: the network calls back on its own threads; <see cref="AdMobManager"/> moves every callback onto
/// the main thread through the two locked queues here, which <see cref="OnUpdate"/> drains once a frame. All
/// other state is touched on the main thread only.</para>
/// </summary>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    /// <summary>Money pickups that call for an interstitial.</summary>
    public const int InterstitialEvery = 15;

    /// <summary>Real seconds after an interstitial attempt before the next one may come.</summary>
    public const float InterstitialCooldown = 60f;

    /// <summary>Real seconds between an advertisement's close and the game running again.</summary>
    public const float ResumeDelay = 0.1f;

    // Shows kept for callbacks that come late (an earned after its closed); older ones are done with.
    private const int RecentShows = 16;

    public static AdsManager? Instance => World.Current?.Instances.Get<AdsManager>();

    /// <summary>The adapter between the network and this service (on the same object).</summary>
    public AdMobManager? adMob;

    /// <summary>The network in use: <see cref="AdsOff"/> unless the host installed another in the world's services.</summary>
    public IAdNetwork network { get; private set; } = new AdsOff();

    /// <summary>What the current or last rewarded advertisement is watched for.</summary>
    public RewardADType rewardAdType;

    /// <summary>A rewarded advertisement is loaded and ready to show.</summary>
    public bool rewardIsLoaded;

    public bool bannerIsLoaded;

    /// <summary>Use the release ad units (false: the network's test units).</summary>
    public bool adIsRelease = true;

    /// <summary>Advertisements are off: rewards are granted at once, nothing is loaded or shown.</summary>
    public bool isNotAd = true;

    /// <summary>The advertisement now on screen has earned its reward.</summary>
    public bool isFinish => _current is { earned: true, closed: false };

    /// <summary>Raised when an earned rewarded advertisement's reward is about to be granted.</summary>
    public event Action<RewardADType>? OnRewardAdFinish;

    /// <summary>A rewarded advertisement is on screen; further requests are ignored.</summary>
    public bool isRewardADShowing;

    /// <summary>Money pickups counted towards the next interstitial.</summary>
    public int interstitialNum;

    /// <summary>The cool-down after an interstitial attempt is running.</summary>
    public bool isInterstitialCD;

    /// <summary>Actions for the next frame; also the lock of that queue.</summary>
    public readonly List<NoDelayedQueueItem> listNoDelayActions = new();

    /// <summary>Actions for a later game time; also the lock of that queue.</summary>
    public readonly List<DelayedQueueItem> listDelayedActions = new();

    /// <summary>Scratch: the frame's immediate actions, run outside the lock.</summary>
    public readonly List<NoDelayedQueueItem> currentActions = new();

    /// <summary>Scratch: the frame's due delayed actions, run outside the lock.</summary>
    public readonly List<DelayedQueueItem> currentDelayed = new();

    public readonly AdStats stats = new();

    public bool RewardIsLoaded => rewardIsLoaded;
    public bool BannerIsLoaded => bannerIsLoaded;

    /// <summary>A full-screen advertisement is open (game time stopped, audio paused).</summary>
    public bool isAdOpen => _openAds > 0;

    /// <summary>An advertisement is open or the game has not yet resumed after one.</summary>
    public bool isPausedForAd => _openAds > 0 || _resume.isPending;

    /// <summary>Rewards earned and not yet handed to the game (waiting for the resume or for their map).</summary>
    public int pendingGrantCount => _pendingGrants.Count;

    /// <summary>Items waiting in the two main-thread queues (taken under their locks).</summary>
    public int queuedCount
    {
        get
        {
            int n;
            lock (listNoDelayActions) n = listNoDelayActions.Count;
            lock (listDelayedActions) n += listDelayedActions.Count;
            return n;
        }
    }

    private sealed class RewardedShow
    {
        public long adId;
        public RewardADType type;
        public int selection;
        public string scene = "";
        public bool opened, earned, closed, granted;
    }

    private readonly record struct PendingGrant(RewardADType type, int selection, string scene);

    private readonly List<RewardedShow> _shows = new();
    private RewardedShow? _current;
    private readonly List<PendingGrant> _pendingGrants = new();
    private int _openAds;
    private long _openInterstitial;
    private CallHandle _resume;
    private EventSubscription _moneyPicked;
    private bool _started;

    // The game clock as of this frame, for delayed items queued from other threads.
    private double _clockSnapshot;

    /// <summary>The service of <paramref name="world"/>, made (in the surviving scene) on first use.</summary>
    public static AdsManager GetOrCreate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.Instances.Get<AdsManager>();
        if (existing != null && !existing.destroyed) return existing;
        var go = new GameObject(ObjectName, world: world);
        go.DontDestroyOnLoad();
        return go.AddComponent<AdsManager>();
    }

    protected override void OnCreate()
    {
        var existing = world.Instances.Get<AdsManager>();
        if (existing != null && existing != this && !existing.destroyed)
        {
            // One service for the whole run: a copy in a scene loaded later removes itself.
            GameObject.Destroy(gameObject);
            return;
        }
        world.Instances.Set(this);
        if (gameObject.scene != world.Survivors) gameObject.DontDestroyOnLoad();
        network = world.Services.TryGet<IAdNetwork>() ?? new AdsOff();
        isNotAd = network.isNotAd;
        // With advertisements off every button is ready from the start.
        if (isNotAd) rewardIsLoaded = true;
        LoadPendingGrants();
        adMob = gameObject.GetComponent<AdMobManager>() ?? gameObject.AddComponent<AdMobManager>();
        if (gameObject.GetComponent<UIState>() == null) gameObject.AddComponent<UIState>();
        if (network is SimulatedAdNetwork simulated && simulated.presenter == null) simulated.presenter = AdOverlay.Build(transform);
        _clockSnapshot = world.Clock.time;
    }

    protected override void OnEnable()
    {
        _moneyPicked.Dispose();
        _moneyPicked = world.Events.On<MoneyPicked>(OnMoneyPicked);
    }

    protected override void OnDisable() => _moneyPicked.Dispose();

    protected override void OnStart()
    {
        if (_started) return;
        _started = true;
        adMob?.Init();
    }

    protected override void OnDestroy()
    {
        _moneyPicked.Dispose();
        if (world.Instances.Get<AdsManager>() != this) return;
        world.Instances.Clear(this);
        network.Dispose();
    }

    // ---- rewarded advertisements ------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a rewarded advertisement watched for <paramref name="type"/>. Advertisements off: the reward is
    /// granted at once, in this call. Otherwise ignored while one is on screen; without a loaded advertisement
    /// the "loading" tip shows; else the advertisement shows and, if watched to the end, <see cref="RewardGranted"/>
    /// carries <paramref name="type"/> and <paramref name="selection"/> back after the game resumes.
    /// </summary>
    /// <param name="selection">What the grant is for, as the caller numbers it (an upgrade row, a skin, a
    /// price): it comes back in the grant unchanged, so a selection changed meanwhile cannot change the grant.</param>
    /// <returns>True when the advertisement was shown (or, with advertisements off, the reward granted).</returns>
    public bool ShowRewardedAd(RewardADType type, int selection = 0)
    {
        stats.requested++;
        if (isNotAd)
        {
            rewardAdType = type;
            stats.granted++;
            GetReward(type, selection);
            return true;
        }
        // One advertisement on screen at a time (an interstitial may be up).
        if (isRewardADShowing || _openAds > 0) return false;
        if (!rewardIsLoaded || adMob == null || !adMob.rewardedReady)
        {
            Tip.ShowTip(TipType.LoadingAD);
            return false;
        }
        rewardAdType = type;
        isRewardADShowing = true;
        var show = new RewardedShow { adId = adMob.rewardedAdId, type = type, selection = selection, scene = world.ActiveScene.name };
        _current = show;
        _shows.Add(show);
        if (_shows.Count > RecentShows) _shows.RemoveAt(0);
        stats.shown++;
        UIState.Instance?.OnADLoading();
        // The overlay covers the game at once; the network's opening callback only confirms it.
        BeginAdPause();
        show.opened = true;
        adMob.ShowRewardedAd();
        rewardIsLoaded = false;
        return true;
    }

    private RewardedShow? FindShow(long adId)
    {
        for (int i = _shows.Count - 1; i >= 0; i--)
            if (_shows[i].adId == adId) return _shows[i];
        return null;
    }

    internal void HandleRewardedLoaded()
    {
        rewardIsLoaded = true;
        UIState.Instance?.OnADLoaded();
    }

    internal void HandleRewardedFailedToLoad()
    {
        rewardIsLoaded = false;
        stats.failedToLoad++;
    }

    internal void HandleOpen(long adId)
    {
        // The pause began when the show was asked for; nothing more unless the network opened one we did not show.
        if (FindShow(adId) == null) stats.ignoredCallbacks++;
    }

    /// <summary>The viewer earned the reward of <paramref name="adId"/>. Usually before its close; if it comes
    /// after (the network reordered them), the reward is granted now.</summary>
    internal void HandleEarned(long adId)
    {
        var show = FindShow(adId);
        if (show == null || show.earned)
        {
            stats.ignoredCallbacks++;
            return;
        }
        show.earned = true;
        stats.earned++;
        if (show.closed)
        {
            // Counted as closed early at its close; it was not.
            stats.closedEarly--;
            Grant(show);
        }
    }

    internal void HandleRewardedAdClosed(long adId, bool failedToShow = false)
    {
        var show = FindShow(adId);
        if (show == null || show.closed)
        {
            stats.ignoredCallbacks++;
            return;
        }
        show.closed = true;
        if (_current == show)
        {
            _current = null;
            isRewardADShowing = false;
        }
        if (show.opened) EndAdPause();
        if (show.earned) Grant(show);
        else if (!failedToShow) stats.closedEarly++;
        adMob?.RequestAndLoadRewardedAd();
    }

    // A reward is handed over once, and only on its own map once the game runs again.
    private void Grant(RewardedShow show)
    {
        if (show.granted) return;
        show.granted = true;
        _pendingGrants.Add(new PendingGrant(show.type, show.selection, show.scene));
        // Kept in the save until delivered: a quit before the resume or away from its map loses nothing.
        SavePendingGrants();
        DeliverGrants();
    }

    private void DeliverGrants()
    {
        if (_pendingGrants.Count == 0 || isPausedForAd) return;
        if (SceneLoader.instance is { destroyed: false, LoadAble: false }) return;
        string scene = world.ActiveScene.name;
        for (int i = 0; i < _pendingGrants.Count; i++)
        {
            var g = _pendingGrants[i];
            if (g.scene != scene) continue;
            _pendingGrants.RemoveAt(i--);
            // Off the save before the grant: a grant that saves its own effect then can never be paid twice.
            SavePendingGrants();
            stats.granted++;
            GetReward(g.type, g.selection);
        }
    }

    private IKeyValueStore? Store => world.Services.TryGet<IKeyValueStore>();

    private void SavePendingGrants()
    {
        var store = Store;
        if (store == null) return;
        if (_pendingGrants.Count == 0)
        {
            if (store.HasKey(SaveKeys.Global.adPendingGrants)) store.SetString(SaveKeys.Global.adPendingGrants, "[]");
            return;
        }
        var list = new JsonArray();
        foreach (var g in _pendingGrants)
            list.Add(new JsonObject { ["scene"] = g.scene, ["type"] = (int)g.type, ["selection"] = g.selection });
        store.SetString(SaveKeys.Global.adPendingGrants, list.ToJsonString());
    }

    // Rewards earned in an earlier run and never delivered. An unreadable text is kept aside under ".bad".
    private void LoadPendingGrants()
    {
        var store = Store;
        if (store == null || !store.HasKey(SaveKeys.Global.adPendingGrants)) return;
        string text = store.GetString(SaveKeys.Global.adPendingGrants, "[]");
        try
        {
            if (JsonNode.Parse(text) is not JsonArray list) throw new JsonException("not a list");
            foreach (var node in list)
            {
                if (node is not JsonObject o || o["scene"]?.GetValue<string>() is not { Length: > 0 } scene
                    || o["type"]?.GetValue<int>() is not { } type || !Enum.IsDefined((RewardADType)type))
                    throw new JsonException("an entry without its map or with an unknown type");
                int selection = o["selection"]?.GetValue<int>() ?? 0;
                _pendingGrants.Add(new PendingGrant((RewardADType)type, selection, scene));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            _pendingGrants.Clear();
            Log.Warning($"Saved '{SaveKeys.Global.adPendingGrants}' is unreadable ({e.Message}); it is kept under '{SaveKeys.Global.adPendingGrants}.bad' and no reward waits.");
            store.SetString(SaveKeys.Global.adPendingGrants + ".bad", text);
            store.SetString(SaveKeys.Global.adPendingGrants, "[]");
        }
    }

    /// <summary>Hands a reward to the game: <see cref="OnRewardAdFinish"/>, then <see cref="RewardGranted"/> on the world's events.</summary>
    private void GetReward(RewardADType type, int selection)
    {
        OnRewardAdFinish?.Invoke(type);
        world.Events.Raise(new RewardGranted(type, selection));
    }

    // ---- interstitials ----------------------------------------------------------------------------------------

    private void OnMoneyPicked(MoneyPicked e) => InterstitialCount();

    /// <summary>Counts one money pickup; the fifteenth starts an interstitial attempt unless the cool-down runs.
    /// The counter and the cool-down restart even when no interstitial can show.</summary>
    public void InterstitialCount()
    {
        interstitialNum++;
        if (interstitialNum < InterstitialEvery || isInterstitialCD) return;
        interstitialNum = 0;
        ShowInterstitialAd();
        isInterstitialCD = true;
        this.Invoke(nameof(isInterstitialCD), InterstitialCooldown, static m => m.isInterstitialCD = false, unscaled: true);
    }

    /// <summary>Shows the interstitial if one is loaded (never with advertisements off or over a rewarded one).</summary>
    public void ShowInterstitialAd()
    {
        if (isNotAd || _openAds > 0) return;
        if (adMob == null || !adMob.interstitialReady) return;
        _openInterstitial = adMob.interstitialAdId;
        stats.interstitialsShown++;
        BeginAdPause();
        adMob.ShowInterstitialAd();
    }

    /// <summary>Whether the device reaches the internet (a failed load is retried only then).</summary>
    public static bool IsNetworkReachability() => Instance?.network.isNetworkReachable ?? false;

    public bool InterstitialAdIsLoad() => adMob?.interstitialReady ?? false;

    public bool CheckInterstitialAd() => adMob != null && adMob.interstitialAdId != 0;

    internal void HandleInterstitialAdOpen(long adId)
    {
        if (adId != _openInterstitial) stats.ignoredCallbacks++;
    }

    internal void HandleInterstitialAdClosed(long adId)
    {
        if (adId != _openInterstitial || adId == 0)
        {
            stats.ignoredCallbacks++;
            return;
        }
        _openInterstitial = 0;
        EndAdPause();
        adMob?.RequestAndLoadInterstitialAd();
    }

    // ---- pause and resume -------------------------------------------------------------------------------------

    private void BeginAdPause()
    {
        if (_openAds++ > 0) return;
        _resume.Cancel();
        // The speed the player chose is kept by GameSpeed; the pause only sets the clock.
        world.Clock.timeScale = 0f;
        AudioManager.PauseSound();
        // The device itself too: the map's audio manager may go (a map switch) before the resume.
        if (world.Services.TryGet<IAudioPlayer>() is { } audio) audio.paused = true;
    }

    private void EndAdPause()
    {
        if (_openAds == 0 || --_openAds > 0) return;
        _resume.Cancel();
        _resume = world.Scheduler.Add(this, ResumeDelay, static m => m.Resume(), this, unscaled: true);
    }

    private void Resume()
    {
        if (_openAds > 0) return;
        GameSpeed.Restore(world);
        AudioManager.ContinueSound();
        if (world.Services.TryGet<IAudioPlayer>() is { } audio) audio.paused = false;
    }

    // ---- the main-thread queue --------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> with <paramref name="param"/> on the main thread in the next frame.
    /// Safe from any thread.</summary>
    public void QueueOnMainThread(Action<object?> action, object? param) => QueueOnMainThread(action, param, 0f);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="time"/> more seconds of game
    /// time have passed (0: the next frame). Safe from any thread.</summary>
    public void QueueOnMainThread(Action<object?> action, object? param, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (time != 0f)
        {
            double due = Volatile.Read(ref _clockSnapshot) + time;
            lock (listDelayedActions) listDelayedActions.Add(new DelayedQueueItem(action, param, due));
        }
        else
        {
            lock (listNoDelayActions) listNoDelayActions.Add(new NoDelayedQueueItem(action, param));
        }
    }

    protected override void OnUpdate()
    {
        double now = world.Clock.time;
        Volatile.Write(ref _clockSnapshot, now);
        network.Update(world.Clock.unscaledTime);
        DrainQueues(now);
        DeliverGrants();
        DevKeys();
    }

    // Debug aids (--dev): V asks for a rewarded advertisement (watched for a prop), I for an interstitial.
    private void DevKeys()
    {
        if (world.Services.TryGet<DevOptions>() is not { enabled: true }) return;
        if (world.Input.GetKeyDown(Key.V)) ShowRewardedAd(RewardADType.Prop);
        else if (world.Input.GetKeyDown(Key.I)) ShowInterstitialAd();
    }

    /// <summary>Runs what the queues hold for this frame, outside their locks, so an action may queue more.</summary>
    internal void DrainQueues(double now)
    {
        // The counts are read without the lock: an item that arrives meanwhile waits for the next frame.
        if (listNoDelayActions.Count > 0)
        {
            lock (listNoDelayActions)
            {
                currentActions.Clear();
                currentActions.AddRange(listNoDelayActions);
                listNoDelayActions.Clear();
            }
            for (int i = 0; i < currentActions.Count; i++) Run(currentActions[i].action, currentActions[i].param);
            currentActions.Clear();
        }
        if (listDelayedActions.Count > 0)
        {
            lock (listDelayedActions)
            {
                currentDelayed.Clear();
                int kept = 0;
                for (int i = 0; i < listDelayedActions.Count; i++)
                {
                    var item = listDelayedActions[i];
                    if (item.time <= now) currentDelayed.Add(item);
                    else listDelayedActions[kept++] = item;
                }
                listDelayedActions.RemoveRange(kept, listDelayedActions.Count - kept);
            }
            for (int i = 0; i < currentDelayed.Count; i++) Run(currentDelayed[i].action, currentDelayed[i].param);
            currentDelayed.Clear();
        }
    }

    // One failing action must not drop the rest of the frame's callbacks.
    private void Run(Action<object?> action, object? param)
    {
        try
        {
            action(param);
        }
        catch (Exception e)
        {
            world.Lifecycle.Report(this, $"ad callback {action.Method.Name}", e);
        }
    }
}

using System.Text.Json.Nodes;
using Soakworks.Engine.Core;
using Soakworks.Game.Ads;
using Soakworks.Game.Economy;
using Soakworks.Game.Events;
using Soakworks.Game.Facilities;
using Soakworks.Game.Progression;
using Soakworks.Game.Rewards;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Shell;
using Soakworks.Game.Tutorial;

namespace Soakworks.Headless;

/// <summary>
/// The game's figures of a run: the wallet's invariant checked after every frame, and at the end the uses
/// served, money earned and paid, facilities and areas open and the balance. Everything here comes from game
/// time and the seed, so two runs with the same seed and options give the same figures.
/// </summary>
internal sealed class RunStats
{
    /// <summary>Report keys measured on the wall clock; they differ between runs and are left out of comparisons.</summary>
    public static readonly string[] WallClockKeys = ["wallSeconds", "avgFrameMs", "p99FrameMs", "maxFrameMs", "heapBytesAfterGc", "render"];

    public int invariantViolations { get; private set; }

    /// <summary>Waiters hired and staff steps bought during the run (every map).</summary>
    public int waitersHired { get; private set; }
    public int upgradesBought { get; private set; }

    private Engine.Core.EventSubscription _hired;
    private Engine.Core.EventSubscription _upgraded;

    /// <summary>Counts the game's staff events for the report.</summary>
    public void Watch(World world)
    {
        _hired = world.Events.On<Game.Seam.WaiterHired>(_ => waitersHired++);
        _upgraded = world.Events.On<Game.Seam.StaffUpgraded>(_ => upgradesBought++);
    }
    private bool _reported;
    private int _frame;
    private readonly List<(string name, double time)> _opened = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private Area[]? _areas;
    private bool _tutorialSeen;
    private double? _tutorialDoneAt;
    private Scene? _areasOf;

    /// <summary>After each frame: the wallet's balances must agree (true + pending = shown + in flight); once a
    /// game second or so, which facilities and areas have opened since.</summary>
    public void AfterFrame(World world)
    {
        if (++_frame % 30 == 0) NoteOpenings(world);
        NoteTutorial(world);
        var wallet = AssetManager.Instance;
        if (wallet == null || wallet.CheckInvariant()) return;
        invariantViolations++;
        if (_reported) return;
        _reported = true;
        Engine.Diagnostics.Log.Error($"wallet invariant broken: {wallet.DescribeBalances()}");
    }

    private void NoteOpenings(World world)
    {
        if (FacilityManager.Instance is { } registry)
        {
            for (int i = 0; i < registry.facilities.Count; i++)
            {
                var f = registry.facilities[i];
                if (f.destroyed || f.facilityData.facilityState == AreaState.Lock || f.unlockType == AreaUnlockType.Fixed) continue;
                Note(f.gameObject.name, world.Clock.time);
            }
        }
        if (!ReferenceEquals(_areasOf, world.ActiveScene))
        {
            _areasOf = world.ActiveScene;
            _areas = world.FindObjectsOfType<Area>(includeInactive: true);
        }
        for (int i = 0; i < _areas!.Length; i++)
            if (!_areas[i].destroyed && _areas[i].areaData.areaState != AreaState.Lock) Note(_areas[i].gameObject.name, world.Clock.time);
    }

    /// <summary>The game second at which the tutorial of this run ended (its object went).</summary>
    private void NoteTutorial(World world)
    {
        if (_tutorialDoneAt != null) return;
        if (Novice.Instance != null) _tutorialSeen = true;
        else if (_tutorialSeen) _tutorialDoneAt = Math.Round(world.Clock.time, 1);
    }

    /// <summary>Customers a facility still counts as coming or using, who are no longer in play or sent elsewhere:
    /// each holds a customer point for good.</summary>
    private static int StuckCustomers(FacilityManager? registry)
    {
        if (registry == null) return 0;
        int stuck = 0;
        foreach (var f in registry.facilities)
        {
            if (f.destroyed) continue;
            foreach (var c in f.customerList)
                if (c.destroyed || c.isParked || !c.gameObject.activeInHierarchy || c.tarFacility != f || c.isLeaving) stuck++;
        }
        return stuck;
    }

    private static JsonObject SceneEvents()
    {
        var o = new JsonObject();
        var events = SceneEvent.Instance;
        foreach (var type in Enum.GetValues<Game.Shell.SceneEventType>())
        {
            int i = (int)type;
            o[type.ToString()] = new JsonObject
            {
                ["started"] = events?.startedCount[i] ?? 0,
                ["finished"] = events?.finishedCount[i] ?? 0,
                ["recycled"] = events?.recycledCount[i] ?? 0,
                ["aborted"] = events?.abortedCount[i] ?? 0,
            };
        }
        return o;
    }

    private void Note(string name, double time)
    {
        if (_seen.Add(name)) _opened.Add((name, Math.Round(time, 1)));
    }

    public void Fill(RunReport report, World world)
    {
        var e = report.extra;
        NoteOpenings(world);
        var opened = new JsonObject();
        foreach (var (name, time) in _opened) opened[name] = time;
        e["openedAt"] = opened;
        e["invariantViolations"] = invariantViolations;
        e["waitersHired"] = waitersHired;
        e["upgradesBought"] = upgradesBought;
        NoteTutorial(world);
        // Null: no tutorial ran in this run (the save had it done), or it has not ended yet.
        e["tutorialDoneAt"] = _tutorialDoneAt;
        e["sceneEvents"] = SceneEvents();
        // The event running at the end of the run, and its step (null when none runs).
        e["sceneEventRunning"] = SceneEvent.Instance is { isEventExist: true } running
            ? $"{running.curEventType} step {running.dialogStepNum}" : null;
        var registry = FacilityManager.Instance;
        int open = 0, total = 0;
        var states = new JsonObject();
        if (registry != null)
        {
            for (int i = 0; i < registry.facilities.Count; i++)
            {
                var f = registry.facilities[i];
                if (f.destroyed) continue;
                total++;
                if (f.facilityData.facilityState == AreaState.Lock) continue;
                open++;
                states[f.gameObject.name] =
                    $"{f.facilityData.facilityState} need {f.facilityData.needStuff}, {f.customerList.Count} coming, {f.curMoneyObjCount} stacks";
            }
        }
        e["facilityStates"] = states;
        e["stuckCustomers"] = StuckCustomers(registry);
        e["customersServed"] = registry?.customersServed ?? 0;
        e["facilitiesOpen"] = open;
        e["facilities"] = total;
        var areas = world.FindObjectsOfType<Area>(includeInactive: true);
        int areasOpen = 0;
        for (int i = 0; i < areas.Length; i++)
            if (areas[i].areaData.areaState != AreaState.Lock) areasOpen++;
        e["areasOpen"] = areasOpen;
        e["areas"] = areas.Length;
        var wallet = AssetManager.Instance;
        e["moneyEarned"] = wallet?.totalEarned ?? 0;
        e["moneySpent"] = wallet?.totalSpent ?? 0;
        var progression = ProgressionStats.Of(world);
        e["questsClaimed"] = progression.questsClaimed;
        e["tasksClaimed"] = progression.tasksClaimed;
        e["signInClaims"] = progression.signInClaims;
        var rewards = RewardStats.Of(world);
        e["propsUsed"] = rewards.propsUsed;
        e["gashaponDraws"] = rewards.gashaponDraws;
        e["gashaponRedraws"] = rewards.gashaponRedraws;
        e["investorAccepted"] = rewards.investorAccepted;
        e["skinsOwned"] = Skin.OwnedCount();
        FillAds(e, world);
        e["wallClockKeys"] = new JsonArray(Array.ConvertAll(WallClockKeys, k => (JsonNode?)k));
    }

    // The advertisement flow: with ads off only requests and grants move (granted at once).
    private static void FillAds(JsonObject e, World world)
    {
        var ads = world.Instances.Get<AdsManager>();
        var s = ads?.stats ?? new AdStats();
        e["adsOn"] = ads is { isNotAd: false };
        e["adsRequested"] = s.requested;
        e["adsShown"] = s.shown;
        e["adsEarned"] = s.earned;
        e["adsGranted"] = s.granted;
        e["adsGrantsPending"] = ads?.pendingGrantCount ?? 0;
        e["adsClosedEarly"] = s.closedEarly;
        e["adsFailedToLoad"] = s.failedToLoad;
        e["interstitialsShown"] = s.interstitialsShown;
        e["interstitialsFailedToLoad"] = s.interstitialsFailedToLoad;
        e["adsIgnoredCallbacks"] = s.ignoredCallbacks;
    }
}

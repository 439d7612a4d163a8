using System.Collections.Concurrent;
using System.Diagnostics;
using Soakworks.Engine.Core;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Ads;

/// <summary>
/// The ad flow against a hostile network: loads that fail, callbacks delivered from several threads at random
/// moments (so out of order), some twice, rewards reported after their close, shows that fail, and map
/// switches while advertisements are open. Whatever the interleaving, every earned advertisement is granted
/// exactly once with its own selection, none closed early is, and nothing is left in the queues.
/// </summary>
public sealed class AdFaultInjectionTests
{
    /// <summary>Loads and shows as asked, then scatters each advertisement's callbacks over its delivery threads.</summary>
    private sealed class ChaosNetwork : IAdNetwork
    {
        private const int Lanes = 4;
        private readonly Random _random;
        private readonly BlockingCollection<(AdEvent e, int spin)>[] _lanes = new BlockingCollection<(AdEvent, int)>[Lanes];
        private readonly Thread[] _threads = new Thread[Lanes];
        private IAdNetworkListener? _listener;
        private long _nextId;
        private int _outstanding;
        public readonly ConcurrentBag<int> threadIds = new();
        public readonly HashSet<long> earnedIds = new();
        public readonly HashSet<long> shownRewarded = new();
        public int duplicates, lateRewards, failedShows;

        public ChaosNetwork(int seed)
        {
            _random = new Random(seed);
            for (int i = 0; i < Lanes; i++)
            {
                var lane = _lanes[i] = new BlockingCollection<(AdEvent, int)>();
                _threads[i] = new Thread(() =>
                {
                    threadIds.Add(Environment.CurrentManagedThreadId);
                    foreach (var (e, spin) in lane.GetConsumingEnumerable())
                    {
                        Thread.SpinWait(spin);
                        _listener!.OnAdEvent(e);
                        Interlocked.Decrement(ref _outstanding);
                    }
                })
                { IsBackground = true, Name = "chaos lane " + i };
                _threads[i].Start();
            }
        }

        public int outstanding => Volatile.Read(ref _outstanding);
        public string LaneStates() => string.Join(",", _threads.Select(t => t.ThreadState.ToString())) + " counts " + string.Join(",", _lanes.Select(l => l.Count));
        public bool isNotAd => false;
        public bool isNetworkReachable => true;
        public void Start(IAdNetworkListener listener) => _listener = listener;
        public void Update(double realTime) { }

        public long Load(AdFormat format)
        {
            long id = ++_nextId;
            bool fails = _random.NextDouble() < 0.3;
            Scatter([new AdEvent(fails ? AdEventKind.FailedToLoad : AdEventKind.Loaded, format, id)]);
            return id;
        }

        public void Show(AdFormat format, long adId)
        {
            var events = new List<AdEvent>();
            if (_random.NextDouble() < 0.03)
            {
                failedShows++;
                events.Add(new AdEvent(AdEventKind.FailedToShow, format, adId));
            }
            else
            {
                events.Add(new AdEvent(AdEventKind.Opening, format, adId));
                bool earned = format == AdFormat.Rewarded && _random.NextDouble() < 0.7;
                if (format == AdFormat.Rewarded) shownRewarded.Add(adId);
                if (earned)
                {
                    earnedIds.Add(adId);
                    events.Add(new AdEvent(AdEventKind.Earned, format, adId));
                }
                events.Add(new AdEvent(AdEventKind.Closed, format, adId));
                if (earned && _random.NextDouble() < 0.25)
                {
                    // The reward reported after the close.
                    lateRewards++;
                    (events[1], events[2]) = (events[2], events[1]);
                }
            }
            Scatter(events);
        }

        // Each callback goes to a random thread after a random wait, and a fifth of them a second time.
        private void Scatter(List<AdEvent> events)
        {
            int n = events.Count;
            for (int i = 0; i < n; i++)
                if (_random.NextDouble() < 0.2)
                {
                    duplicates++;
                    events.Add(events[i]);
                }
            foreach (var e in events)
            {
                Interlocked.Increment(ref _outstanding);
                _lanes[_random.Next(Lanes)].Add((e, _random.Next(0, 3000)));
            }
        }

        public void Dispose()
        {
            foreach (var lane in _lanes) lane.CompleteAdding();
            foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(5));
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void ThousandsOfRequestsGrantExactlyTheEarnedAds(int seed)
    {
        const int Requests = 1500;
        using var net = new ChaosNetwork(seed);
        using var rig = new AdRig(net);
        var random = new Random(seed * 7 + 1);
        var selectionOf = new Dictionary<long, (RewardADType type, int selection)>();
        var types = Enum.GetValues<RewardADType>();
        rig.world.Scenes.Register("Scene2", static _ => { });
        GameSpeed.Set(rig.world, 2f);
        int shown = 0, frames = 0, switches = 0;
        var watch = Stopwatch.StartNew();

        var sinceShow = Stopwatch.StartNew();
        while (shown < Requests)
        {
            frames++;
            // Callbacks on their way: give the delivery threads the processor rather than spinning frames.
            if (net.outstanding > 0 && rig.ads.queuedCount == 0) Thread.Yield();
            Assert.True(sinceShow.Elapsed < TimeSpan.FromSeconds(20), $"stuck after {shown} shows: ready {rig.adMob.rewardedReady} retrying {rig.adMob.isRetrying} id {rig.adMob.rewardedAdId} showing {rig.ads.isRewardADShowing} open {rig.ads.isAdOpen} paused {rig.ads.isPausedForAd} scale {rig.world.Clock.timeScale} outstanding {net.outstanding} queued {rig.ads.queuedCount} loaded {rig.ads.RewardIsLoaded} lanes {net.LaneStates()}");
            if (rig.ads.RewardIsLoaded && !rig.ads.isAdOpen)
            {
                long id = rig.adMob.rewardedAdId;
                var type = types[random.Next(types.Length)];
                Assert.True(rig.ads.ShowRewardedAd(type, shown));
                selectionOf[id] = (type, shown);
                shown++;
                sinceShow.Restart();
            }
            if (random.NextDouble() < 0.3) rig.world.Events.Raise(new MoneyPicked(1, null!));
            // Now and then the map changes while advertisements are open or their callbacks are on the way.
            if (random.NextDouble() < 0.01)
            {
                rig.world.Scenes.LoadSceneNow(rig.world.ActiveScene.name == "Scene1" ? "Scene2" : "Scene1");
                switches++;
            }
            rig.t.Frames(1);
        }
        // Until the network is quiet: both formats loaded (a close or a retry asks for more), nothing on the way.
        bool Quiet() => net.outstanding == 0 && rig.ads.queuedCount == 0 && rig.adMob.rewardedReady && rig.adMob.interstitialReady;
        rig.t.StepUntil(Quiet, 10_000);
        // Let every grant reach the map that asked for it.
        rig.world.Scenes.LoadSceneNow("Scene2");
        rig.t.Step(0.5);
        rig.world.Scenes.LoadSceneNow("Scene1");
        rig.t.Step(0.5);
        Assert.True(Quiet());

        var expected = net.earnedIds.Select(id => new RewardGranted(selectionOf[id].type, selectionOf[id].selection)).OrderBy(g => g.selection).ToList();
        var granted = rig.grants.OrderBy(g => g.selection).ToList();
        Assert.Equal(expected, granted);
        Assert.Equal(net.earnedIds.Count, rig.ads.stats.earned);
        Assert.Equal(net.earnedIds.Count, rig.ads.stats.granted);
        Assert.Equal(net.shownRewarded.Count - net.earnedIds.Count, rig.ads.stats.closedEarly);
        Assert.True(rig.ads.queuedCount == 0 && !rig.ads.isPausedForAd, $"queued {rig.ads.queuedCount} open {rig.ads.isAdOpen} paused {rig.ads.isPausedForAd} outstanding {net.outstanding} showing {rig.ads.isRewardADShowing} int {rig.ads.stats.interstitialsShown}");
        Assert.Equal(0, rig.ads.pendingGrantCount);
        Assert.Equal(2f, rig.world.Clock.timeScale);
        Assert.False(rig.audio.paused);
        Assert.Equal(0, rig.world.Lifecycle.exceptionCount);
        // The run really was hostile.
        Assert.True(net.duplicates > 100 && net.lateRewards > 50 && switches > 10 && rig.ads.stats.failedToLoad > 100,
            $"duplicates {net.duplicates}, late rewards {net.lateRewards}, switches {switches}, failed loads {rig.ads.stats.failedToLoad}");
        Assert.True(rig.ads.stats.interstitialsShown > 0);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, net.threadIds);
        Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1));
    }
}

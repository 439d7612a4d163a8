using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;

namespace Soakworks.Game.Ads;

/// <summary>
/// The adapter between the ad network and <see cref="AdsManager"/>: it asks the network to load and show,
/// and carries every callback (from the network's threads) onto the main thread through the service's queue,
/// where it is checked against the advertisement it names: a repeated or stale callback does nothing.
/// A failed rewarded load is retried after 5 s of game time × the failures in a row (at most 300 s).
/// </summary>
public sealed class AdMobManager : Component, IAdNetworkListener
{
    public const float RetryStep = 5f;
    public const int MaxRequestCount = 60;

    private enum LoadState { None, Loading, Loaded, Failed, Shown }

    /// <summary>Failed rewarded loads in a row; 0 after a load succeeds, never above 60.</summary>
    public int requestCount;

    /// <summary>Failed interstitial loads in a row (they retry the same way).</summary>
    public int interstitialRequestCount;

    /// <summary>The network's id of the current rewarded advertisement (0: none asked for yet).</summary>
    public long rewardedAdId { get; private set; }

    /// <summary>The network's id of the current interstitial (0: none).</summary>
    public long interstitialAdId { get; private set; }

    public bool rewardedReady => _rewarded == LoadState.Loaded;
    public bool interstitialReady => _interstitial == LoadState.Loaded;

    /// <summary>A retry of the rewarded load is waiting.</summary>
    public bool isRetrying => _retry.isPending;

    /// <summary>Seconds of game time the waiting retry was scheduled for.</summary>
    public float retryDelay { get; private set; }

    private LoadState _rewarded;
    private LoadState _interstitial;
    private CallHandle _retry;
    private CallHandle _interstitialRetry;
    private AdsManager? _ads;
    private IAdNetwork? _network;

    // Called from the queue on the main thread with the boxed event.
    private static readonly Action<object?> s_handle = static state =>
    {
        var (adapter, e) = ((AdMobManager, AdEvent))state!;
        adapter.Handle(e);
    };

    protected override void OnCreate()
    {
        _ads = GetComponent<AdsManager>();
        if (_ads != null) _ads.adMob = this;
    }

    /// <summary>Starts the network and asks for the first rewarded advertisement and interstitial (nothing with advertisements off).</summary>
    public void Init()
    {
        _ads ??= GetComponent<AdsManager>();
        if (_ads == null || _ads.isNotAd) return;
        _network = _ads.network;
        _network.Start(this);
        RequestAndLoadRewardedAd();
        RequestAndLoadInterstitialAd();
    }

    /// <summary>A network callback, on whatever thread the network uses: queued for the main thread, nothing else.</summary>
    public void OnAdEvent(AdEvent e)
    {
        var ads = _ads;
        if (ads == null) return;
        ads.QueueOnMainThread(s_handle, (this, e));
    }

    public void RequestAndLoadRewardedAd()
    {
        if (_network == null || _rewarded is LoadState.Loading or LoadState.Loaded) return;
        _retry.Cancel();
        _rewarded = LoadState.Loading;
        rewardedAdId = _network.Load(AdFormat.Rewarded);
        Log?.LoadAnswered(AdFormat.Rewarded, rewardedAdId);
    }

    public void RequestAndLoadInterstitialAd()
    {
        if (_network == null || _interstitial is LoadState.Loading or LoadState.Loaded) return;
        _interstitialRetry.Cancel();
        _interstitial = LoadState.Loading;
        interstitialAdId = _network.Load(AdFormat.Interstitial);
        Log?.LoadAnswered(AdFormat.Interstitial, interstitialAdId);
    }

    public void ShowRewardedAd()
    {
        if (_network == null || _rewarded != LoadState.Loaded) return;
        _rewarded = LoadState.Shown;
        _network.Show(AdFormat.Rewarded, rewardedAdId);
    }

    public void ShowInterstitialAd()
    {
        if (_network == null || _interstitial != LoadState.Loaded) return;
        _interstitial = LoadState.Shown;
        _network.Show(AdFormat.Interstitial, interstitialAdId);
    }

    /// <summary>The main thread's handling of one callback.</summary>
    internal void Handle(AdEvent e)
    {
        var ads = _ads;
        if (ads == null) return;
        Log?.Handled(e);
        if (e.format == AdFormat.Rewarded) HandleRewarded(ads, e);
        else HandleInterstitial(ads, e);
    }

    private void HandleRewarded(AdsManager ads, AdEvent e)
    {
        switch (e.kind)
        {
            case AdEventKind.Loaded:
                if (e.adId != rewardedAdId || _rewarded != LoadState.Loading) break;
                _rewarded = LoadState.Loaded;
                requestCount = 0;
                ads.HandleRewardedLoaded();
                return;
            case AdEventKind.FailedToLoad:
                if (e.adId != rewardedAdId || _rewarded != LoadState.Loading) break;
                _rewarded = LoadState.Failed;
                ads.HandleRewardedFailedToLoad();
                // Offline, nothing would load: the buttons stay waiting until the service starts again.
                if (Reachable()) RewardIsLoad();
                return;
            case AdEventKind.Opening: ads.HandleOpen(e.adId); return;
            case AdEventKind.Earned: ads.HandleEarned(e.adId); return;
            case AdEventKind.Closed: ads.HandleRewardedAdClosed(e.adId); return;
            case AdEventKind.FailedToShow: ads.HandleRewardedAdClosed(e.adId, failedToShow: true); return;
        }
        ads.stats.ignoredCallbacks++;
    }

    private void HandleInterstitial(AdsManager ads, AdEvent e)
    {
        switch (e.kind)
        {
            case AdEventKind.Loaded:
                if (e.adId != interstitialAdId || _interstitial != LoadState.Loading) break;
                _interstitial = LoadState.Loaded;
                interstitialRequestCount = 0;
                return;
            case AdEventKind.FailedToLoad:
                if (e.adId != interstitialAdId || _interstitial != LoadState.Loading) break;
                _interstitial = LoadState.Failed;
                ads.stats.interstitialsFailedToLoad++;
                if (Reachable()) InterstitialRetry();
                return;
            case AdEventKind.Opening: ads.HandleInterstitialAdOpen(e.adId); return;
            case AdEventKind.Closed or AdEventKind.FailedToShow: ads.HandleInterstitialAdClosed(e.adId); return;
        }
        ads.stats.ignoredCallbacks++;
    }

    // A recorded run keeps what the network answered (a replay answers the same).
    private IAdCallbackLog? Log => world.Services.TryGet<IAdCallbackLog>();

    private bool Reachable()
    {
        bool reachable = _network?.isNetworkReachable == true;
        Log?.ReachableAnswered(reachable);
        return reachable;
    }

    /// <summary>The retry after a failed rewarded load: 5 s of game time after the first failure in a row,
    /// 10 s after the second, … at most 300 s.</summary>
    public void RewardIsLoad()
    {
        requestCount = Math.Min(requestCount + 1, MaxRequestCount);
        retryDelay = requestCount * RetryStep;
        _retry.Cancel();
        _retry = world.Scheduler.Add(this, retryDelay, static m => m.RequestAndLoadRewardedAd(), this);
    }

    private void InterstitialRetry()
    {
        interstitialRequestCount = Math.Min(interstitialRequestCount + 1, MaxRequestCount);
        _interstitialRetry.Cancel();
        _interstitialRetry = world.Scheduler.Add(this, interstitialRequestCount * RetryStep, static m => m.RequestAndLoadInterstitialAd(), this);
    }
}

namespace Soakworks.Game.Ads;

/// <summary>The two advertisement formats the game shows.</summary>
public enum AdFormat
{
    Rewarded = 0,
    Interstitial = 1,
}

/// <summary>What an ad network reports about one of its advertisements.</summary>
public enum AdEventKind
{
    Loaded = 0,
    FailedToLoad = 1,
    Opening = 2,
    FailedToShow = 3,
    /// <summary>The viewer earned the reward (rewarded format only); arrives before closed, but may come late.</summary>
    Earned = 4,
    Closed = 5,
}

/// <summary>One callback of the ad network: which advertisement (<paramref name="adId"/>, as returned by the
/// load that made it) and what happened.</summary>
public readonly record struct AdEvent(AdEventKind kind, AdFormat format, long adId, string? error = null);

/// <summary>Hears the ad network's callbacks. They may arrive on any thread, more than once, and out of order.</summary>
public interface IAdNetworkListener
{
    void OnAdEvent(AdEvent e);
}

/// <summary>
/// An ad network as the game sees it: it loads advertisements and shows them, and reports through its
/// listener. Every member is called on the main thread; the listener is called on the network's own threads.
/// </summary>
public interface IAdNetwork : IDisposable
{
    /// <summary>Advertisements are off: nothing is loaded or shown and every reward is granted at once.</summary>
    bool isNotAd { get; }

    /// <summary>Whether the device reaches the internet (a failed load is retried only then).</summary>
    bool isNetworkReachable { get; }

    /// <summary>Starts the network; its callbacks go to <paramref name="listener"/> from then on.</summary>
    void Start(IAdNetworkListener listener);

    /// <summary>Starts loading a new advertisement; returns its id (the listener hears loaded or failed to load).</summary>
    long Load(AdFormat format);

    /// <summary>Shows a loaded advertisement: opening (or failed to show), then, for a rewarded one watched to
    /// the end, earned, then closed.</summary>
    void Show(AdFormat format, long adId);

    /// <summary>Once a frame, with the unscaled (real) time of the world.</summary>
    void Update(double realTime);
}

/// <summary>Advertisements switched off (the default): nothing loads, nothing shows.</summary>
public sealed class AdsOff : IAdNetwork
{
    public bool isNotAd => true;
    public bool isNetworkReachable => false;
    public void Start(IAdNetworkListener listener) { }
    public long Load(AdFormat format) => 0;
    public void Show(AdFormat format, long adId) { }
    public void Update(double realTime) { }
    public void Dispose() { }
}

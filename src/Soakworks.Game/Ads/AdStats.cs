namespace Soakworks.Game.Ads;

/// <summary>Counts of the advertisement flow for the run report and the tests (main thread only).</summary>
public sealed class AdStats
{
    /// <summary>Rewarded requests made by the game's buttons (refused ones included).</summary>
    public int requested;

    /// <summary>Rewarded advertisements put on screen.</summary>
    public int shown;

    /// <summary>Rewarded advertisements the viewer earned (each counted once).</summary>
    public int earned;

    /// <summary>Rewards handed to the game (<see cref="Seam.RewardGranted"/> raised).</summary>
    public int granted;

    /// <summary>Rewarded advertisements closed before the reward was earned.</summary>
    public int closedEarly;

    /// <summary>Failed loads of rewarded advertisements.</summary>
    public int failedToLoad;

    /// <summary>Failed loads of interstitials.</summary>
    public int interstitialsFailedToLoad;

    public int interstitialsShown;

    /// <summary>Callbacks that were ignored: repeated, stale, or about an advertisement not on screen.</summary>
    public int ignoredCallbacks;
}

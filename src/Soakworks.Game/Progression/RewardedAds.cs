using Soakworks.Engine.Core;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression;

/// <summary>Asks for a rewarded advertisement; the grant arrives as <see cref="RewardGranted"/>.</summary>
internal static class RewardedAds
{
    public static void Show(RewardADType type)
    {
        // Without the advertisement service (a test world) the reward is granted at once, as with ads off.
        if (AdsManager.Instance is { } ads) ads.ShowRewardedAd(type);
        else World.Current?.Events.Raise(new RewardGranted(type));
    }
}

using Soakworks.Engine.Core;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>
/// Where the half-price step asks for its rewarded ad. The grant always comes back as <see cref="RewardGranted"/>
/// on the world's bus (the staff manager listens), carrying the step it was watched for: the row, the level it
/// was asked at and its half price, packed into the grant's selection.
/// </summary>
internal static class StaffAds
{
    /// <summary>True when the ad was shown (or, with ads off or no ad service, the reward granted at once).</summary>
    public static bool ShowRewardedAd(World world, RewardADType type, int selection)
    {
        if (world.Instances.Get<AdsManager>() is { } ads) return ads.ShowRewardedAd(type, selection);
        // Without an ad service the ads are off: every ad is ready and grants at once.
        world.Events.Raise(new RewardGranted(type, selection));
        return true;
    }

    public static int Pack(StaffUpgradeType type, int level, int price) => (price << 8) | ((level & 31) << 3) | ((int)type & 7);

    public static (StaffUpgradeType type, int level, int price) Unpack(int selection) =>
        ((StaffUpgradeType)(selection & 7), (selection >> 3) & 31, selection >>> 8);
}

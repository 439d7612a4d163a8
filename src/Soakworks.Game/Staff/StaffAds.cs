using Soakworks.Engine.Core;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>
/// Where the half-price step asks for its rewarded ad. The grant always comes back as <see cref="RewardGranted"/>
/// on the world's bus (the staff manager listens), so the step is given in one place however the ad is shown.
/// </summary>
internal static class StaffAds
{
    public static void ShowRewardedAd(World world, RewardADType type)
    {
        // Without an ad service the ads are off: every ad is ready and grants at once.
        world.Events.Raise(new RewardGranted(type));
    }
}

using Soakworks.Engine.Core;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Progression;

/// <summary>Asks for a rewarded advertisement; the grant arrives as <see cref="RewardGranted"/>.</summary>
internal static class RewardedAds
{
    public static void Show(RewardADType type) => World.Current?.Events.Raise(new RewardGranted(type));
}

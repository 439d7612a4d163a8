using Soakworks.Engine.Core;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;

namespace Soakworks.Autoplay;

/// <summary>
/// How often the bot takes a rewarded bonus (the investor, a prop, a redraw). Without an ad network a reward is
/// granted the moment it is asked for, and the game's own timers (an investor offer 60–90 s after the last one,
/// a prop every 15–45 s) are all that paces them; a bot that took every offer would earn most of its money from
/// them and leave the centre's own pacing unmeasured. A person watches an advertisement now and then, so the
/// bot does: this is the player's choice, not a rule of the game. With the simulated network (<c>--ads</c>) its
/// own timing decides.
/// </summary>
internal sealed class AdBudget
{
    /// <summary>Game seconds between two rewards taken without an ad network.</summary>
    public const float Gap = 240f;

    private readonly World _world;
    private double _last = double.NegativeInfinity;
    private EventSubscription? _grants;

    public AdBudget(World world) => _world = world;

    /// <summary>A rewarded offer may be taken now.</summary>
    public bool Ready()
    {
        if (!UIState.ReadyNow(_world)) return false;
        _grants ??= _world.Events.On<RewardGranted>(_ => _last = _world.Clock.time);
        if (_world.Instances.Get<AdsManager>() is not { isNotAd: true }) return true;
        return _world.Clock.time - _last >= Gap;
    }
}

using Soakworks.Engine.Core;

namespace Soakworks.Game.Rewards;

/// <summary>What the rewards gave in this run, per world (the run report reads them; the features may leave the map).</summary>
public sealed class RewardStats
{
    /// <summary>Props used, the vacuum included.</summary>
    public int propsUsed;

    /// <summary>Draws at the capsule machine, paid ones and redraws.</summary>
    public int gashaponDraws;

    public int gashaponRedraws;
    public int investorAccepted;

    public static RewardStats Of(World world) => world.Instances.GetOrNew<RewardStats>();
}

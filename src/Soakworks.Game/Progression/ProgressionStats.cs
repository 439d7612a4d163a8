using Soakworks.Engine.Core;

namespace Soakworks.Game.Progression;

/// <summary>Claims made in this run, per world (the run report reads them; the features may leave the map).</summary>
public sealed class ProgressionStats
{
    public int questsClaimed;
    public int tasksClaimed;
    public int signInClaims;

    public static ProgressionStats Of(World world) => world.Instances.GetOrNew<ProgressionStats>();
}

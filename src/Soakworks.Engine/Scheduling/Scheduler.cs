using Soakworks.Engine.Core;

namespace Soakworks.Engine.Scheduling;

// Skeleton: delayed calls and routines land here (owner-bound, scaled or unscaled, cancellable).
public sealed class Scheduler
{
    private readonly World _world;

    internal Scheduler(World world) => _world = world;

    internal World world => _world;

    /// <summary>Runs due delayed calls and advances routines; called once per frame after update.</summary>
    internal void Tick() { }

    /// <summary>The owner's object was deactivated: its routines stop (delayed calls go on).</summary>
    internal void OnOwnerDeactivated(Component owner) { _ = owner; }

    /// <summary>The owner was destroyed: its routines and delayed calls stop.</summary>
    internal void OnOwnerDestroyed(Component owner) { _ = owner; }
}

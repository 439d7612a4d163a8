using Soakworks.Engine.Core;

namespace Soakworks.Engine.Physics;

// Skeleton: trigger zones (layers, broad phase, enter/exit) land here.
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal World world => _world;

    /// <summary>One fixed step: overlaps are compared with the last step's and enter/exit are sent.</summary>
    internal void Step() { }

    internal void Remove(Collider collider) { _ = collider; }
}

using Soakworks.Engine.Core;

namespace Soakworks.Engine.Physics;

// Skeleton: box, sphere and capsule colliders derive from this.
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}

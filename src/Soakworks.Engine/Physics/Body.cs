using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Physics;

/// <summary>
/// Marks an object as a moving body (the player, customers, waiters, cars): its colliders and those of its
/// children are tested against the zones every fixed step. A non-kinematic body with gravity settles on the
/// solid floor below it; a kinematic one moves only where code puts it.
/// </summary>
public sealed class Body : Component
{
    /// <summary>Falls onto the solid floor below it. Switched off while a figure sits or lies somewhere raised.</summary>
    public bool useGravity { get; set; } = true;

    /// <summary>Moved only by code: no gravity, never pushed out of obstacles.</summary>
    public bool isKinematic { get; set; }

    /// <summary>Current velocity, world units per second; gravity adds to it and landing clears its fall.</summary>
    public Vector3 velocity { get; set; }

    internal int _listIndex = -1;
    internal Vector3 _push;

    protected internal override void OnEnable() => world.Physics.OnBodyChanged(this, true);

    protected internal override void OnDisable() => world.Physics.OnBodyChanged(this, false);
}

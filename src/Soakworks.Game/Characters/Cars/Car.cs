using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Pooling;

namespace Soakworks.Game.Characters.Cars;

/// <summary>Road traffic: drives straight ahead and vanishes in a "Destory" zone (back into the pool). Scenery only.</summary>
public sealed class Car : Component
{
    /// <summary>A car that meets no zone is gone after this far (a road without an end zone keeps no cars).</summary>
    public const float MaxDistance = 200f;

    /// <summary>World units per second.</summary>
    public float speed;

    private float _travelled;

    /// <summary>A speed from 20 to 30, at the start of its drive (a pooled car drives again from zero).</summary>
    public void Init()
    {
        speed = world.Random.Range(20f, 30f);
        _travelled = 0f;
    }

    protected override void OnUpdate()
    {
        float step = speed * world.Clock.deltaTime;
        var t = transform;
        t.position += t.forward * step;
        _travelled += step;
        if (_travelled > MaxDistance) End();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == PlayerZoneTags.Destory) End();
    }

    /// <summary>Off the road: back to the pool (destroyed when there is none).</summary>
    private void End()
    {
        var pool = PoolManager.Instance;
        if (pool != null && !pool.destroyed) pool.PushObj(gameObject);
        else GameObject.Destroy(gameObject);
    }
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Pooling;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>
/// Drinks and microphones come from the pool, named after their template, and go back to it when a customer
/// lets go of them; a table serves one per use, so making them fresh would allocate all game long.
/// </summary>
public static class HandheldPool
{
    /// <summary>An object of <paramref name="template"/> under <paramref name="parent"/>, at its origin and
    /// upright (a pooled one forgets where it was held).</summary>
    public static GameObject Take(Prefab template, Transform parent)
    {
        var pool = PoolManager.GetOrCreate();
        var go = pool.GetObj(template, template.name);
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        return go;
    }

    /// <summary>Gives the object back to the pool (destroyed when there is none).</summary>
    public static void Return(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        var pool = PoolManager.Instance;
        if (pool != null && !pool.destroyed) pool.PushObj(obj);
        else GameObject.Destroy(obj);
    }
}

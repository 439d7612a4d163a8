using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Pooling;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// Flies supply items and money stacks along the arc of <see cref="CommonUnit.CreateBallPath(Vector3, Vector3, float)"/>
/// into a new parent, in game time. A flight ends by itself when its item is taken elsewhere meanwhile (given a
/// new parent, pooled, switched off or destroyed): only a flight that lands returns its item to the pool, so an
/// item is never pooled twice nor pooled while someone else holds it.
/// </summary>
public sealed class ItemFlight : Component
{
    private readonly List<Flight> _flights = new(64);

    private struct Flight
    {
        public GameObject item;
        public Transform parent;
        public Vector3 start;
        public Vector3 center;
        public Quaternion startRotation;
        public float elapsed;
        public float duration;
        public bool toPool;
    }

    /// <summary>Items in the air now.</summary>
    public int flyingCount => _flights.Count;

    /// <summary>
    /// Re-parents <paramref name="item"/> to <paramref name="parent"/> (keeping where it is in the world), then
    /// moves it along an arc of the given height to the parent's origin over <paramref name="duration"/> seconds
    /// while its local rotation turns to zero. On landing it goes back to the pool when <paramref name="returnToPool"/>.
    /// </summary>
    public static void Fly(GameObject item, Transform parent, float height, float duration, bool returnToPool)
    {
        item.transform.SetParent(parent, true);
        Of(item.world).Add(item, parent, height, duration, returnToPool);
    }

    /// <summary>The flights of this world's active scene (made on first use).</summary>
    public static ItemFlight Of(World world)
    {
        var existing = world.Services.TryGet<ItemFlight>();
        if (existing != null && !existing.destroyed && !existing.gameObject.destroyed) return existing;
        var go = new GameObject(nameof(ItemFlight), world: world);
        var flights = go.AddComponent<ItemFlight>();
        world.Services.Set(flights);
        return flights;
    }

    private void Add(GameObject item, Transform parent, float height, float duration, bool toPool)
    {
        var start = item.transform.localPosition;
        var center = start * 0.5f + Vector3.UnitY * height;
        // A later flight of the same item replaces the earlier one.
        for (int i = 0; i < _flights.Count; i++)
        {
            if (_flights[i].item != item) continue;
            _flights.RemoveAt(i);
            break;
        }
        _flights.Add(new Flight
        {
            item = item,
            parent = parent,
            start = start,
            center = center,
            startRotation = item.transform.localRotation,
            duration = Math.Max(0f, duration),
            toPool = toPool,
        });
    }

    protected override void OnUpdate()
    {
        float dt = world.Clock.deltaTime;
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            var t = f.item.transform;
            if (f.item.destroyed || !f.item.activeSelf || t.parent != f.parent)
            {
                // Taken elsewhere mid-flight: whoever took it owns it now.
                _flights.RemoveAt(i);
                continue;
            }
            f.elapsed += dt;
            if (f.elapsed >= f.duration)
            {
                t.localPosition = Vector3.Zero;
                t.localRotation = Quaternion.Identity;
                _flights.RemoveAt(i);
                if (f.toPool) PoolManager.GetOrCreate().PushObj(f.item);
                continue;
            }
            float u = f.elapsed / f.duration;
            t.localPosition = CommonUnit.GetBezierPoint(u, f.start, f.center, Vector3.Zero);
            t.localRotation = Quaternion.Slerp(f.startRotation, Quaternion.Identity, u);
            _flights[i] = f;
        }
    }

    protected override void OnDestroy() => _flights.Clear();
}

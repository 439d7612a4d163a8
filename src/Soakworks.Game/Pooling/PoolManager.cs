using Soakworks.Engine.Core;

namespace Soakworks.Game.Pooling;

/// <summary>
/// Keeps dropped objects (money stacks, supply items), inactive under its own object, in queues by name and
/// hands them out again oldest first. Its object survives scene loads, and the pooled objects with it.
/// Handing out and taking back allocate nothing once a name's queue has grown to its working size.
/// </summary>
public sealed class PoolManager : Component
{
    public static PoolManager? Instance => World.Current?.Instances.Get<PoolManager>();

    /// <summary>Pooled objects by name, oldest first.</summary>
    public readonly Dictionary<string, Queue<GameObject>> pooldic = new(StringComparer.Ordinal);

    // Guards a second PushObj of the same object, which would otherwise hand it out twice.
    private readonly HashSet<GameObject> _pooled = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects made from templates since the pool started (the rest were reused).</summary>
    public int createdCount { get; private set; }

    /// <summary>Objects waiting in the pool.</summary>
    public int pooledCount => _pooled.Count;

    /// <summary>The pool of this world, made (and kept across scene loads) on first use.</summary>
    public static PoolManager GetOrCreate()
    {
        if (Instance != null && !Instance.destroyed) return Instance;
        var go = new GameObject(nameof(PoolManager));
        go.DontDestroyOnLoad();
        var pool = go.AddComponent<PoolManager>();
        // A pool made outside a live scene is created only on activation; make it usable at once.
        if (Instance == null) go.world.Instances.Set(pool);
        return pool;
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this && !Instance.destroyed)
        {
            // One pool per game: a second copy (say, in a scene loaded again) removes itself.
            GameObject.Destroy(gameObject);
            return;
        }
        world.Instances.Set(this);
        if (gameObject.scene != world.Survivors) gameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>Hands out an object of that name: the one pooled longest ago, else a new one made from
    /// <paramref name="template"/> and named <paramref name="name"/>. It comes back active and without parent.</summary>
    public GameObject GetObj(Prefab template, string name)
    {
        var go = TakePooled(name);
        if (go == null)
        {
            go = template.Create();
            go.name = name;
            createdCount++;
        }
        return Release(go);
    }

    /// <summary>The same, making a new object from the registered prefab named <paramref name="path"/>.</summary>
    public GameObject GetObj(string path, string name)
    {
        var go = TakePooled(name);
        if (go == null)
        {
            var template = Content.PrefabLibrary.Get(path)
                ?? throw new ArgumentException($"No prefab is registered under '{path}'.", nameof(path));
            go = template.Create();
            go.name = name;
            createdCount++;
        }
        return Release(go);
    }

    /// <summary>Takes an object back: inactive, under the pool, queued under its current name. A second push of
    /// an object already pooled, or of a destroyed one, does nothing.</summary>
    public void PushObj(GameObject? obj)
    {
        if (obj == null || obj.destroyed || destroyed) return;
        if (!_pooled.Add(obj)) return;
        obj.SetActive(false);
        obj.transform.SetParent(transform, false);
        if (!pooldic.TryGetValue(obj.name, out var queue))
        {
            queue = new Queue<GameObject>();
            pooldic.Add(obj.name, queue);
        }
        queue.Enqueue(obj);
    }

    /// <summary>Forgets every pooled object and destroys it (it would otherwise sit under the pool for the rest of
    /// the run). Called just before a new map is activated.</summary>
    public void Clear()
    {
        foreach (var queue in pooldic.Values)
        {
            while (queue.Count > 0) GameObject.Destroy(queue.Dequeue());
        }
        pooldic.Clear();
        _pooled.Clear();
    }

    private GameObject? TakePooled(string name)
    {
        if (!pooldic.TryGetValue(name, out var queue)) return null;
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();
            _pooled.Remove(go);
            if (!go.destroyed) return go;
        }
        return null;
    }

    private static GameObject Release(GameObject go)
    {
        if (go.transform.parent != null) go.transform.SetParent(null, false);
        go.SetActive(true);
        return go;
    }

}

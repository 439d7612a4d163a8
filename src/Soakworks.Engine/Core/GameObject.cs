/*
 * Keeps one node's state and passes changes that matter to running components on to the world's
 * Lifecycle, which calls their hooks. AddComponent goes through Attach to OnComponentAdded,
 * SetActive through OnHierarchyActiveMaybeChanged to OnActiveChanged, and Destroy into a queue
 * emptied at the end of the frame. A root stores its scene and stands in that scene's root list,
 * while a child finds its scene through its parents. Component searches skip destroyed components,
 * because a destroyed object keeps them in its list.
 */
namespace Soakworks.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, transform and components.
/// New objects join the scene being built (or the active scene) of the current world.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new();
    /// <summary>
    /// Held by a root; null for a child, whose scene comes from its topmost parent. OnParentChanged
    /// keeps it in step with the scene's root list.
    /// </summary>
    internal Scene? _scene;
    internal bool _destroyQueued;

    public GameObject(string name = "GameObject", Transform? parent = null, World? world = null)
    {
        // An explicit world wins, then the parent's, then the current one; with none of them the
        // constructor throws before the object joins a scene.
        this.world = world ?? parent?.gameObject.world ?? World.Current
            ?? throw new InvalidOperationException("No world: create a World before scene objects.");
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            transform.SetParent(parent, false);
        }
        else
        {
            _scene = this.world.SceneForNewObjects;
            _scene.AddRoot(this);
        }
    }

    public World world { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>Physics layer, 0–31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Its colliders are indexed again, so the path graph hears of an obstacle that joined or left a layer.
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Physics.Collider c) c.MarkShapeChanged();
        }
    }

    public Transform transform { get; }
    public bool destroyed { get; internal set; }
    public Scene? scene => transform.parent?.gameObject.scene ?? _scene;
    public IReadOnlyList<Component> components => _components;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root on each read, so one inactive ancestor makes it false while activeSelf
    /// stays true.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when this object takes part in the running game (its scene is live and it is active).</summary>
    public bool isLive => !destroyed && activeInHierarchy && (scene?.isLive ?? false);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the flag changes, so old and new states can be compared. Under an inactive
        // parent both are false, and no hook runs whichever way the flag goes.
        bool was = activeInHierarchy;
        _activeSelf = value;
        transform.MarkLayout();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        bool now = activeInHierarchy;
        if (now == wasActiveInHierarchy) return;
        world.Lifecycle.OnActiveChanged(this, now);
    }

    /// <summary>
    /// Under a parent the object leaves the root list and drops its own scene; without one it joins
    /// the active or building scene, unless it already has a scene, which it keeps.
    /// </summary>
    internal void OnParentChanged()
    {
        if (transform.parent != null)
        {
            _scene?.RemoveRoot(this);
            _scene = null;
        }
        else if (_scene == null)
        {
            _scene = world.ActiveSceneOrBuilding;
            _scene.AddRoot(this);
        }
    }

    internal int SceneRootIndex() => _scene?.IndexOfRoot(this) ?? -1;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}.", nameof(type)));
        Attach(c);
        return c;
    }

    /// <summary>
    /// Owner, hook mask and list entry must be in place before Lifecycle is told, since it reads
    /// the mask and, on a live object, runs OnCreate and (if enabled) OnEnable before AddComponent
    /// returns. OnStart waits for RunPendingStarts.
    /// </summary>
    private void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        c.gameObject = this;
        c._hooks = HookScan.For(c.GetType());
        _components.Add(c);
        world.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree before the next child. Unless
    /// inactive ones are included, an inactive ancestor of the starting object already gives null.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list would box its enumerator at every level.
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // An inactive object hides its whole subtree, even children whose own flag is on.
            // Ancestors of the starting object are not tested.
            if (!inactive && !go._activeSelf) return;
            foreach (var c in go._components)
                if (c is T t && !c.destroyed) into.Add(t);
            var tr = go.transform;
            for (int i = 0; i < tr.childCount; i++) Collect(tr.GetChild(i).gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string value) => tag == value;

    /// <summary>Marks the object (a root) to survive scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (transform.parent != null) transform.SetParent(null);
        world.MoveToSurvivors(this);
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        // The flag keeps an object from being queued twice; until the flush it still works as
        // before.
        if (obj == null || obj.destroyed || obj._destroyQueued) return;
        obj._destroyQueued = true;
        obj.world.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        component.gameObject.world.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Makes a new object from a template.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null) => template.Create(parent);

    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        // The pose is set after the build, so hooks that ran while the template was building have
        // not seen it.
        var go = template.Create(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public override string ToString() => name;
}

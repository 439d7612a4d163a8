using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Core;

/// <summary>Where a component is in its life; transitions only go forward (Enabled/Disabled may alternate).</summary>
public enum LifeStage { Constructed, Created, Started, Destroyed }

/// <summary>
/// Base of every scene component. The engine calls the hooks at fixed moments; each hook's comment says what
/// it guarantees. Components are made with <see cref="GameObject.AddComponent{T}"/>, never with <c>new</c> alone.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _isEnabledNow;
    internal HookMask _hooks;
    internal bool _startQueued;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public LifeStage stage { get; internal set; } = LifeStage.Constructed;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>True once destroyed (end of the frame of the request).</summary>
    public bool destroyed => stage == LifeStage.Destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.world.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>A setting the UI layout reads changed: the canvas this object was last laid out in lays out again.</summary>
    protected internal void MarkLayoutDirty() => gameObject?.transform.MarkLayout();

    /// <summary>Enabled, on an object active in the hierarchy, and past its creation step.</summary>
    public bool isActiveAndEnabled => _isEnabledNow;

    /// <summary>Creation step: runs once, the first time the object is active in a live scene (Awake).
    /// Every component of a loading scene is created before any is enabled.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs every time the component becomes enabled on an active object, after its creation step.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Comes into play: once, after every creation step of its scene and before its first update.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every frame after every update, the scheduler and the tweens.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Every fixed step (0.02 game seconds) before trigger zones are evaluated.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>A collider of this object (or of a body this object carries) started overlapping <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap with <paramref name="other"/> ended, or one side was switched off or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs when the component stops being enabled on an active object (also before destruction).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once at destruction, if the creation step ran.</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string value) => gameObject.tag == value;

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Trigger = 8,
}

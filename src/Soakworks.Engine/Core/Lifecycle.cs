/*
 * Drives components through the stages Constructed, Created, Started and Destroyed, with
 * _isEnabledNow recording whether OnEnable or OnDisable came last. Adding, enabling or activating
 * a component leads to Create and Enable, which queues it for RunPendingStarts; only then do the
 * update passes call it. Destruction waits in two queues for FlushDestroys, though DestroyNow can
 * also be called directly. Hooks may change the object tree while they run, so lists are walked by
 * index or gathered beforehand, and state is checked again after a hook.
 */
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Core;

/// <summary>
/// Runs the component hooks with the engine's semantics: creation when first active in a live scene (every
/// component of a subtree is created before any is enabled), comes into play before its first update,
/// destruction deferred to the end of the frame (children with their parent). A throwing hook is logged and
/// counted; the frame goes on.
/// </summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _update = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _starts = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// Spare scratch lists. A hook may activate another subtree while an outer pass is still
    /// reading its list, so each pass rents its own.
    /// </summary>
    private readonly Stack<List<Component>> _lists = new();
    /// <summary>
    /// Set when a component ends. Dead entries stay in the update lists until FlushDestroys, so a
    /// running pass does not have its indices shifted.
    /// </summary>
    private bool _needsCompact;

    internal Lifecycle(World world) => _world = world;

    /// <summary>Exceptions thrown by hooks since the world started.</summary>
    public int exceptionCount { get; private set; }

    /// <summary>The first of them as logged ("OnStart of X threw: …"), or null; tests name it when they fail.</summary>
    public string? firstException { get; private set; }

    internal void OnComponentAdded(Component c)
    {
        c.gameObject.transform.MarkLayout();
        // Listed even when the object is not live; Run passes over the component until it has
        // started.
        if ((c._hooks & HookMask.Update) != 0) _update.Add(c);
        if ((c._hooks & HookMask.LateUpdate) != 0) _late.Add(c);
        if ((c._hooks & HookMask.FixedUpdate) != 0) _fixed.Add(c);
        if (!c.gameObject.isLive) return;
        Create(c);
        // Checked again because OnCreate may have disabled the component or deactivated its
        // object.
        if (c.enabled && c.gameObject.isLive) Enable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        c.gameObject.transform.MarkLayout();
        if (c is UI.Graphic { _driver: { } toggle }) toggle.MarkLayoutDirty();
        if (c.stage == LifeStage.Destroyed || !c.gameObject.isLive) return;
        if (c.enabled)
        {
            if (c.stage == LifeStage.Constructed) Create(c);
            // OnCreate may itself have switched the component on, off or both, so the flag
            // prevents a second OnEnable and the other tests a wrong one.
            if (!c._isEnabledNow && c.enabled && c.gameObject.isLive) Enable(c);
        }
        else if (c._isEnabledNow)
        {
            // Switching off only the component leaves its routines alone; they are stopped when
            // the object is deactivated.
            Disable(c, objectDeactivated: false);
        }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        // In a scene that is not live nothing runs yet; ActivateScene later gathers whatever is
        // active by then.
        if (!(go.scene?.isLive ?? false) || go.destroyed) return;
        if (nowActive) ActivateSubtree(go);
        else DeactivateSubtree(go);
    }

    /// <summary>Creation pass over the active part of a subtree, then the enable pass.</summary>
    internal void ActivateSubtree(GameObject go)
    {
        var list = Rent();
        CollectActive(go, list);
        CreateThenEnable(list);
        Return(list);
    }

    internal void ActivateScene(Scene scene)
    {
        var list = Rent();
        var roots = scene.roots.ToArray();
        foreach (var r in roots) CollectActive(r, list);
        CreateThenEnable(list);
        Return(list);
    }

    /// <summary>
    /// Two passes, so OnEnable can rely on its neighbours' OnCreate: a parent P with child C gives
    /// P.OnCreate, C.OnCreate, P.OnEnable, C.OnEnable. Disabled components are created too. Each
    /// step tests the state anew, since an earlier hook may have destroyed or deactivated a later
    /// entry.
    /// </summary>
    private void CreateThenEnable(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stage == LifeStage.Constructed && c.gameObject.isLive) Create(c);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stage != LifeStage.Destroyed && c.enabled && !c._isEnabledNow && c.gameObject.isLive) Enable(c);
        }
    }

    private void DeactivateSubtree(GameObject go)
    {
        var list = Rent();
        CollectCreated(go, list);
        foreach (var c in list)
        {
            if (c._isEnabledNow) Disable(c, objectDeactivated: true);
            // A disabled component may own routines too; they stop with its object like everyone else's.
            else _world.Scheduler.OnOwnerDeactivated(c);
        }
        Return(list);
    }

    private List<Component> Rent() => _lists.Count > 0 ? _lists.Pop() : new List<Component>(32);

    private void Return(List<Component> list)
    {
        list.Clear();
        _lists.Push(list);
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        // An inactive object cuts off its whole subtree, which is picked up when that object is
        // activated itself.
        if (!go.activeSelf || go.destroyed) return;
        into.AddRange(go._components);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) CollectActive(t.GetChild(i).gameObject, into);
    }

    /// <summary>
    /// Ignores active flags, so it also reaches components under inactive children; those never
    /// created have nothing to undo.
    /// </summary>
    private static void CollectCreated(GameObject go, List<Component> into)
    {
        foreach (var c in go._components)
            if (c.stage is LifeStage.Created or LifeStage.Started) into.Add(c);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) CollectCreated(t.GetChild(i).gameObject, into);
    }

    private void Create(Component c)
    {
        c.stage = LifeStage.Created;
        Guard(c, static x => x.OnCreate(), "OnCreate");
    }

    private void Enable(Component c)
    {
        // Set before the hook, so a component that disables itself in OnEnable goes through
        // Disable and is then not queued below. _startQueued keeps an off-and-on toggle before the
        // start from adding a second entry.
        c._isEnabledNow = true;
        Guard(c, static x => x.OnEnable(), "OnEnable");
        if (c.stage == LifeStage.Created && !c._startQueued && c._isEnabledNow)
        {
            c._startQueued = true;
            _starts.Add(c);
        }
    }

    private void Disable(Component c, bool objectDeactivated)
    {
        c._isEnabledNow = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
        if (objectDeactivated) _world.Scheduler.OnOwnerDeactivated(c);
    }

    /// <summary>Components that became enabled since the last call come into play (OnStart).</summary>
    internal void RunPendingStarts()
    {
        // The count is read each turn, so components enabled by an OnStart are started in this
        // same pass.
        for (int i = 0; i < _starts.Count; i++)
        {
            var c = _starts[i];
            // Cleared before the test, so a component that was disabled before its start can be
            // queued again when next enabled.
            c._startQueued = false;
            if (c.stage != LifeStage.Created || !c._isEnabledNow) continue;
            // Set before the hook, so OnStart runs once even if it throws.
            c.stage = LifeStage.Started;
            Guard(c, static x => x.OnStart(), "OnStart");
        }
        _starts.Clear();
    }

    internal void RunUpdate() => Run(_update, HookMask.Update);
    internal void RunLateUpdate() => Run(_late, HookMask.LateUpdate);
    internal void RunFixedUpdate() => Run(_fixed, HookMask.FixedUpdate);

    private void Run(List<Component> list, HookMask hook)
    {
        var profiler = _world.Profiler;
        // A component added by a hook lands at the end of the list and is reached, but skipped
        // until its OnStart has run.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stage != LifeStage.Started || !c._isEnabledNow) continue;
            long t0 = profiler != null ? FrameProfiler.BeginHook() : 0;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: c.OnUpdate(); break;
                    case HookMask.LateUpdate: c.OnLateUpdate(); break;
                    default: c.OnFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Report(c, hook.ToString(), e);
            }
            profiler?.EndHook(t0, c, hook == HookMask.Update ? "OnUpdate" : hook == HookMask.LateUpdate ? "OnLateUpdate" : "OnFixedUpdate");
        }
    }

    /// <summary>Trigger messages go to every created component of the object, enabled or not, so a component
    /// can switch itself on in response (a disabled zone still hears who walked in).</summary>
    internal void DispatchTrigger(GameObject target, Collider other, bool enter)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component whose OnCreate has not run gets no trigger messages.
            if ((c._hooks & HookMask.Trigger) == 0 || c.stage is LifeStage.Constructed or LifeStage.Destroyed) continue;
            var profiler = _world.Profiler;
            long t0 = profiler != null ? FrameProfiler.BeginHook() : 0;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Report(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
            profiler?.EndHook(t0, c, enter ? "OnTriggerEnter" : "OnTriggerExit");
        }
    }

    internal void QueueDestroy(GameObject go) => _destroyObjects.Add(go);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>End of frame: queued destructions happen now, children with their parents.</summary>
    internal void FlushDestroys()
    {
        // Components go first. A component queued by an OnDestroy in this loop is still handled
        // here; one queued during the object loop below waits for the next flush.
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        if (_needsCompact) Compact();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // The whole subtree gets OnDisable while all of it still exists, before the first
        // OnDestroy.
        if (go.isLive) DeactivateSubtree(go);
        DestroyTree(go);
        // Detached only once marked destroyed: OnActiveChanged ignores destroyed objects, so
        // leaving an inactive parent cannot activate it. RemoveRoot follows, to drop any root
        // entry the detach made.
        if (go.transform.parent != null) go.transform.SetParent(null, false);
        go._scene?.RemoveRoot(go);
        go._scene = null;
    }

    private void DestroyTree(GameObject go)
    {
        // Children end before their parent, walked over a copy of the child list.
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go._components) EndComponent(c);
        go.destroyed = true;
        _world.Tweens.KillTarget(go.transform);
        _world.Tweens.KillTarget(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        // Must precede EndComponent, which clears the flag without calling OnDisable.
        if (c._isEnabledNow) Disable(c, objectDeactivated: false);
        EndComponent(c);
        c.gameObject._components.Remove(c);
        c.gameObject.transform.MarkLayout();
    }

    private void EndComponent(Component c)
    {
        if (c.stage == LifeStage.Destroyed) return;
        bool created = c.stage != LifeStage.Constructed;
        // Set before OnDestroy, so a nested attempt to end the component returns at once.
        // OnDestroy runs only if OnCreate did; the clean-up after it happens even when the hook
        // throws, as Guard catches.
        c.stage = LifeStage.Destroyed;
        c._isEnabledNow = false;
        if (created) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        _world.Scheduler.OnOwnerDestroyed(c);
        _world.Tweens.KillTarget(c);
        if (c is Collider col) _world.Physics.Remove(col);
        _needsCompact = true;
    }

    private void Compact()
    {
        _needsCompact = false;
        _update.RemoveAll(static c => c.destroyed);
        _late.RemoveAll(static c => c.destroyed);
        _fixed.RemoveAll(static c => c.destroyed);
    }

    /// <summary>
    /// Runs one hook so that an exception reaches Report and not the caller; a hook that threw is
    /// still timed.
    /// </summary>
    private void Guard(Component c, Action<Component> hook, string what)
    {
        var profiler = _world.Profiler;
        long t0 = profiler != null ? FrameProfiler.BeginHook() : 0;
        try { hook(c); }
        catch (Exception e) { Report(c, what, e); }
        profiler?.EndHook(t0, c, what);
    }

    /// <summary>Logs and counts an exception caught on the world's behalf (a hook, an event listener, a queued callback).</summary>
    public void Report(object where, string what, Exception e)
    {
        exceptionCount++;
        var message = $"{what} of {where} threw: {e}";
        firstException ??= message;
        Log.Error(message);
    }
}

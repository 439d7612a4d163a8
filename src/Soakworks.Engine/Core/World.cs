using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Input;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Randomness;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Core;

/// <summary>
/// One running game: the scenes, the clocks, and the systems the frame loop drives. A world is "current" on
/// the thread that made it, so <c>new GameObject()</c> needs no argument; tests make a world each.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;

    private Scene? _building;

    public World(int seed = 0, IWallClock? wallClock = null)
    {
        Random = new GameRandom(seed);
        WallClock = wallClock ?? new SystemWallClock();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Scenes = new SceneManager(this);
        Events = new EventBus(this);
        Survivors = new Scene("DontDestroyOnLoad") { isLive = true };
        ActiveScene = new Scene("Empty") { isLive = true };
        t_current = this;
    }

    /// <summary>The world of this thread (the last one made or made current here).</summary>
    public static World? Current => t_current;

    public void MakeCurrent() => t_current = this;

    public GameClock Clock { get; } = new();
    public IWallClock WallClock { get; set; }
    public GameRandom Random { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();

    /// <summary>Where this frame's input comes from (the host's devices, or a script in tests and autoplay).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Size of the game view in pixels (not the window).</summary>
    public ScreenMetrics Screen { get; } = new();

    /// <summary>The world's typed events: raisers and listeners meet here without knowing each other.</summary>
    public EventBus Events { get; }

    /// <summary>One object per type for this world (the game's managers and shared state).</summary>
    public InstanceSlots Instances { get; } = new();

    /// <summary>Services the game registers by interface (store, audio, haptics, localization, ads).</summary>
    public ServiceRegistry Services { get; } = new();

    public Scene ActiveScene { get; internal set; }
    public Scene Survivors { get; }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;
    internal Scene ActiveSceneOrBuilding => _building ?? ActiveScene;

    /// <summary>
    /// One frame. Order: clocks, input, pending starts, fixed steps (fixed update, then trigger zones), update,
    /// delayed calls and routines, tweens, late update, then the end-of-frame commit (destruction, scene swap, and
    /// the frame's saved changes as one transaction). Structural changes wait for that commit so every hook of a
    /// frame sees the same scene, and the save on disk is always a state some frame ended in. Drawing is the host's.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        t_current = this;
        var p = Profiler;
        if (p != null)
        {
            ProfiledTick(p, realDeltaSeconds);
            return;
        }
        Clock.BeginFrame(realDeltaSeconds);
        InputSource?.Poll(Input, Clock.unscaledDeltaTime);
        UI.ProcessInput(Input);
        Lifecycle.RunPendingStarts();

        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.EnterFixedStep();
            Lifecycle.RunFixedUpdate();
            Physics.Step();
            Clock.ExitFixedStep();
        }

        Lifecycle.RunUpdate();
        Scheduler.Tick();
        Tweens.Tick();
        Lifecycle.RunLateUpdate();

        Lifecycle.FlushDestroys();
        Scenes.CommitPending();
        Services.TryGet<IKeyValueStore>()?.Commit();
    }

    /// <summary>Measures where a frame's time goes; does exactly what <see cref="Tick"/> does.</summary>
    public FrameProfiler? Profiler { get; set; }

    private void ProfiledTick(FrameProfiler p, float realDeltaSeconds)
    {
        var s = _sections ??= new TickSections(p);
        p.Push(s.input);
        Clock.BeginFrame(realDeltaSeconds);
        InputSource?.Poll(Input, Clock.unscaledDeltaTime);
        p.Next(s.ui);
        UI.ProcessInput(Input);
        p.Next(s.starts);
        Lifecycle.RunPendingStarts();

        p.Next(s.fixedUpdate);
        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.EnterFixedStep();
            Lifecycle.RunFixedUpdate();
            p.Next(s.physics);
            Physics.Step();
            p.Next(s.fixedUpdate);
            Clock.ExitFixedStep();
        }

        p.Next(s.update);
        Lifecycle.RunUpdate();
        p.Next(s.scheduler);
        Scheduler.Tick();
        p.Next(s.tweens);
        Tweens.Tick();
        p.Next(s.lateUpdate);
        Lifecycle.RunLateUpdate();

        p.Next(s.destroys);
        Lifecycle.FlushDestroys();
        p.Next(s.scenes);
        Scenes.CommitPending();
        p.Next(s.commit);
        Services.TryGet<IKeyValueStore>()?.Commit();
        p.Pop();
    }

    private TickSections? _sections;

    private sealed class TickSections(FrameProfiler p)
    {
        public readonly int input = p.Section("input"), ui = p.Section("uiInput"), starts = p.Section("starts"),
            fixedUpdate = p.Section("fixedUpdate"), physics = p.Section("physics"), update = p.Section("update"),
            scheduler = p.Section("scheduler"), tweens = p.Section("tweens"), lateUpdate = p.Section("lateUpdate"),
            destroys = p.Section("destroys"), scenes = p.Section("sceneSwap"), commit = p.Section("saveCommit");
    }

    internal void BeginBuilding(Scene scene) => _building = scene;
    internal void EndBuilding() => _building = null;

    internal void MoveToSurvivors(GameObject go)
    {
        if (go._scene == Survivors) return;
        bool wasLive = go.isLive;
        go._scene?.RemoveRoot(go);
        go._scene = Survivors;
        Survivors.AddRoot(go);
        if (!wasLive && go.isLive) Lifecycle.ActivateSubtree(go);
    }

    /// <summary>An active object by name or "root/child" path, in the active scene or the survivors.</summary>
    public GameObject? Find(string path)
    {
        var found = FindIn(ActiveScene, path) ?? FindIn(Survivors, path);
        return found;

        static GameObject? FindIn(Scene scene, string path)
        {
            if (path.Contains('/'))
            {
                var go = scene.Find(path);
                return go != null && go.activeInHierarchy ? go : null;
            }
            foreach (var r in scene.roots)
            {
                var hit = Search(r, path);
                if (hit != null) return hit;
            }
            return null;
        }

        static GameObject? Search(GameObject go, string name)
        {
            if (!go.activeSelf || go.destroyed) return null;
            if (go.name == name) return go;
            var t = go.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var hit = Search(t.GetChild(i).gameObject, name);
                if (hit != null) return hit;
            }
            return null;
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        var list = FindGameObjectsWithTag(tag);
        return list.Length > 0 ? list[0] : null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var into = new List<GameObject>();
        foreach (var r in ActiveScene.roots) Collect(r, tag, into);
        foreach (var r in Survivors.roots) Collect(r, tag, into);
        return into.ToArray();

        static void Collect(GameObject go, string tag, List<GameObject> into)
        {
            if (!go.activeSelf || go.destroyed) return;
            if (go.tag == tag) into.Add(go);
            var t = go.transform;
            for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, tag, into);
        }
    }

    /// <summary>Every component of type T on live objects of the active scene and the survivors.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var into = new List<T>();
        foreach (var r in ActiveScene.roots) into.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        foreach (var r in Survivors.roots) into.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return into.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }
}

/*
 * Checks the order in which component hooks run while scenes load, objects are switched on or
 * destroyed, and frames tick. The tests register a scene callback on a new World, run it with
 * LoadSceneNow and then drive frames with Tick. Probe writes its hook calls as "id.hook" into a
 * list shared by the probes of one test, so a single comparison checks both which hooks ran and in
 * what order. The fault tests count updates instead, and read the component's stage or the world's
 * exception count.
 */
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Objects;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Null until Add assigns it, so a hook that ran inside AddComponent would throw on
        /// log.Add.
        /// </summary>
        public List<string> log = null!;
        public string id = "";
        protected internal override void OnCreate() => log.Add(id + ".create");
        protected internal override void OnEnable() => log.Add(id + ".enable");
        protected internal override void OnStart() => log.Add(id + ".start");
        protected internal override void OnUpdate() => log.Add(id + ".update");
        protected internal override void OnDisable() => log.Add(id + ".disable");
        protected internal override void OnDestroy() => log.Add(id + ".destroy");
    }

    private static Probe Add(GameObject go, List<string> log, string id)
    {
        // Fields must be set before the hooks can run, so these probes are added inside a building scene.
        var p = go.AddComponent<Probe>();
        p.log = log;
        p.id = id;
        return p;
    }

    [Fact]
    public void SceneActivation_CreatesAllThenEnablesAllThenStartsBeforeFirstUpdate()
    {
        var world = new World();
        var log = new List<string>();
        world.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a");
            Add(a, log, "a");
            var b = new GameObject("b", a.transform);
            Add(b, log, "b");
        });
        world.Scenes.LoadSceneNow("S");
        // The phases run scene-wide: b is created before a is enabled. OnStart is absent here
        // because loading alone does not run it; it waits for the first tick.
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "b.enable" }, log);
        log.Clear();
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update" }, log);
    }

    [Fact]
    public void InactiveAtLoad_CreatesOnFirstActivation_AndStartsBeforeItsFirstActiveFrame()
    {
        var world = new World();
        var log = new List<string>();
        GameObject? hidden = null;
        world.Scenes.Register("S", _ =>
        {
            hidden = new GameObject("hidden");
            // Switched off before the probe is added, so the load finds the object inactive and
            // holds back even OnCreate.
            hidden.SetActive(false);
            Add(hidden, log, "h");
        });
        world.Scenes.LoadSceneNow("S");
        world.Tick(1 / 60f);
        Assert.Empty(log);
        hidden!.SetActive(true);
        // No tick lies between SetActive and this check, so create and enable run inside the
        // SetActive call itself. Start still waits for the next tick.
        Assert.Equal(new[] { "h.create", "h.enable" }, log);
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "h.create", "h.enable", "h.start", "h.update" }, log);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndTakesChildren()
    {
        var world = new World();
        var log = new List<string>();
        GameObject? parent = null, child = null;
        world.Scenes.Register("S", _ =>
        {
            parent = new GameObject("p");
            child = new GameObject("c", parent.transform);
            Add(child, log, "c");
        });
        world.Scenes.LoadSceneNow("S");
        // Gets OnStart out of the way, so that after the clear the log holds only what the
        // destroying frame does.
        world.Tick(1 / 60f);
        log.Clear();
        // Only marks the parent: the child still gets its update in the coming tick, and the
        // disable and destroy hooks follow it. Code that runs in between can therefore still use
        // both objects.
        GameObject.Destroy(parent);
        Assert.False(child!.destroyed);
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "c.update", "c.disable", "c.destroy" }, log);
        Assert.True(child.destroyed);
        Assert.Empty(world.ActiveScene.roots);
    }

    [Fact]
    public void SceneLoad_ReplacesSceneButKeepsSurvivors()
    {
        var world = new World();
        world.Scenes.Register("A", _ =>
        {
            new GameObject("keep").DontDestroyOnLoad();
            new GameObject("gone").tag = "x";
        });
        world.Scenes.Register("B", _ => new GameObject("fresh").tag = "x");
        world.Scenes.LoadSceneNow("A");
        var keep = world.Find("keep");
        // Unlike LoadSceneNow, this only requests the load; the tick below carries out the swap.
        // "keep" must come through as the same instance, not as a rebuilt copy.
        world.Scenes.LoadScene("B");
        world.Tick(1 / 60f);
        Assert.Same(keep, world.Find("keep"));
        Assert.Null(world.Find("gone"));
        Assert.NotNull(world.Find("fresh"));
    }
}

public sealed class LifecycleFaultTests
{
    private sealed class Thrower : Component
    {
        public int updates;
        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the number of calls is known even though none of them
            // completes.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : Component
    {
        public int updates;
        protected internal override void OnUpdate() => updates++;
    }

    [Fact]
    public void AThrowingHook_IsCountedAndTheFrameGoesOn()
    {
        var world = new World();
        Thrower? t = null;
        Counter? c = null;
        world.Scenes.Register("S", _ =>
        {
            var go = new GameObject("x");
            // Both components sit on one object, so Counter reaching 3 shows that an exception in
            // one hook does not cost its neighbour the update.
            t = go.AddComponent<Thrower>();
            c = go.AddComponent<Counter>();
        });
        world.Scenes.LoadSceneNow("S");
        for (int i = 0; i < 3; i++) world.Tick(1 / 60f);
        Assert.Equal(3, t!.updates);
        Assert.Equal(3, c!.updates);
        // One exception for each of the 3 ticks: the thrower is neither switched off nor skipped
        // after its first failure.
        Assert.Equal(3, world.Lifecycle.exceptionCount);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdate_AndStartsWhenFirstEnabled()
    {
        var world = new World();
        Counter? c = null;
        world.Scenes.Register("S", _ => c = new GameObject("x").AddComponent<Counter>());
        world.Scenes.LoadSceneNow("S");
        // The load has already run create and enable, so the stage is Created. Disabling before
        // the first tick leaves OnStart pending until the component is enabled again.
        c!.enabled = false;
        world.Tick(1 / 60f);
        Assert.Equal(0, c.updates);
        Assert.Equal(LifeStage.Created, c.stage);
        c.enabled = true;
        world.Tick(1 / 60f);
        Assert.Equal(LifeStage.Started, c.stage);
        Assert.Equal(1, c.updates);
    }
}

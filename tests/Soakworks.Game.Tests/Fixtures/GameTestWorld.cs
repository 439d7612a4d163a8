using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Fixtures;

/// <summary>
/// A fresh world for one test: the game's statics reset, a seeded random source, a manual wall clock (the
/// calendar "now"), an in-memory save store registered for <see cref="SceneData"/> (map prefix "Scene1"), and
/// helpers that step whole frames of 1/60 s. Use it with <c>using var t = new GameTestWorld();</c>. To test a
/// restart, make a second world on the first one's store: <c>new GameTestWorld(store: t.store)</c>.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameTestWorld(int seed = 1, DateTime? now = null, IKeyValueStore? store = null, string sceneID = "Scene1")
    {
        wallClock = new ManualWallClock(now ?? new DateTime(2024, 5, 17, 10, 0, 0));
        world = new World(seed, wallClock);
        world.MakeCurrent();
        this.store = store ?? new MemoryKeyValueStore();
        SceneData.Use(world, this.store);
        SceneData.SetSceneID(sceneID);
    }

    public World world { get; }
    public ManualWallClock wallClock { get; }

    /// <summary>The save store of this world (in memory unless one was handed in).</summary>
    public IKeyValueStore store { get; }

    /// <summary>Runs frames of <see cref="Frame"/> real seconds until <paramref name="seconds"/> have passed
    /// (whole frames, so 0.1 s is 6 frames). Game time advances by the clock's time scale.</summary>
    public void Step(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Frame - 1e-6);
        Frames(frames);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) world.Tick(Frame);
    }

    /// <summary>Steps frame by frame until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of real time.</summary>
    public double StepUntil(Func<bool> done, double maxSeconds = 60)
    {
        double elapsed = 0;
        while (!done())
        {
            if (elapsed > maxSeconds) throw new TimeoutException($"Condition not met within {maxSeconds} s of stepped time.");
            world.Tick(Frame);
            elapsed += Frame;
        }
        return elapsed;
    }

    /// <summary>Registers a scene built by <paramref name="build"/> and makes it the active one at once.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        world.Scenes.Register(name, build);
        return world.Scenes.LoadSceneNow(name);
    }

    /// <summary>An empty live scene to put objects in.</summary>
    public Scene LoadEmpty(string name = "Test") => Load(name, static _ => { });

    /// <summary>Fails the test when a hook, a delayed call or a routine of this world threw during it: the
    /// world catches those to keep the game running, so without this check they would pass unseen.</summary>
    public void Dispose()
    {
        int thrown = world.Lifecycle.exceptionCount;
        if (thrown == 0) return;
        Assert.Fail($"{thrown} exception(s) were caught by the world during the test; the first: {world.Lifecycle.firstException}");
    }
}

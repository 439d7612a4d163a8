/*
 * Checks PoolManager, which hands out game objects by name, takes them back and reuses them before
 * it builds new ones. GetObj takes the oldest waiting object of the name or builds one from the
 * prefab; PushObj deactivates an object, puts it under the pool and files it by its current name.
 * createdCount counts objects built and pooledCount those waiting. Most behaviours are table rows
 * that run against a fresh PoolCase, while duplicate pools and allocation have tests of their own.
 */
using Soakworks.Engine.Core;
using Soakworks.Game.Pooling;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PoolManagerTests
{
    /// <summary>
    /// The prefab names its object differently from the names asked for, so a match on the
    /// requested name shows that the pool sets it.
    /// </summary>
    private static readonly Prefab Stack = new("MoneyStack", parent => new GameObject("MoneyStack(Clone)", parent));

    public sealed class PoolCase
    {
        /// <summary>
        /// The scene is loaded before the pool is fetched, so objects handed out have an active
        /// scene to live in.
        /// </summary>
        public PoolCase()
        {
            t = new GameTestWorld();
            t.LoadEmpty();
            pool = PoolManager.GetOrCreate();
        }

        /// <summary>
        /// Owned by the case but disposed by the Pool test, which wraps the check in a using block.
        /// </summary>
        public readonly GameTestWorld t;
        public readonly PoolManager pool;
        public GameObject Get(string name = "MoneyObj") => pool.GetObj(Stack, name);
    }

    public static TheoryData<string, Action<PoolCase>> Cases => new()
    {
        {
            "the first GetObj creates; after PushObj the same object comes back, active and without parent",
            c =>
            {
                var a = c.Get();
                Assert.Equal("MoneyObj", a.name);
                Assert.Equal(1, c.pool.createdCount);
                // A foreign parent is set so that the later checks prove that both push and get
                // change it.
                a.transform.SetParent(new GameObject("MoneyPoint0").transform);
                c.pool.PushObj(a);
                Assert.False(a.activeSelf);
                Assert.Same(c.pool.transform, a.transform.parent);
                var b = c.Get();
                Assert.Same(a, b);
                Assert.True(b.activeSelf);
                Assert.Null(b.transform.parent);
                // A reused object must move back into the active scene, or it would not go away
                // with that scene.
                Assert.Same(c.t.world.ActiveScene, b.scene);
                Assert.Equal(1, c.pool.createdCount);
            }
        },
        {
            "three pooled objects come back in the order they were pushed",
            c =>
            {
                var x = c.Get(); var y = c.Get(); var z = c.Get();
                // The push order y, z, x differs from the creation order x, y, z, so the result
                // shows a first-in, first-out queue.
                c.pool.PushObj(y); c.pool.PushObj(z); c.pool.PushObj(x);
                Assert.Same(y, c.Get());
                Assert.Same(z, c.Get());
                Assert.Same(x, c.Get());
                // The queue is empty after three gets, so the fourth has to build a new object.
                Assert.NotSame(x, c.Get());
            }
        },
        {
            "an object renamed while handed out goes back into the list of its new name",
            c =>
            {
                var a = c.Get("MoneyObj");
                // The list is chosen by the name at the time of the push, so renaming a held
                // object changes where it can be found again.
                a.name = "Stuff";
                c.pool.PushObj(a);
                Assert.NotSame(a, c.Get("MoneyObj"));
                Assert.Same(a, c.Get("Stuff"));
            }
        },
        {
            "after Clear, GetObj creates new objects again and the forgotten ones are destroyed",
            c =>
            {
                var a = c.Get();
                c.pool.PushObj(a);
                c.pool.Clear();
                var b = c.Get();
                Assert.NotSame(a, b);
                // Clear empties the lists but does not reset the count of objects built.
                Assert.Equal(2, c.pool.createdCount);
                // The destroyed flag is read after a frame, which gives the destruction time to
                // take effect.
                c.t.Frames(1);
                Assert.True(a.destroyed);
                Assert.False(b.destroyed);
            }
        },
        {
            "names keep separate lists",
            c =>
            {
                var money = c.Get("MoneyObj");
                var stuff = c.Get("Stuff");
                c.pool.PushObj(money);
                c.pool.PushObj(stuff);
                Assert.Same(stuff, c.Get("Stuff"));
                Assert.Same(money, c.Get("MoneyObj"));
            }
        },
        {
            "a second push of the same object does nothing, so it is never handed out twice",
            c =>
            {
                var a = c.Get();
                c.pool.PushObj(a);
                c.pool.PushObj(a);
                Assert.Equal(1, c.pool.pooledCount);
                Assert.Same(a, c.Get());
                // With the single entry taken, the pool must build; a doubled entry would give two
                // holders the same object.
                Assert.NotSame(a, c.Get());
            }
        },
        {
            "a destroyed object is neither taken back nor handed out",
            c =>
            {
                var a = c.Get();
                var b = c.Get();
                GameObject.Destroy(a);
                c.t.Frames(1);
                // The object is already destroyed when it is pushed, so the pool must refuse it.
                c.pool.PushObj(a);
                Assert.Equal(0, c.pool.pooledCount);
                c.pool.PushObj(b);
                // Here the object dies while it waits in the pool, so GetObj has to skip it when
                // it is taken out.
                GameObject.Destroy(b);
                c.t.Frames(1);
                var fresh = c.Get();
                Assert.NotSame(b, fresh);
                Assert.False(fresh.destroyed);
            }
        },
        {
            "pooled objects and the pool survive a scene load; handed-out ones go with their scene",
            c =>
            {
                var kept = c.Get();
                var lying = c.Get();
                c.pool.PushObj(kept);
                c.t.world.Scenes.Register("Next", static _ => { });
                // One object waits in the pool and one is handed out when the scene changes, and
                // the load takes effect in the frame that follows.
                c.t.world.Scenes.LoadScene("Next");
                c.t.Frames(1);
                Assert.Same(c.pool, PoolManager.Instance);
                Assert.True(lying.destroyed);
                Assert.False(kept.destroyed);
                Assert.Same(kept, c.Get());
            }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pool(string behaviour, Action<PoolCase> check)
    {
        Assert.NotEmpty(behaviour);
        // Built here and not in the table, so that each row gets its own world on the thread that
        // runs the check.
        var c = new PoolCase();
        using (c.t) check(c);
    }

    [Fact]
    public void SecondPoolInALoadedScene_RemovesItself()
    {
        using var t = new GameTestWorld();
        var first = PoolManager.GetOrCreate();
        // The loaded scene carries a second pool component, and the existing one must win; a frame
        // runs before the survivors are counted.
        t.Load("WithPool", static _ => new GameObject("PoolManager").AddComponent<PoolManager>());
        t.Frames(1);
        Assert.Same(first, PoolManager.Instance);
        Assert.Single(t.world.FindObjectsOfType<PoolManager>());
    }

    [Fact]
    public void HandingOutAndTakingBack_AllocateNothingInSteadyState()
    {
        using var t = new GameTestWorld();
        t.LoadEmpty();
        var pool = PoolManager.GetOrCreate();
        var held = new GameObject[16];
        void Cycle()
        {
            // Even indexes take one name and odd ones the other, so both lists serve eight objects
            // per cycle.
            for (int i = 0; i < held.Length; i++) held[i] = pool.GetObj(Stack, i % 2 == 0 ? "MoneyObj" : "Stuff");
            for (int i = 0; i < held.Length; i++) pool.PushObj(held[i]);
        }
        // The warm-up cycles build the objects and let the lists grow, so those allocations stay
        // out of the measurement.
        for (int i = 0; i < 4; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The first cycle builds 8 + 8 objects and the 103 later ones reuse them.
        Assert.Equal(16, pool.createdCount);
    }
}

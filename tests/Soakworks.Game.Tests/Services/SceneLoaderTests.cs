/*
 * Drives SceneLoader through small registered scenes to check the covered swap, refused requests,
 * a failed load and a duplicate loader. Setup registers two scenes that build and one that throws,
 * then loads a first scene holding the loader, its cover and a pool. The tests call LoadScene and
 * step the world until LoadAble is true again, which happens after success and failure alike.
 */
using Soakworks.Engine.Core;
using Soakworks.Game.Maps;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Services;

public sealed class SceneLoaderTests
{
    private static (SceneLoader loader, Transition transition) Setup(GameTestWorld t)
    {
        t.world.Scenes.Register("Scene1", static _ => new GameObject("One"));
        t.world.Scenes.Register("Scene2", static _ => new GameObject("Two"));
        t.world.Scenes.Register("Broken", static _ => throw new SceneBuildException("Map file 'maps/Broken.json': the file is missing"));
        t.Load("Scene1", static _ =>
        {
            var go = new GameObject("SceneLoader");
            var loader = go.AddComponent<SceneLoader>();
            // The cover is a child of the loader's object, so it stays with the loader when scenes
            // change; the link to it is set by hand on the next line.
            var tr = new GameObject("Transition", go.transform).AddComponent<Transition>();
            loader.currentTransition = tr;
            new GameObject("PoolManager").AddComponent<PoolManager>();
        });
        var l = SceneLoader.instance!;
        return (l, l.currentTransition!);
    }

    [Fact]
    public void LoadScene_CoversWaitsTwoGameSecondsSwapsAndUncovers()
    {
        using var t = new GameTestWorld();
        var (loader, transition) = Setup(t);
        t.store.SetString("mapName", "Scene2");
        // The object is taken and handed back so that the pool holds one when the load starts. The
        // zero count and the destroyed flag later show that the load empties the pool.
        var pooled = PoolManager.Instance!.GetObj(new Prefab("x", static p => new GameObject("x", p)), "MoneyObj");
        PoolManager.Instance.PushObj(pooled);

        loader.LoadScene("Scene2");
        Assert.False(loader.LoadAble);
        Assert.Equal(Transition.Phase.Starting, transition.phase);
        // Just short of the two-second wait. The null operation shows that loading has not even
        // begun, not merely that it is unfinished.
        t.Step(1.9);
        Assert.Equal("Scene1", t.world.ActiveScene.name);
        Assert.Null(loader.operation);
        t.StepUntil(() => t.world.ActiveScene.name == "Scene2", maxSeconds: 3);
        Assert.Equal("Scene2", SceneData.sceneID);
        Assert.Equal(0, PoolManager.Instance.pooledCount);
        Assert.True(pooled.destroyed);
        t.StepUntil(() => loader.LoadAble, maxSeconds: 2);
        Assert.Equal(Transition.Phase.Clear, transition.phase);
    }

    [Fact]
    public void ASecondRequestWhileLoading_IsIgnored_EvenBeforeTheLoadHasStarted()
    {
        using var t = new GameTestWorld();
        var (loader, _) = Setup(t);
        loader.LoadScene("Scene2");
        // Half a second in, the first request is still waiting and has no operation yet, so the
        // second one is refused during the wait as well.
        t.Step(0.5);
        loader.LoadScene("Scene1");
        t.StepUntil(() => loader.LoadAble, maxSeconds: 6);
        Assert.Equal("Scene2", t.world.ActiveScene.name);
        Assert.Equal("Scene2", loader.operation!.sceneName);
        // Longer than the wait before a swap, so a request that had been queued instead of dropped
        // would show here.
        t.Step(3.0);
        Assert.Equal("Scene2", t.world.ActiveScene.name);
    }

    [Fact]
    public void AFailedLoad_KeepsTheScene_UncoversIt_ReportsTheMessage_AndFreesTheLoader()
    {
        using var t = new GameTestWorld();
        var (loader, transition) = Setup(t);
        var errors = new List<string>();
        SceneLoader.loadFailed = errors.Add;
        loader.LoadScene("Broken");
        t.StepUntil(() => loader.LoadAble, maxSeconds: 4);
        Assert.Equal("Scene1", t.world.ActiveScene.name);
        // Comparing whole sequences requires exactly one report, with the exception's text
        // unchanged.
        Assert.Equal(new[] { "Map file 'maps/Broken.json': the file is missing" }, errors);
        // Gives the cover time to finish opening before its phase is read.
        t.Step(1.0);
        Assert.Equal(Transition.Phase.Clear, transition.phase);
        // A later load that succeeds proves the loader is usable again, beyond what its flag says.
        loader.LoadScene("Scene2");
        t.StepUntil(() => t.world.ActiveScene.name == "Scene2", maxSeconds: 4);
    }

    [Fact]
    public void ASecondLoaderInALaterScene_RemovesItself()
    {
        using var t = new GameTestWorld();
        var (loader, _) = Setup(t);
        // The first loader outlives this load and meets the new one; the frame that follows lets
        // the newcomer remove itself.
        t.Load("Again", static _ => new GameObject("SceneLoader").AddComponent<SceneLoader>());
        t.Frames(1);
        Assert.Same(loader, SceneLoader.instance);
        Assert.Single(t.world.FindObjectsOfType<SceneLoader>());
    }
}

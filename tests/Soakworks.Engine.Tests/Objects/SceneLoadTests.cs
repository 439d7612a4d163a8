/*
 * Checks asynchronous scene loading, both when activation is held back and when the build fails.
 * LoadSceneAsync returns an operation that makes no progress until World.Tick runs; the tests then
 * read its progress, isDone, error and completed event next to the state of the active scene. The
 * rule under test is that the old scene stays active and findable until the new one has been built
 * and is allowed to activate, and that a failed load leaves it in place.
 */
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Objects;

public sealed class SceneLoadTests
{
    private sealed class Probe : Component
    {
        public List<string> log = null!;
        protected internal override void OnCreate() => log.Add("create");
        protected internal override void OnEnable() => log.Add("enable");
        protected internal override void OnStart() => log.Add("start");
        protected internal override void OnUpdate() => log.Add("update");
    }

    /// <summary>A load with activation held back builds the scene, waits at 0.9 with the old scene playing and
    /// the new one's hooks not run, then swaps at the end of the frame in which activation is allowed.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    public void AHeldLoad_WaitsAtNinetyPercent_ThenActivatesOnRequest(int heldFrames)
    {
        var world = new World();
        var log = new List<string>();
        world.Scenes.Register("Old", _ => new GameObject("old"));
        // The log is assigned after AddComponent returns. That works because hooks of a scene
        // under construction wait for activation.
        world.Scenes.Register("New", _ => new GameObject("new").AddComponent<Probe>().log = log);
        world.Scenes.LoadSceneNow("Old");

        var op = world.Scenes.LoadSceneAsync("New");
        // With 0 held frames activation is allowed from the start, the loop below is skipped, and
        // one tick has to take the load from progress 0 to 1.
        op.allowSceneActivation = heldFrames == 0;
        int completed = 0;
        op.completed += _ => completed++;
        Assert.Equal(0f, op.progress);
        Assert.False(op.isDone);

        for (int i = 0; i < heldFrames; i++)
        {
            world.Tick(1 / 60f);
            Assert.Equal(0.9f, op.progress);
            Assert.False(op.isDone);
            Assert.Equal(0, completed);
            Assert.Equal("Old", world.ActiveScene.name);
            Assert.NotNull(world.Find("old"));
            // The new scene is already built at this point, yet Find must not reach into it before
            // the swap.
            Assert.Null(world.Find("new"));
            Assert.Empty(log);
        }

        op.allowSceneActivation = true;
        world.Tick(1 / 60f);
        Assert.Equal(1f, op.progress);
        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.Equal(1, completed);
        Assert.Equal("New", world.ActiveScene.name);
        Assert.Null(world.Find("old"));
        Assert.NotNull(world.Find("new"));
        // The swap comes at the end of the frame, so the new scene gets create and enable in this
        // tick but start and update only in the next.
        Assert.Equal(new[] { "create", "enable" }, log);

        world.Tick(1 / 60f);
        Assert.Equal(new[] { "create", "enable", "start", "update" }, log);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AFailedBuild_EndsTheLoadWithItsError_AndTheOldSceneGoesOn()
    {
        var world = new World();
        world.Scenes.Register("Old", _ => new GameObject("old"));
        world.Scenes.Register("Broken", _ =>
        {
            // Made before the throw, so the test can show that a partly built scene leaves no
            // objects behind in the world.
            new GameObject("half built");
            throw new SceneBuildException("Map file 'maps/Broken.json', objects[0], field 'prefab': missing");
        });
        world.Scenes.LoadSceneNow("Old");

        var op = world.Scenes.LoadSceneAsync("Broken");
        // Holding activation back does not hold back a failure: the operation still finishes in
        // the first tick, with progress left at 0 and completed raised once.
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += _ => completed++;
        world.Tick(1 / 60f);

        Assert.True(op.isDone);
        Assert.Equal("Map file 'maps/Broken.json', objects[0], field 'prefab': missing", op.error);
        Assert.Equal(1, completed);
        Assert.Equal(0f, op.progress);
        Assert.Equal("Old", world.ActiveScene.name);
        Assert.NotNull(world.Find("old"));
        Assert.Null(world.Find("half built"));

        // An unknown name does not throw at the call. It comes back as the operation's error after
        // a tick, like a failed build.
        var missing = world.Scenes.LoadSceneAsync("Nowhere");
        world.Tick(1 / 60f);
        Assert.Equal("No scene is named 'Nowhere'.", missing.error);
        Assert.Equal("Old", world.ActiveScene.name);
    }
}

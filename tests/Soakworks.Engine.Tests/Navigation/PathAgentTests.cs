/*
 * Checks how a walker gets from a path request to its target, frame by frame. SearchPath only
 * leaves a request; a world tick runs the search, calls the callback and lets the follower move
 * the object along the path. Tests therefore set up the world and graph first, and tick before
 * they read a result. Frame counts rest on ticks of 0.02 seconds: at speed 4 a walker covers 0.08
 * units a frame.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Tests.Navigation;

public sealed class PathAgentTests
{
    /// <summary>
    /// No world is passed in, although its tick moves the walker, so tests build the NavFixture or
    /// World before calling this.
    /// </summary>
    private static (GameObject go, PathAgent agent, PathFollower follower) Walker(Vector3 at, float speed)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        var agent = go.AddComponent<PathAgent>();
        var follower = go.AddComponent<PathFollower>();
        follower.maxSpeed = speed;
        return (go, agent, follower);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Follower_WalksAtItsSpeed_AndStopsExactlyOnTheTarget(float speed)
    {
        var f = new NavFixture();
        f.graph.Rescan();
        var start = new Vector3(2, 0, 5);
        var target = new Vector3(14, 0, 5);
        var (go, agent, follower) = Walker(start, speed);
        var results = new List<bool>();
        agent.SearchPath(target, results.Add);
        Assert.Empty(results); // the search runs in the frame loop, not inside the call
        f.Tick();
        Assert.Equal(new[] { true }, results);

        // 12 units at `speed`: after half the time it is half way.
        int frames = (int)MathF.Round(12f / speed / 0.02f);
        // The tick above already walked one step, hence the minus one. At speed 2, frames is 300,
        // and 1 + 149 steps of 0.04 make 6 units, from x = 2 to x = 8.
        f.Tick(frames / 2 - 1);
        Assert.Equal(8f, go.transform.position.X, 2);
        Assert.Equal(6f, follower.remainingDistance, 2);
        Assert.False(follower.reachedEndOfPath);
        Assert.Equal(speed, follower.velocity.Length(), 2);
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.UnitX) > 0.999f);

        f.Tick(frames / 2 + 5);
        Assert.True(follower.reachedEndOfPath);
        Assert.Equal(target, go.transform.position);
        Assert.Equal(target, follower.destination);
        Assert.Equal(0f, follower.remainingDistance);
    }

    [Fact]
    public void WalkingRoundAWall_ArrivesWithinTheArrivalDistance()
    {
        var f = new NavFixture();
        f.Block(9.5f, 0f, 10.5f, 15f);
        f.graph.Rescan();
        var target = new Vector3(18, 0, 10);
        var (go, agent, follower) = Walker(new Vector3(2, 0, 10), 4f);
        agent.SearchPath(target, null);
        f.Tick(10);
        // The length is known only after a tick has run the search. The wait below covers the
        // whole path again although ten frames have passed, so about fifteen are to spare.
        float length = agent.path.length;
        f.Tick((int)(length / 4f / 0.02f) + 5);
        Assert.True(Vector3.Distance(go.transform.position, target) <= 0.1f);
        Assert.True(follower.reachedEndOfPath);
    }

    [Fact]
    public void FailedSearch_ReportsFalse_AndLeavesTheFollowerStanding()
    {
        var f = new NavFixture();
        f.graph.Rescan();
        var (go, agent, follower) = Walker(new Vector3(2, 0, 2), 4f);
        // A first walk gives the failed search something to cancel: ten frames cover at most 0.8
        // of about 11.3 units, so the walker is still under way.
        agent.SearchPath(new Vector3(10, 0, 10), null);
        f.Tick(10);
        Assert.True(follower.hasPath);

        var results = new List<bool>();
        agent.SearchPath(new Vector3(80, 0, 80), results.Add);
        f.Tick();
        Assert.Equal(new[] { false }, results);
        Assert.Equal(PathError.EndOffGraph, agent.path.errorKind);
        var standing = go.transform.position;
        f.Tick(10);
        Assert.False(follower.hasPath);
        Assert.Equal(standing, go.transform.position);
    }

    [Fact]
    public void ANewRequest_ReplacesAWaitingOne()
    {
        var f = new NavFixture();
        f.graph.Rescan();
        var (_, agent, follower) = Walker(new Vector3(2, 0, 2), 4f);
        var calls = new List<string>();
        // Both requests are made before any tick. The second takes the place of the first, whose
        // callback is not called, not even with false.
        agent.SearchPath(new Vector3(10, 0, 10), ok => calls.Add("first"));
        agent.SearchPath(new Vector3(4, 0, 12), ok => calls.Add("second " + ok));
        f.Tick();
        Assert.Equal(new[] { "second True" }, calls);
        Assert.Equal(new Vector3(4, 0, 12), follower.destination);
    }

    [Fact]
    public void WithoutAGraph_TheSearchFails()
    {
        var world = new World();
        var go = new GameObject("walker");
        var agent = go.AddComponent<PathAgent>();
        // Starts as null so that a callback that never ran fails the check below, which accepts
        // only false.
        bool? result = null;
        agent.SearchPath(Vector3.One, ok => result = ok);
        world.Tick(0.02f);
        Assert.False(result);
        Assert.Equal(PathError.NoGraph, agent.path.errorKind);
    }

    [Fact]
    public void FrameBudget_SpreadsSearchesOverFrames()
    {
        var f = new NavFixture();
        f.graph.maxSearchesPerFrame = 2;
        f.graph.Rescan();
        int done = 0;
        for (int i = 0; i < 5; i++)
        {
            var (_, agent, _) = Walker(new Vector3(1 + i, 0, 1), 4f);
            agent.SearchPath(new Vector3(15, 0, 15), _ => done++);
        }
        f.Tick();
        Assert.Equal(2, done);
        // Five searches at two a frame finish as 2, 2 and 1, so the third frame is the last one
        // needed.
        f.Tick(2);
        Assert.Equal(5, done);
    }

    [Fact]
    public void FollowTarget_KeepsChasingAMovingTarget()
    {
        var f = new NavFixture();
        f.graph.Rescan();
        var player = new GameObject("player");
        player.transform.position = new Vector3(10, 0, 10);
        var (go, _, follower) = Walker(new Vector3(2, 0, 2), 6f);
        var follow = go.AddComponent<FollowTarget>();
        follow.repathInterval = 0.25f;
        follow.target = player.transform;
        f.Tick(3);
        Assert.Equal(new Vector3(10, 0, 10), follower.destination);

        player.transform.position = new Vector3(3, 0, 17);
        // Twenty frames are 0.4 seconds, longer than the repath interval of 0.25, so a new search
        // falls within them.
        f.Tick(20);
        Assert.Equal(new Vector3(3, 0, 17), follower.destination);
        f.Tick(200);
        Assert.True(Vector3.Distance(go.transform.position, player.transform.position) < 0.01f);
    }

    [Fact]
    public void AFreeBodyWithGravity_KeepsItsFeetOnTheFloorWhileFollowing()
    {
        var f = new NavFixture();
        // The fixture makes only a graph, so a body under gravity needs this collider to stand on;
        // its top is at -0.5 + 0.5 = 0.
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(10, -0.5f, 10);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        f.graph.Rescan();
        var (go, agent, follower) = Walker(new Vector3(2, 0, 2), 4f);
        go.AddComponent<Body>();
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0, 1, 0);
        // A target a little above the floor: the figure walks there but stays on the floor.
        var target = new Vector3(8, 0.05f, 2);
        agent.SearchPath(target, null);
        f.Tick(150);
        Assert.True(follower.reachedEndOfPath);
        Assert.Equal(0f, go.transform.position.Y, 3);
        // With the feet 0.05 below the target, a limit of 0.1 leaves about 0.087 for the error in
        // the ground plane.
        Assert.True(Vector3.Distance(go.transform.position, target) <= 0.1f);
    }
}

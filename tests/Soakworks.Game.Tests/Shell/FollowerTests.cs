/*
 * Tests the three components that copy state from another object: Follow takes a position plus an
 * offset, FixedRotate holds a world rotation, and WorldUICamera takes the main camera's field of
 * view. The scene is wired during the load, the sources are changed afterwards, and one frame must
 * carry the changes across.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class FollowerTests
{
    [Fact]
    public void AfterEveryFrameFollowersCopyTheirTargets()
    {
        using var t = new GameTestWorld();
        Follow? follow = null;
        FixedRotate? fixedRotate = null;
        GameObject? target = null, parent = null;
        Camera? main = null, labels = null;
        t.Load("Map", _ =>
        {
            target = new GameObject("Player");
            follow = new GameObject("StaffCamera").AddComponent<Follow>();
            follow.tarTrans = target.transform;
            follow.followOffset = new Vector3(0, 12, -9);

            parent = new GameObject("Customer");
            fixedRotate = new GameObject("Bar", parent.transform).AddComponent<FixedRotate>();
            fixedRotate.tarAngle = new Vector3(50, 45, 0);

            main = new GameObject("Main Camera").AddComponent<Camera>();
            labels = new GameObject("WorldUICamera").AddComponent<Camera>();
            var copy = labels.gameObject.AddComponent<WorldUICamera>();
            copy.mainCamera = main;
            copy.worldUICamera = labels;
        });

        // Changed after the load, so values copied only once at start would be stale.
        target!.transform.position = new Vector3(3, 0, 4);
        parent!.transform.eulerAngles = new Vector3(0, 130, 0);
        main!.fieldOfView = 23f;
        t.Frames(1);
        // Target (3, 0, 4) plus offset (0, 12, -9).
        Assert.Equal(new Vector3(3, 12, -5), follow!.transform.position);
        // The parent is turned by 130 degrees, so a fixed local angle would fail; a dot product
        // near 1 means equal rotations.
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(new Vector3(50, 45, 0)), fixedRotate!.transform.rotation) > 0.99999f);
        Assert.Equal(23f, labels!.fieldOfView);

        // A destroyed target leaves the follower where it was.
        GameObject.Destroy(target);
        t.Frames(2);
        Assert.Equal(new Vector3(3, 12, -5), follow.transform.position);
    }
}

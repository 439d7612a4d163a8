/*
 * Checks the transform hierarchy: Euler angles and directions, world poses under a scaled and
 * turned parent, LookAt, and searches by path, name, tag and component. Most tests make objects
 * straight in a new World; the search test builds a scene through a callback, because it needs an
 * active scene with one inactive branch. Positions and directions are compared through Near, since
 * rotations leave small rounding errors.
 */
using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Objects;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row combines pitch and yaw. Pitch 30 tips +Z down to y = -sin 30° = -0.5 and leaves
    /// cos 30° = 0.866 level; yaw 45 splits that evenly, so x = z = 0.866 * 0.7071 = 0.612.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ForwardCases => new()
    {
        // Euler degrees, a local direction, where it points in the world (Y up, +Z forward, +X right).
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(30, 45, 0), Vector3.UnitZ, new Vector3(MathF.Sqrt(0.5f) * MathF.Cos(MathF.PI / 6), -0.5f, MathF.Sqrt(0.5f) * MathF.Cos(MathF.PI / 6)) },
    };

    [Theory]
    [MemberData(nameof(ForwardCases))]
    public void EulerAngles_TurnDirectionsAsDocumented_AndRoundTrip(Vector3 euler, Vector3 local, Vector3 world)
    {
        _ = new World();
        var go = new GameObject("t");
        go.transform.eulerAngles = euler;
        Near(world, go.transform.TransformDirection(local));
        // Compares rotations, not angles, because different Euler triples can describe the same
        // rotation and the getter need not return the one that was set.
        var back = EulerMath.FromEuler(go.transform.eulerAngles);
        Assert.True(EulerMath.Angle(back, go.transform.rotation) < 0.01f);
    }

    [Fact]
    public void WorldPose_FollowsParentChanges_AndReparentingKeepsIt()
    {
        _ = new World();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.position = new Vector3(0, 0, 5);
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(0, 0, 3), child.transform.position); // +X local, scaled 2, turned to -Z
        // Scale, then turn, then move: (0, 0, 1) becomes (0, 0, 2), yaw 90 turns it to (2, 0, 0),
        // and the parent's position makes it (2, 0, 5). The next line runs the same steps
        // backwards.
        Near(new Vector3(2, 0, 5), parent.transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(new Vector3(2, 0, 5)));

        var before = child.transform.position;
        // Detaching keeps the world pose, so the local scale has to take over the parent's factor
        // of 2.
        child.transform.SetParent(null);
        Near(before, child.transform.position);
        Near(new Vector3(2, 2, 2), child.transform.localScale);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        _ = new World();
        var go = new GameObject("eye");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.LookAt(new Vector3(4, 2, 7));
        // The target lies (3, 0, 4) away, which normalizes to (0.6, 0, 0.8). Eye and target share
        // the same height, so up has to stay vertical.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), go.transform.forward);
        Near(Vector3.UnitY, go.transform.up);
    }

    [Fact]
    public void Find_ByPath_TagAndComponents_SearchTheRightObjects()
    {
        var world = new World();
        world.Scenes.Register("S", _ =>
        {
            var root = new GameObject("Facility");
            var main = new GameObject("MainModel", root.transform);
            // The tag repeats the root's name on purpose: Find must return the root and
            // FindWithTag this object, so mixing up the two would show.
            var prep = new GameObject("PrepareModel", main.transform) { tag = "Facility" };
            prep.AddComponent<Marker>();
            var off = new GameObject("Hidden", root.transform);
            off.AddComponent<Marker>();
            off.SetActive(false);
        });
        world.Scenes.LoadSceneNow("S");
        var facility = world.Find("Facility")!;
        Assert.Equal("PrepareModel", facility.transform.Find("MainModel/PrepareModel")!.gameObject.name);
        Assert.Null(facility.transform.Find("MainModel/Nope"));
        Assert.Same(facility.transform.Find("MainModel/PrepareModel")!.gameObject, world.FindWithTag("Facility"));
        // Two markers lie below the root, but the one on the inactive "Hidden" object is left out
        // unless includeInactive is set.
        Assert.Single(facility.GetComponentsInChildren<Marker>());
        Assert.Equal(2, facility.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Null(world.Find("Hidden"));
        var prepare = facility.transform.Find("MainModel/PrepareModel")!.gameObject;
        var owner = facility.AddComponent<Owner>();
        Assert.Same(owner, prepare.GetComponentInParent<Owner>());
        // The search goes upwards only, so the markers below the root do not count.
        Assert.Null(facility.GetComponentInParent<Marker>());
    }

    private sealed class Marker : Component { }
    private sealed class Owner : Component { }
}

/*
 * Checks the prefab of each facility kind: its class, its visible parts, where customers stand and
 * use it, and which objects stay hidden at rest. Each case loads a map with one object of that
 * kind and inspects the built tree by child path, collider bounds and point lists. The position
 * checks share the Inside helper, which looks at the ground plane only.
 */
using System.Numerics;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Facilities.Kinds;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities.Kinds;

public sealed class KindPrefabTests
{
    /// <summary>
    /// Each name serves as prefab name, as object name for the lookup and as FacilityType member,
    /// so the three must stay spelled alike.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "FootBathBucket", typeof(FootBathBucket) },
        { "Spa", typeof(Spa) },
        { "DrinkTable", typeof(DrinkTable) },
        { "ShowerRoom", typeof(ShowerRoom) },
        { "MassageRoom", typeof(MassageRoom) },
        { "KaraokeMachine", typeof(KaraokeMachine) },
        { "PrivateCinema", typeof(PrivateCinema) },
        { "ArcadeMachine", typeof(ArcadeMachine) },
        { "Buffet", typeof(Buffet) },
        { "Sauna", typeof(Sauna) },
    };

    // Every kind's prefab makes its own facility class with a look of its own, and puts each waiting point
    // outside the solid body (a customer must be able to walk there) while the use point belongs to the body.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKind_HasItsClass_ItsLook_AndReachablePoints(string kind, Type type)
    {
        using var rig = new FacilityRig();
        // The object is turned and moved off the origin, so mixing up local and world positions
        // would show in the checks below.
        rig.Load($$"""{ "objects": [ { "prefab": "{{kind}}", "number": 1, "unlockType": "DefaultBuild", "rotation": [0, 180, 0], "position": [3, 0, 2] } ] }""");
        var f = rig.Facility(kind);
        Assert.IsType(type, f);
        Assert.Equal(Enum.Parse<FacilityType>(kind), f.facilityType);

        var look = f.transform.Find("MainModel/Look");
        Assert.NotNull(look);
        Assert.True(look!.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length >= 5, "a kind is drawn with several parts");
        // The body keeps its solid collider but is not drawn; what the player sees is the Look
        // child.
        Assert.False(f.transform.Find("MainModel/Body")!.gameObject.GetComponent<MeshRenderer>()!.enabled);

        var body = f.transform.Find("MainModel/Body")!.gameObject.GetComponent<BoxCollider>()!;
        Assert.False(body.isTrigger);
        var bounds = body.bounds;
        // The two lists are paired by index: a customer point and its use point share the same
        // number.
        Assert.Equal(f.customerPointList.Count, f.customerUsePoints.Count);
        Assert.NotEmpty(f.customerPointList);
        for (int i = 0; i < f.customerPointList.Count; i++)
        {
            var stand = f.customerPointList[i].transform.position;
            Assert.False(Inside(bounds, stand, 0.3f), $"{kind}: customer point {i} at {stand} is inside or against the body {bounds.min}–{bounds.max}");
            // The point faces the facility: its forward leads towards the body.
            var forward = f.customerPointList[i].transform.forward;
            // A positive dot product means that the centre of the body lies less than 90 degrees
            // off the point's forward direction.
            Assert.True(Vector3.Dot(forward, bounds.center - stand) > 0f, $"{kind}: customer point {i} looks away");
            var use = f.customerUsePoints[i].transform.position;
            Assert.True(Inside(f.facilityCollider!.bounds, use, 0f), $"{kind}: use point {i} at {use} lies outside the facility's zone");
        }
    }

    // The objects that belong to a use are hidden until a customer uses the facility.
    [Theory]
    [InlineData("ShowerRoom")]
    [InlineData("KaraokeMachine")]
    [InlineData("PrivateCinema")]
    [InlineData("ArcadeMachine")]
    public void UsingObjects_AreHiddenAtRest(string kind)
    {
        using var rig = new FacilityRig();
        // A fixed facility is open from the start, so the part is hidden because nobody uses it,
        // not because the whole body is locked away.
        rig.Load($$"""{ "objects": [ { "prefab": "{{kind}}", "number": 1, "unlockType": "Fixed" } ] }""");
        var f = rig.Facility(kind);
        // The classes share no common member for this object, so a new kind needs its own arm
        // here; without one the null fails the next check.
        var part = f switch
        {
            ShowerRoom s => s.showerWaterEffect,
            KaraokeMachine k => k.usingObj,
            PrivateCinema c => c.usingObj,
            ArcadeMachine a => a.usingObj,
            _ => null,
        };
        Assert.NotNull(part);
        Assert.False(part!.activeSelf);
    }

    /// <summary>
    /// Height is ignored. A margin widens the box on all four sides: with an edge at x = 4 and a
    /// margin of 0.3, a point at 4.2 still counts as inside, while one at exactly 4.3 does not.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p, float margin) =>
        p.X > b.min.X - margin && p.X < b.max.X + margin && p.Z > b.min.Z - margin && p.Z < b.max.Z + margin;
}

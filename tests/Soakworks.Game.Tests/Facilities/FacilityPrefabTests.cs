/*
 * Checks that a facility built from the map has its object references filled, and that filling
 * them again does no harm. The first test walks through the references of a locked facility with
 * and without supplies, and the second calls InitInspector again after a child has been removed.
 */
using Soakworks.Engine.Physics;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class FacilityPrefabTests
{
    // The authoring aid fills every reference from the child names, for every kind's slot count.
    [Theory]
    [InlineData("FootBathBucket", 1, true)]
    [InlineData("Spa", 3, false)]
    [InlineData("Sauna", 2, true)]
    [InlineData("PrivateCinema", 4, false)]
    public void TheFacilityTree_HasEveryReferenceFilled(string kind, int customerPoints, bool supplies)
    {
        using var rig = new FacilityRig();
        var extra = supplies ? """, "requestStuffCount": 3""" : "";
        rig.Load($$"""{ "objects": [ { "prefab": "Facility", "facilityType": "{{kind}}", "number": 2, "customerPoints": {{customerPoints}}{{extra}} } ] }""");
        var f = rig.Facility(kind);
        // Every kind has twice its base number of money places; a foot bath with a base of 3 gets
        // 6.
        int slots = 2 * CommonUnit.faclityMaxMoneyObjCount[f.facilityType];

        Assert.Equal("Facility", f.tag);
        Assert.True(f.facilityCollider is { isTrigger: true });
        Assert.Same(f.GetComponent<BoxCollider>(), f.facilityCollider);
        Assert.NotNull(f.mainModel);
        Assert.NotNull(f.completeModel);
        Assert.Equal(supplies, f.isNeedPrepare);
        Assert.Equal(supplies, f.needStuffText != null);
        Assert.NotNull(f.pushPoint);
        Assert.Equal(slots, f.moneyObjPoints.Count);
        // The order counts as well as the names, since saved stack flags are a plain list without
        // names.
        Assert.Equal(Enumerable.Range(0, slots).Select(i => "MoneyPoint" + i), f.moneyObjPoints.Select(p => p.name));
        Assert.NotNull(f.exclamationEffect);
        Assert.Equal(customerPoints, f.customerPointList.Count);
        Assert.Equal(customerPoints, f.customerUsePoints.Count);
        Assert.Equal(customerPoints, f.idleCustomerPointList.Count);
        // Locked: ring and price shown, the body hidden.
        Assert.NotNull(f.unlockRing);
        Assert.True(f.unlockModel!.activeSelf);
        Assert.False(f.mainModel!.activeSelf);
        Assert.Equal(f.unlockRingOutsideColor, f.unlockRing!.color);
        f.EnterUnlockRing();
        Assert.Equal(f.unlockRingInsideColor, f.unlockRing.color);
        Assert.Equal(f.unlockRingInsideColor, f.needMoneyText!.color);
    }

    [Fact]
    public void AMissingChild_LeavesItsReferenceAsItWas()
    {
        using var rig = new FacilityRig();
        rig.Load("""{ "objects": [ { "prefab": "Facility", "facilityType": "Spa", "number": 1 } ] }""");
        var f = rig.Facility("Spa");
        var push = f.pushPoint!;
        Soakworks.Engine.Core.GameObject.Destroy(f.transform.Find("PushPoint")!.gameObject);
        // The frame lets the destruction finish, so the search by name no longer meets PushPoint.
        rig.test.Frames(1);
        var keep = new Soakworks.Engine.Core.GameObject("Kept");
        f.pushPoint = keep;
        f.InitInspector();
        // The kept object is no child of the facility, so a search could not have found it; it
        // stays only if a failed search leaves the field alone.
        Assert.Same(keep, f.pushPoint);
        Assert.NotSame(push, f.pushPoint);
        // InitInspector has now run on a facility that was already filled, and the single customer
        // point must not be listed twice.
        Assert.Single(f.customerPointList);
    }
}

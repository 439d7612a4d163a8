using System.Numerics;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Characters;

[Collection(AllocationCollection.Name)]
public sealed class CustomerRecyclingTests
{
    private const string Points = """
        "SpawnPoints": [ { "position": [-6, 0, -12] } ],
        "ExitPoints": [ { "position": [6, 0, -14] } ]
        """;

    private static (CharacterRig rig, Facility sauna) Load()
    {
        var rig = new CharacterRig();
        rig.SaveBalance(0);
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "Sauna", "number": 1, "unlockType": "Fixed", "usePrice": 20, "position": [0, 0, 8] }""",
            pathGraph: true, points: Points));
        rig.player.transform.position = new Vector3(15f, 0f, 0f);
        return (rig, rig.Get<Facility>("Sauna"));
    }

    private static int LiveCustomers(CharacterRig rig) => rig.world.FindObjectsOfType<Customer>().Length;

    // A customer who walked out is parked with nothing left running, and the one who comes back through the
    // sauna's own requests is a new customer in every field the game reads (whatever state it left in), with
    // a new name, and it makes a whole visit again, from request to money.
    [Fact]
    public void AParkedCustomer_ComesBackAsANewOne_AndVisitsAgain()
    {
        var (rig, sauna) = Load();
        using var _ = rig;
        rig.test.StepUntil(() => sauna.customerList.Count == 1, 30);
        var first = sauna.customerList[0];
        first.maxUseTime = 1;
        rig.test.StepUntil(() => CustomerTests.Ended(first), 60);

        Assert.False(first.destroyed);
        Assert.True(first.isParked);
        Assert.False(first.gameObject.activeSelf);
        Assert.False(first.IsInvoking());
        Assert.Null(first.handheldObj);
        Assert.DoesNotContain(first, rig.characters.idleFemaleCustomerList);
        Assert.DoesNotContain(first, rig.characters.idleMaleCustomerList);
        Assert.Equal(LiveCustomers(rig), rig.characters.customerInitAction.Count);

        // Left over from a scene event or the water: none of it may reach the next customer.
        first.isWater = true;
        first.isSkipInit = true;
        first.moveSpeed = 1f;
        first.gameObject.tag = PlayerZoneTags.LostFriend;
        first.gameObject.layer = CharacterLayers.CustomerPassing;
        first.animator!.SetBool("IsMove", true);
        first.animator.SetTrigger("Drunk");
        first.rigid!.useGravity = false;
        first.customerUI!.transform.localPosition = CustomerUI.MassagePosition;

        rig.test.StepUntil(() => sauna.customerList.Contains(first), 180);
        Assert.False(first.isParked);
        Assert.True(first.gameObject.activeInHierarchy);
        Assert.StartsWith("Female", first.name);
        Assert.NotEqual("Female1", first.name);
        Assert.Equal(new[] { FacilityType.Sauna }, first.usedFacilityTypeList);
        Assert.Same(sauna, first.tarFacility);
        Assert.False(first.isLeaving);
        Assert.False(first.isWater);
        Assert.False(first.isSkipInit);
        Assert.Equal(Customer.BaseSpeed, first.moveSpeed);
        Assert.Equal(Customer.BaseSpeed, first.pathFollower!.maxSpeed);
        Assert.InRange(first.maxUseTime, 2, 4);
        Assert.Equal(Soakworks.Game.Facilities.Surroundings.Door.CustomerTag, first.gameObject.tag);
        Assert.Equal(CharacterLayers.Customer, first.gameObject.layer);
        Assert.Empty(first.animator.pendingTriggers);
        Assert.True(first.rigid.useGravity);
        Assert.Equal(CustomerUI.NormalPosition, first.customerUI.transform.localPosition);
        Assert.False(first.customerUI.customerSlider!.gameObject.activeSelf);
        Assert.Equal(LiveCustomers(rig), rig.characters.customerInitAction.Count);

        // The second visit: walk, use, money, out again.
        int stacks = sauna.curMoneyObjCount;
        rig.test.StepUntil(() => first.customerUI.isFilling, 30);
        rig.test.StepUntil(() => sauna.curMoneyObjCount == stacks + 1, 20);
        Assert.True(first.isLeaving);
        first.maxUseTime = 1;
        rig.test.StepUntil(() => CustomerTests.Ended(first), 60);
    }

    // A customer from the park costs no more than its new name; a figure made fresh costs kilobytes.
    [Fact]
    public void ACustomerFromThePark_AllocatesOnlyItsName()
    {
        var (rig, sauna) = Load();
        using var _ = rig;
        var c = rig.characters.GenerateFemaleCustomer();
        rig.test.Frames(2);
        c.GoFacility(sauna, 0);
        rig.test.Frames(2);
        Assert.True(rig.characters.Park(c));
        // Not in the frame it left: nothing of that frame may still see it as the customer who went.
        Assert.NotSame(c, rig.characters.GenerateFemaleCustomer());
        rig.test.Frames(1);

        // The first time round warms the engine's lists up (and the code paths); the second is measured.
        var again = rig.characters.GenerateFemaleCustomer();
        Assert.Same(c, again);
        rig.test.Frames(2);
        again.GoFacility(sauna, 0);
        rig.test.Frames(2);
        Assert.True(rig.characters.Park(again));
        rig.test.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        again = rig.characters.GenerateFemaleCustomer();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(c, again);
        Assert.InRange(bytes, 0, 256);
    }

    // Parked customers go with their map: unloading destroys them like every other object, and a customer
    // outside the manager's parent (a figure a test or a feature made by hand) is destroyed, not parked.
    [Fact]
    public void OnlyTheManagersCustomersAreParked_AndTheParkGoesWithTheMap()
    {
        var (rig, _) = Load();
        using var __ = rig;
        var stray = new Soakworks.Engine.Core.GameObject("Stray").AddComponent<Customer>();
        rig.test.Frames(1);
        Assert.False(rig.characters.Park(stray));

        var c = rig.characters.GenerateMaleCustomer();
        rig.test.Frames(1);
        Assert.True(rig.characters.Park(c));
        Assert.True(rig.characters.Park(c)); // twice is once
        Assert.Equal(1, rig.characters.parkedCount);
        Soakworks.Engine.Core.GameObject.Destroy(rig.characters.gameObject);
        rig.test.Frames(1);
        Assert.True(c.destroyed);
    }
}

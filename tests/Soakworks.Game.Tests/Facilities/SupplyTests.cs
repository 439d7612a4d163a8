using Soakworks.Game.Characters;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class SupplyTests
{
    private static string Map(int requestStuffCount) => $$"""
        { "objects": [
            { "prefab": "Facility", "facilityType": "DrinkTable", "number": 1, "unlockType": "DefaultBuild", "requestStuffCount": {{requestStuffCount}} },
            { "prefab": "StuffRack", "position": [6, 0, 0] }
        ] }
        """;

    // The facility takes min(carried, needed) items from the top of the hand (last picked up, first delivered).
    [Theory]
    [InlineData(3, 2, 2, 1, AreaState.Wait)]
    [InlineData(3, 5, 3, 0, AreaState.Unlock)]
    [InlineData(3, 3, 3, 0, AreaState.Unlock)]
    [InlineData(0, 1, 0, 0, AreaState.Unlock)]
    public void Delivery_TakesFromTheTopOfTheHand(int request, int carried, int taken, int stillNeeded, AreaState after)
    {
        using var rig = new FacilityRig();
        rig.Load(Map(request), fakeCustomers: true);
        var table = rig.Facility("DrinkTable");
        Assert.Equal(AreaState.Wait, table.facilityData.facilityState);
        Assert.True(table.prepareModel!.activeSelf);
        var items = rig.GiveItems(rig.player, carried);

        table.PlayerEnter();

        Assert.Equal(items.Take(carried - taken), rig.player.handItemList);
        Assert.Equal(stillNeeded, table.facilityData.needStuff);
        Assert.Equal(after, table.facilityData.facilityState);
        Assert.Equal(stillNeeded, rig.SavedRecord(table).needStuff);
        Assert.Equal(after, rig.SavedRecord(table).facilityState);

        rig.test.Step(0.35);
        foreach (var flown in items.Skip(carried - taken)) Assert.False(flown.activeSelf, "a delivered item goes back to the pool");
        foreach (var kept in rig.player.handItemList) Assert.True(kept.activeSelf);
        Assert.Equal(stillNeeded.ToString(System.Globalization.CultureInfo.InvariantCulture), table.needStuffText!.text);
        Assert.Equal(after == AreaState.Wait, table.prepareModel.activeSelf);
        Assert.Equal(after == AreaState.Unlock, table.completeModel!.activeSelf);
    }

    [Fact]
    public void EmptyHands_OrAFacilityAlreadySupplied_TakeNothing()
    {
        using var rig = new FacilityRig();
        rig.Load(Map(2), fakeCustomers: true);
        var table = rig.Facility("DrinkTable");
        table.PushStuff(rig.player);
        Assert.Equal(2, table.facilityData.needStuff);

        rig.GiveItems(rig.player, 2);
        table.PushStuff(rig.player);
        Assert.Equal(AreaState.Unlock, table.facilityData.facilityState);

        // A second carrier arriving after the first filled it keeps its items and asks for no extra customer.
        var second = new Soakworks.Engine.Core.GameObject("Waiter").AddComponent<Character>();
        second.maxItemCount = 3;
        second.handPoints = [second.transform, second.transform, second.transform];
        rig.GiveItems(second, 3);
        table.PushStuff(second);
        Assert.Equal(3, second.handItemList.Count);
        rig.test.Step(15);
        Assert.Single(rig.customers.requests);
    }

    // The player stands in the table's zone with two more items while the customer uses it: when the use ends the
    // table waits again, detects the player anew and takes the two at once, without the player stepping out.
    [Fact]
    public void AfterAUse_TheFacilityWaitsAgain_AndACarrierStandingInItsZoneDelivers()
    {
        using var rig = new FacilityRig();
        rig.Load(Map(2), fakeCustomers: true);
        var table = rig.Facility("DrinkTable");
        rig.GiveItems(rig.player, 2);
        table.PlayerEnter();
        rig.test.StepUntil(() => table.customerList.Count == 1, 15);
        var customer = table.customerList[0];

        // The player as a body in the world, standing in the table's zone.
        var body = rig.player.gameObject.AddComponent<Soakworks.Engine.Physics.Body>();
        body.useGravity = false;
        body.isKinematic = true;
        var capsule = rig.player.gameObject.AddComponent<Soakworks.Engine.Physics.CapsuleCollider>();
        rig.player.chatacterCollider = capsule;
        rig.player.transform.position = table.transform.position;
        rig.player.characterState = CharacterState.Idle;
        rig.test.Frames(3);
        var held = rig.GiveItems(rig.player, 2);
        rig.test.Frames(3);
        Assert.Equal(2, rig.player.handItemList.Count); // nothing to deliver while the table is in use

        table.CustomerStop(customer);
        Assert.Equal(AreaState.Wait, table.facilityData.facilityState);
        Assert.Equal(1, table.curMoneyObjCount);
        Assert.Empty(table.customerList);
        Assert.Single(table.idleCustomerPointList);

        rig.test.Frames(3);
        Assert.Empty(rig.player.handItemList);
        Assert.Equal(0, table.facilityData.needStuff);
        Assert.Equal(AreaState.Unlock, table.facilityData.facilityState);
        Assert.All(held, item => Assert.NotSame(rig.player.transform, item.transform.parent));
    }

    [Fact]
    public void Rack_FillsTheHandsBottomUp_OneItemPerPickUpTime_AndStopsWhenFull()
    {
        using var rig = new FacilityRig();
        rig.Load(Map(2));
        var rack = rig.Get<StuffRack>("StuffRack");
        rig.player.maxItemCount = 4;
        rig.GiveItems(rig.player, 1);

        rack.PlayerStartGetStuff();
        Assert.True(rack.stuffSlider!.gameObject.activeSelf);
        Assert.Equal("1/4", rack.processText!.text);
        var texts = new List<string>();
        var times = new List<double>();
        double start = rig.world.Clock.time;
        rig.test.StepUntil(() =>
        {
            if (texts.Count == 0 || texts[^1] != rack.processText.text)
            {
                texts.Add(rack.processText.text);
                times.Add(rig.world.Clock.time - start);
            }
            return !rack.isPlayerPicking;
        }, 5);
        rig.test.Step(0.35);

        Assert.Equal(new[] { "1/4", "2/4", "3/4", "4/4" }, texts);
        // One item per pick-up time (the player's collectDur, 0.5 s of game time), each bar run anew.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i], 0.5 * i - 0.001, 0.5 * i + 2.5 / 60);
        Assert.False(rack.stuffSlider.gameObject.activeSelf);
        Assert.Equal(4, rig.player.handItemList.Count);
        for (int i = 0; i < 4; i++) Assert.Same(rig.player.handPoints[i], rig.player.handItemList[i].transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, rig.player.handItemList[3].transform.localPosition);

        // Full hands: no bar, no item.
        rack.PlayerStartGetStuff();
        Assert.False(rack.stuffSlider.gameObject.activeSelf);
        rig.test.Step(1);
        Assert.Equal(4, rig.player.handItemList.Count);
    }

    [Fact]
    public void SteeringAwayDuringAPickUp_GivesNoItem()
    {
        using var rig = new FacilityRig();
        rig.Load(Map(2));
        var rack = rig.Get<StuffRack>("StuffRack");
        rack.PlayerStartGetStuff();
        rig.test.Step(0.4);
        rack.PlayerStopGetStuff();
        rig.test.Step(1);
        Assert.Empty(rig.player.handItemList);
        Assert.False(rack.stuffSlider!.gameObject.activeSelf);
    }

    // The registry's rack list holds the racks that are active: a rack switched off leaves it and one switched on
    // joins it 0.1 s of real time later (requests in that window make one rebuild); a destroyed rack is gone.
    [Fact]
    public void TheRackList_FollowsTheRacksThatAreActive()
    {
        using var rig = new FacilityRig();
        rig.Load("""
            { "objects": [ { "prefab": "StuffRack", "name": "RackA", "position": [6, 0, 0] },
                           { "prefab": "StuffRack", "name": "RackB", "position": [-6, 0, 0] } ] }
            """);
        var a = rig.Get<StuffRack>("RackA");
        var b = rig.Get<StuffRack>("RackB");
        rig.test.Step(0.2);
        Assert.Equal(new[] { a, b }, rig.registry.stuffRackList.OrderBy(r => r.gameObject.name));

        b.gameObject.SetActive(false);
        rig.test.Step(0.05);
        Assert.Contains(b, rig.registry.stuffRackList); // not yet: the rebuild waits 0.1 s
        rig.test.Step(0.1);
        Assert.Equal(new[] { a }, rig.registry.stuffRackList);

        b.gameObject.SetActive(true);
        a.gameObject.SetActive(false);
        rig.test.Step(0.15);
        Assert.Equal(new[] { b }, rig.registry.stuffRackList);

        Soakworks.Engine.Core.GameObject.Destroy(b.gameObject);
        rig.test.Step(0.15);
        Assert.Empty(rig.registry.stuffRackList);
    }
}

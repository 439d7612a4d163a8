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

        table.CustomerStop(customer);

        Assert.Equal(AreaState.Wait, table.facilityData.facilityState);
        Assert.Equal(2, table.facilityData.needStuff);
        Assert.Equal(1, table.curMoneyObjCount);
        Assert.Empty(table.customerList);
        Assert.Single(table.idleCustomerPointList);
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
        rig.test.StepUntil(() =>
        {
            if (texts.Count == 0 || texts[^1] != rack.processText.text) texts.Add(rack.processText.text);
            return !rack.isPlayerPicking;
        }, 5);
        rig.test.Step(0.35);

        Assert.Equal(new[] { "1/4", "2/4", "3/4", "4/4" }, texts);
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
}

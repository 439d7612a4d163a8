/*
 * Follows the purchase of a Spa from the first step into its ring to the opened facility and
 * through a restart. A balance is saved first, the map is loaded, and PlayerEnter starts the
 * payment, which then advances frame by frame while the rig notes each drop of the displayed
 * balance. The tests compare those steps, the live record, the saved record and the wallet, which
 * have to agree once a payment ends. Loading the map a second time on the same store stands for
 * the restart.
 */
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class FacilityUnlockTests
{
    /// <summary>
    /// The map names no supplies, so a paid Spa goes straight from locked to open without a waiting
    /// state.
    /// </summary>
    private static string Map(int price) => $$"""
        { "objects": [ { "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": {{price}}, "usePrice": 12, "customerPoints": 2 } ] }
        """;

    // Steps of about a fifth of the price, at least 1; a balance below a step pays what is left of it.
    [Theory]
    [InlineData(100, 1000, new[] { 20, 20, 20, 20, 20 }, true, 0)]
    [InlineData(3, 50, new[] { 1, 1, 1 }, true, 0)]
    [InlineData(103, 1000, new[] { 20, 20, 20, 20, 20, 3 }, true, 0)]
    [InlineData(103, 110, new[] { 20, 20, 20, 20, 20, 3 }, true, 0)]
    [InlineData(103, 103, new[] { 20, 20, 20, 20, 20, 3 }, true, 0)]
    [InlineData(100, 50, new[] { 20, 20, 10 }, false, 50)]
    [InlineData(100, 15, new[] { 15 }, false, 85)]
    public void StandingInTheRing_PaysInSteps(int price, int balance, int[] expectedSteps, bool opens, int remaining)
    {
        // For a price of 103 the step is 103 / 5 = 20 in whole numbers, so five steps pay 100 and
        // a sixth pays the last 3. For a price of 3 the division gives 0, which is raised to 1.
        // With 15 in hand and a price of 100, the step of 20 shrinks to 15 and 85 stays due.
        using var rig = new FacilityRig();
        rig.SaveBalance(balance);
        rig.Load(Map(price));
        var spa = rig.Facility("Spa");
        Assert.Equal(AreaState.Lock, spa.facilityData.facilityState);
        Assert.Equal("$" + CommonUnit.IntegerFormat(price), spa.needMoneyText!.text);

        rig.player.characterState = CharacterState.Idle;
        // The rig looks at the balance once per frame, so two steps within one frame would show up
        // here as a single larger one.
        var steps = rig.Pay(spa.PlayerEnter, () => spa.isPaying);
        rig.test.Step(0.5);

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(opens ? AreaState.Unlock : AreaState.Lock, spa.facilityData.facilityState);
        Assert.Equal(remaining, spa.facilityData.needMoney);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        // Whether it opened or ran out, the payment is committed: the true balance is the shown one, and
        // the saved record holds what is still due.
        Assert.Equal(balance - (price - remaining), rig.wallet.showMoneyCount);
        // The wallet keeps a displayed and a true balance; they must meet again, with nothing left
        // in pushMoneyCount, when the payment is over.
        Assert.Equal(rig.wallet.showMoneyCount, rig.wallet.moneyCount);
        Assert.Equal(0, rig.wallet.pushMoneyCount);
        Assert.Equal(remaining, rig.SavedRecord(spa).needMoney);
        Assert.Equal(opens, spa.mainModel!.activeSelf);
        // The ring is removed on opening, not just hidden, so code that runs later must expect
        // null.
        Assert.Equal(opens, spa.unlockModel == null);
    }

    [Fact]
    public void NoMoney_NothingHappens_AndTheRingKeepsThePrice()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(0);
        rig.Load(Map(100));
        var spa = rig.Facility("Spa");
        rig.player.characterState = CharacterState.Idle;
        spa.PlayerEnter();
        rig.test.Step(1);
        Assert.False(spa.isPaying);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Assert.Equal(100, spa.facilityData.needMoney);
        Assert.Equal("$100", spa.needMoneyText!.text);
    }

    // A payment that ends short, or is stopped by steering away, survives a restart with the remaining
    // price; the money taken so far is not lost.
    [Theory]
    [InlineData(50, 0, 50)]       // ran out after 20 + 20 + 10
    [InlineData(1000, 2, 60)]     // stopped after the second step
    public void PartialPayment_SurvivesReload_WithTheRemainingPrice(int balance, int stopAfterSteps, int remaining)
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(balance);
        rig.Load(Map(100));
        var spa = rig.Facility("Spa");
        rig.player.characterState = CharacterState.Idle;
        if (stopAfterSteps == 0)
        {
            rig.Pay(spa.PlayerEnter, () => spa.isPaying);
        }
        else
        {
            int paid = 0;
            // The condition also stores what has been paid so far. It ends the loop at the first
            // frame where 40 has been reached, while the payment is still running and 60 is due.
            rig.Pay(spa.PlayerEnter, () => (paid = 100 - spa.facilityData.needMoney) < 20 * stopAfterSteps);
            Assert.Equal(20 * stopAfterSteps, paid);
            // Called directly in place of the player steering away; what was paid up to here has
            // to be saved by this call.
            spa.StopUnlock();
        }
        // Read before the reload, because afterwards rig.wallet returns the wallet of the new map.
        int shown = rig.wallet.showMoneyCount;

        rig.Load(Map(100));
        var reloaded = rig.Facility("Spa");
        Assert.Equal(AreaState.Lock, reloaded.facilityData.facilityState);
        Assert.Equal(remaining, reloaded.facilityData.needMoney);
        Assert.Equal("$" + remaining, reloaded.needMoneyText!.text);
        Assert.Equal(shown, rig.wallet.moneyCount);
        Assert.Equal(balance - (100 - remaining), rig.wallet.showMoneyCount);
    }

    [Fact]
    public void Unlock_WithoutSupplies_OpensForCustomers_AndCountsTheUsePriceOnce()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(500);
        rig.Load(Map(100), fakeCustomers: true);
        var spa = rig.Facility("Spa");
        rig.player.characterState = CharacterState.Idle;
        rig.Pay(spa.PlayerEnter, () => spa.isPaying);
        // This comes on top of the unlock that a full payment brings by itself; counting both
        // would give 24 instead of 12.
        spa.Unlock();
        Assert.Equal(12, rig.registry.totalUnitProfit);
        // The collider is off right after the unlock and back within 0.2 s, so this check has to
        // come before the clock moves.
        Assert.False(spa.facilityCollider!.enabled);
        rig.test.Step(0.2);
        Assert.True(spa.facilityCollider.enabled);
        Assert.Equal(System.Numerics.Vector3.One, spa.transform.localScale);

        rig.test.Step(25);
        Assert.NotEmpty(rig.customers.requests);

        rig.Load(Map(100), fakeCustomers: true);
        // The map text still describes a priced, locked Spa, so the open state can only come from
        // the save.
        var reloaded = rig.Facility("Spa");
        Assert.Equal(AreaState.Unlock, reloaded.facilityData.facilityState);
        Assert.Null(reloaded.unlockModel);
        Assert.True(reloaded.mainModel!.activeSelf);
    }
}

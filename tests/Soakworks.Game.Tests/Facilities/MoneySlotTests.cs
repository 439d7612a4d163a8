/*
 * Checks the life of the money stacks that a facility lays out when it is used. Each stack takes
 * one place in moneyObjs, and its index there ties together the point it stands at, its number and
 * its saved state. GenerateMoney fills places up to a limit, which the registry's isSafe raises
 * from 3 to 6 once FacilitiesInit has run. A stack leaves through its own Collect or through the
 * registry's AbsorbMoney, which flies it to the player, and both ways must pay once and return it
 * to the pool once. The tests read the array, the wallet, the pool and the saved record to see
 * that these agree.
 */
using Soakworks.Game.Facilities;

namespace Soakworks.Game.Tests.Facilities;

public sealed class MoneySlotTests
{
    // A foot bath has 3 base slots (6 places for the safe); usePrice 30.
    private const string Map = """
        { "objects": [ { "prefab": "Facility", "facilityType": "FootBathBucket", "number": 1, "unlockType": "Fixed", "usePrice": 30 } ] }
        """;

    /// <summary>
    /// Turns the places into flags, true where a stack lies. The result has six entries whatever
    /// the current limit is, so the expected arrays also show places 3 to 5.
    /// </summary>
    private static bool[] Slots(Facility f) => f.moneyObjs.Select(m => m != null).ToArray();

    [Fact]
    public void FullSlots_ShowTheMark_AndStopProducing_UntilAStackIsCollected()
    {
        using var rig = new FacilityRig();
        rig.Load(Map, fakeCustomers: true);
        var bath = rig.Facility("FootBathBucket");
        Assert.False(bath.exclamationEffect!.activeSelf);

        // One call more than there are slots: the fourth must neither add a stack nor use the
        // places kept for the safe.
        for (int i = 0; i < 4; i++) bath.GenerateMoney();
        Assert.Equal(new[] { true, true, true, false, false, false }, Slots(bath));
        Assert.Equal(3, bath.curMoneyObjCount);
        Assert.True(bath.exclamationEffect.activeSelf);

        // Emptying the middle slot, not the last, shows that the next stack goes into the gap:
        // true, false, true becomes true, true, true.
        bath.moneyObjs[1]!.Collect();
        Assert.False(bath.exclamationEffect.activeSelf);
        Assert.Equal(new[] { true, false, true, false, false, false }, Slots(bath));
        bath.GenerateMoney();
        Assert.Equal(new[] { true, true, true, false, false, false }, Slots(bath));
        Assert.Equal(new[] { true, true, true, false, false, false }, rig.SavedRecord(bath).moneyObjStates);
    }

    [Fact]
    public void TheSafe_DoublesTheLimit_AndStacksBeyondItStayCollectable()
    {
        using var rig = new FacilityRig();
        rig.Load(Map, fakeCustomers: true);
        var bath = rig.Facility("FootBathBucket");
        rig.registry.isSafe = true;
        // The flag alone is not enough here; FacilitiesInit makes the facilities take up the new
        // limit, and it is called again below when the flag is cleared.
        rig.registry.FacilitiesInit();
        for (int i = 0; i < 6; i++) bath.GenerateMoney();
        Assert.Equal(6, bath.curMoneyObjCount);

        rig.registry.isSafe = false;
        rig.registry.FacilitiesInit();
        // The limit is back to 3 while six stacks lie there. None is removed, and the mark shows
        // because slots 0 to 2 are full.
        Assert.True(bath.exclamationEffect!.activeSelf);
        bath.moneyObjs[4]!.Collect();
        bath.moneyObjs[1]!.Collect();
        // The mark follows the live slots, not the total: slot 1 is free, so it goes off although
        // four stacks remain. Production follows the total, so the next call still adds nothing.
        Assert.False(bath.exclamationEffect.activeSelf);
        bath.GenerateMoney();          // 4 stacks lie there: nothing until fewer than 3
        Assert.Equal(new[] { true, false, true, true, false, true }, Slots(bath));
        Assert.Equal(4, bath.curMoneyObjCount);
    }

    // Every stack is paid once and pooled once, whoever reaches it first, and even when its flight is cut short.
    [Theory]
    [InlineData("collect, then vacuum")]
    [InlineData("vacuum, then touch in flight")]
    [InlineData("collect twice")]
    [InlineData("vacuum, player gone mid-flight")]
    public void AStack_IsPaidAndPooledExactlyOnce(string order)
    {
        using var rig = new FacilityRig();
        // Saved before the map loads, so the wallet starts from 0 and the final 60 is exactly two
        // stacks of 30.
        rig.SaveBalance(0);
        rig.Load(Map, fakeCustomers: true);
        var bath = rig.Facility("FootBathBucket");
        bath.GenerateMoney();
        bath.GenerateMoney();
        var first = bath.moneyObjs[0]!;
        var second = bath.moneyObjs[1]!;

        switch (order)
        {
            case "collect, then vacuum":
                first.Collect();
                rig.registry.AbsorbMoney();
                break;
            case "vacuum, then touch in flight":
                rig.registry.AbsorbMoney();
                // Short enough to leave both stacks in flight, so Collect reaches them while the
                // vacuum still has them on the way.
                rig.test.Step(0.3);
                first.Collect();
                second.Collect();
                break;
            case "collect twice":
                first.Collect();
                first.Collect();
                second.Collect();
                break;
            case "vacuum, player gone mid-flight":
                rig.registry.AbsorbMoney();
                rig.test.Step(0.3);
                // Switches off the point the stacks fly to; they must still be paid and pooled
                // without it.
                rig.player.moneyObjPoint!.gameObject.SetActive(false);
                break;
        }
        // Lets flights and the wallet's shown amount finish, since showMoneyCount is compared with
        // the full sum too.
        rig.test.Step(4);

        Assert.Equal(60, rig.wallet.moneyCount);
        Assert.Equal(60, rig.wallet.showMoneyCount);
        Assert.Equal(0, bath.curMoneyObjCount);
        Assert.All(bath.moneyObjs, m => Assert.Null(m));
        // The pool may have no entry under this name, which counts as empty. A stack returned
        // twice would appear twice in the queue and make the distinct count smaller.
        var pooled = rig.pool.pooldic.TryGetValue(Facility.MoneyObjPoolName, out var q) ? q.ToList() : [];
        Assert.Equal(pooled.Distinct().Count(), pooled.Count);
        // A new use takes a stack from the pool and it is not handed out twice.
        bath.GenerateMoney();
        bath.GenerateMoney();
        Assert.NotSame(bath.moneyObjs[0]!.gameObject, bath.moneyObjs[1]!.gameObject);
    }

    [Fact]
    public void AbsorbWithNothingAnywhere_PaysNothing_AndLockedFacilitiesAreLeftAlone()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(0);
        // With a price and no unlockType the Spa starts locked. GenerateMoney still lays a stack
        // there, so the vacuum has something it must leave alone.
        rig.Load("""
            { "objects": [ { "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 50, "usePrice": 20 } ] }
            """);
        var spa = rig.Facility("Spa");
        spa.GenerateMoney();                 // a locked facility is not subscribed to the vacuum
        rig.registry.AbsorbMoney();
        rig.test.Step(3);
        Assert.Equal(0, rig.wallet.moneyCount);
        Assert.Equal(1, spa.curMoneyObjCount);
    }

    [Fact]
    public void Reload_RestoresEveryStackInItsSlot_AlsoBeyondTheLimit()
    {
        using var rig = new FacilityRig();
        rig.Load(Map, fakeCustomers: true);
        var bath = rig.Facility("FootBathBucket");
        rig.registry.isSafe = true;
        rig.registry.FacilitiesInit();
        // Five stacks need the raised limit. Taking slot 2 away then leaves 0, 1, 3 and 4, a
        // pattern with a gap and with stacks beyond the base three, so restoring by count alone
        // would fail.
        for (int i = 0; i < 5; i++) bath.GenerateMoney();
        bath.moneyObjs[2]!.Collect();

        // Loading the same map again builds the facility anew from the saved record, so the checks
        // below use the reloaded one and not bath.
        rig.Load(Map, fakeCustomers: true);
        var reloaded = rig.Facility("FootBathBucket");
        Assert.Equal(new[] { true, true, false, true, true, false }, Slots(reloaded));
        Assert.Equal(4, reloaded.curMoneyObjCount);
        Assert.False(reloaded.exclamationEffect!.activeSelf);   // slot 2 of the live three is free
        for (int i = 0; i < 6; i++)
        {
            // Empty places are skipped; the flags above have already fixed which ones they are.
            // Each stack found must stand at its own slot's point and carry that slot's number and
            // the new facility.
            if (reloaded.moneyObjs[i] is not { } stack) continue;
            Assert.Same(reloaded.moneyObjPoints[i].transform, stack.transform.parent);
            Assert.Equal(i, stack.moneyObjNum);
            Assert.Same(reloaded, stack.facility);
        }
    }
}

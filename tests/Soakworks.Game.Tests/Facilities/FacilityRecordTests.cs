/*
 * Pins down how saved facility and area records are read back and in what form a facility is
 * written. The tests put a raw text into SceneData under the object's key, load the map and
 * compare the live record with the limits the map sets. Text that parses is corrected field by
 * field, while text that does not parse is replaced by a fresh record and copied to a key ending
 * in ".bad". The last two tests cover a waiting state that makes no sense without supplies, and
 * the exact text of a save.
 */
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class FacilityRecordTests
{
    // A foot bath (3 base slots, 6 places) that takes 2 supplies and costs 40.
    private const string Map = """
        { "objects": [ { "prefab": "Facility", "facilityType": "FootBathBucket", "number": 1, "price": 40, "requestStuffCount": 2 } ],
          "areas": [ { "areaType": "Floor", "number": 1, "price": 100 } ] }
        """;

    // Out-of-range values are brought into range; unreadable texts give the fresh record and are kept aside.
    [Theory]
    // A price still due below zero, above the price, or nothing due on a locked facility is the full price:
    // a damaged record never gives the facility away.
    [InlineData("""{"facilityState":7,"needStuff":-3,"needMoney":-5,"moneyObjStates":[]}""", AreaState.Lock, 0, 40, 0, false)]
    [InlineData("""{"facilityState":0,"needMoney":0}""", AreaState.Lock, 2, 40, 0, false)]
    [InlineData("""{"facilityState":0,"needMoney":25}""", AreaState.Lock, 2, 25, 0, false)]
    [InlineData("""{"facilityState":2,"needStuff":9,"needMoney":99999,"moneyObjStates":[true,false,true,true,true,true,true,true,true]}""", AreaState.Wait, 2, 40, 5, false)]
    [InlineData("""{"facilityState":1}""", AreaState.Unlock, 2, 40, 0, false)]
    [InlineData("""{}""", AreaState.Lock, 2, 40, 0, false)]
    [InlineData("""{"facilityState":""", AreaState.Lock, 2, 40, 0, true)]
    [InlineData("""{"facilityState":1,"moneyObjStates":5}""", AreaState.Lock, 2, 40, 0, true)]
    [InlineData("""{"facilityState":1,"needMoney":"a lot"}""", AreaState.Lock, 2, 40, 0, true)]
    [InlineData("""[1,2,3]""", AreaState.Lock, 2, 40, 0, true)]
    public void ADamagedFacilityRecord_Loads(string saved, AreaState state, int needStuff, int needMoney, int stacks, bool keptAside)
    {
        // A missing field and a bad one differ: without needStuff the full 2 are due, while -3 is
        // raised to 0 and 9 is cut to 2. An unknown state such as 7 falls back to locked.
        using var rig = new FacilityRig();
        // The key is the facility type followed by its number, and the text must be there before
        // Load builds the map.
        SceneData.SetString("FootBathBucket1", saved);
        rig.Load(Map);
        var bath = rig.Facility("FootBathBucket");

        Assert.Equal(state, bath.facilityData.facilityState);
        Assert.Equal(needStuff, bath.facilityData.needStuff);
        Assert.Equal(needMoney, bath.facilityData.needMoney);
        // The list is fitted to the 6 places whatever its saved length. Of the nine flags in the
        // fourth case the first six are kept, and one of those is false, which leaves 5 stacks.
        Assert.Equal(6, bath.facilityData.moneyObjStates.Count);
        Assert.Equal(stacks, bath.curMoneyObjCount);
        Assert.Equal(keptAside, SceneData.HasKey("FootBathBucket1.bad"));
        if (keptAside) Assert.Equal(saved, SceneData.GetString("FootBathBucket1.bad"));
        Assert.Equal(0, rig.world.Lifecycle.exceptionCount);
        // The pattern also accepts a null unlockModel as not shown, because an opened facility has
        // no ring object any more.
        Assert.Equal(state == AreaState.Lock, bath.unlockModel is { activeSelf: true });
    }

    [Theory]
    [InlineData("""{"areaState":5,"needMoney":-1}""", AreaState.Lock, 100, false)]
    [InlineData("""{"areaState":0,"needMoney":0}""", AreaState.Lock, 100, false)]
    [InlineData("""{"areaState":0,"needMoney":-2147483648}""", AreaState.Lock, 100, false)]
    [InlineData("""{"areaState":0,"needMoney":60}""", AreaState.Lock, 60, false)]
    [InlineData("""{"areaState":0,"needMoney":250}""", AreaState.Lock, 100, false)]
    [InlineData("""{"areaState":0}""", AreaState.Lock, 100, false)]
    [InlineData("""{"areaState":1,"needMoney":0}""", AreaState.Unlock, 0, false)]
    [InlineData("""not json""", AreaState.Lock, 100, true)]
    public void ADamagedAreaRecord_Loads(string saved, AreaState state, int needMoney, bool keptAside)
    {
        // The limits are the same as for a facility, with a price of 100: 60 is kept, 250 is cut
        // to 100, and zero or less on a locked area becomes 100. The smallest int is included
        // because negating it overflows. Only an unlocked area may keep 0.
        using var rig = new FacilityRig();
        SceneData.SetString("Floor1", saved);
        rig.Load(Map);
        var floor = rig.Area("Floor1");
        Assert.Equal(state, floor.areaData.areaState);
        Assert.Equal(needMoney, floor.areaData.needMoney);
        Assert.Equal(keptAside, SceneData.HasKey("Floor1.bad"));
        Assert.Equal(state == AreaState.Unlock, floor.mainModel!.activeSelf);
    }

    [Fact]
    public void AFacilityWithoutSupplies_NeverLoadsAsWaiting()
    {
        using var rig = new FacilityRig();
        // State 2 is waiting for supplies. This map asks for none, so no delivery could ever end
        // the wait; the facility must load as open and get customers.
        SceneData.SetString("Spa1", """{"facilityState":2,"needStuff":0,"needMoney":0,"moneyObjStates":[]}""");
        rig.Load("""{ "objects": [ { "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 40 } ] }""", fakeCustomers: true);
        var spa = rig.Facility("Spa");
        Assert.Equal(AreaState.Unlock, spa.facilityData.facilityState);
        rig.test.Step(25);
        Assert.NotEmpty(rig.customers.requests);
    }

    [Fact]
    public void TheSavedForm_IsTheFourFieldsInOrder_WithTheStateAsItsNumber()
    {
        using var rig = new FacilityRig();
        rig.Load(Map);
        var bath = rig.Facility("FootBathBucket");
        bath.SaveFacilityData();
        // The whole text is compared, so renaming or reordering a field, or writing the state by
        // name, breaks this test and with it the reading of existing saves.
        Assert.Equal("""{"facilityState":0,"needStuff":2,"needMoney":40,"moneyObjStates":[false,false,false,false,false,false]}""",
            SceneData.GetString("FootBathBucket1"));
    }
}

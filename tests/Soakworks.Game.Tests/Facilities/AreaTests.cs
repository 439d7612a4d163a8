using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class AreaTests
{
    private const string Map = """
        {
          "areas": [
            { "areaType": "Floor", "number": 1, "price": 100 },
            { "areaType": "Floor", "number": 2, "price": 300, "predecessor": "Floor1", "position": [10, 0, 0] },
            { "areaType": "FacilityArea", "number": 1, "price": 50, "predecessor": "Floor2", "position": [20, 0, 0] }
          ],
          "objects": [
            { "prefab": "Facility", "facilityType": "Spa", "number": 1, "area": "Floor2", "unlockType": "DefaultBuild", "position": [10, 0, 2] }
          ]
        }
        """;

    private static (bool ring, bool content) Look(Area a) => (a.unlockModel is { activeSelf: true }, a.mainModel!.activeSelf);

    private static void PayFully(FacilityRig rig, Area area)
    {
        rig.player.characterState = CharacterState.Idle;
        rig.Pay(area.StartUnlock, () => area.isPaying);
    }

    [Fact]
    public void AChain_OpensOneAreaAfterTheOther()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(1000);
        rig.Load(Map);
        Area floor1 = rig.Area("Floor1"), floor2 = rig.Area("Floor2"), room = rig.Area("FacilityArea1");
        Assert.Equal((true, false), Look(floor1));
        Assert.Equal((false, false), Look(floor2));
        Assert.Equal((false, false), Look(room));
        Assert.Null(rig.world.Find("Spa"));          // content of a hidden area is not even created yet

        var steps = rig.Pay(() => { rig.player.characterState = CharacterState.Idle; floor1.StartUnlock(); }, () => floor1.isPaying);
        Assert.Equal(new[] { 20, 20, 20, 20, 20 }, steps);
        Assert.Equal((false, true), Look(floor1));
        Assert.Equal((true, false), Look(floor2));
        Assert.Equal("$300", floor2.needMoneyText!.text);
        Assert.Equal((false, false), Look(room));

        PayFully(rig, floor2);
        rig.test.Frames(2);
        Assert.Equal((true, false), Look(room));
        Assert.Equal(AreaState.Unlock, rig.Facility("Spa").facilityData.facilityState);   // created as the area opens

        rig.Load(Map);
        Assert.Equal((false, true), Look(rig.Area("Floor1")));
        Assert.Equal((false, true), Look(rig.Area("Floor2")));
        Assert.Null(rig.Area("Floor2").fixedUnlockModel);
        Assert.Equal((true, false), Look(rig.Area("FacilityArea1")));
        Assert.Equal(600, rig.wallet.moneyCount);
    }

    [Fact]
    public void APartialAreaPayment_SurvivesAReload_WithTheRemainingPrice()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(70);
        rig.Load(Map);
        var steps = rig.Pay(() => { rig.player.characterState = CharacterState.Idle; rig.Area("Floor1").StartUnlock(); }, () => rig.Area("Floor1").isPaying);
        Assert.Equal(new[] { 20, 20, 20, 10 }, steps);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);

        rig.Load(Map);
        var floor1 = rig.Area("Floor1");
        Assert.Equal(AreaState.Lock, floor1.areaData.areaState);
        Assert.Equal(30, floor1.areaData.needMoney);
        Assert.Equal("$30", floor1.needMoneyText!.text);
        Assert.Equal(0, rig.wallet.moneyCount);
    }

    [Fact]
    public void WalkingAway_DoesNotStopAnAreaPayment_AndStoppingOnTheRingAgainDoesNotPayTwiceAsFast()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(1000);
        rig.Load(Map);
        var floor1 = rig.Area("Floor1");
        rig.player.characterState = CharacterState.Idle;
        floor1.StartUnlock();
        rig.player.characterState = CharacterState.Move;
        rig.test.Step(0.15);
        rig.player.characterState = CharacterState.Idle;
        floor1.StartUnlock();
        rig.test.Step(0.15);
        Assert.True(floor1.isPaying);
        Assert.InRange(floor1.areaData.needMoney, 1, 60);
        rig.test.StepUntil(() => !floor1.isPaying, 2);
        Assert.Equal(AreaState.Unlock, floor1.areaData.areaState);
        Assert.Equal(900, rig.wallet.moneyCount);
    }
}

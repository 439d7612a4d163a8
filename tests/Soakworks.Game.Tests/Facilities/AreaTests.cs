/*
 * Checks areas that are bought one after another: which of them show a ring or their content, how
 * a price is paid in steps, what a reload restores and how the ring is coloured. Each test builds
 * its own rig, saves a balance and only then loads the map, so the wallet starts from that sum.
 * Areas are looked up by name again after each load. A payment begins with the player set to Idle
 * and a call of StartUnlock, and then runs on over frames while isPaying holds.
 */
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class AreaTests
{
    /// <summary>
    /// Three areas in a chain, each but the first naming the one before as its predecessor, at 100,
    /// 300 and 50. The Spa belongs to Floor2, so it depends on the second purchase.
    /// </summary>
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

    // The ring (with the locked floor, which always shows with it) and the content.
    private static (bool ring, bool content) Look(Area a)
    {
        // A missing model counts as hidden here, because the pattern does not match null. An area
        // that was already open at load has no fixedUnlockModel and still passes the comparison
        // below.
        bool ring = a.unlockModel is { activeSelf: true };
        Assert.Equal(ring, a.fixedUnlockModel is { activeSelf: true });
        return (ring, a.mainModel!.activeSelf);
    }

    private static void PayFully(FacilityRig rig, Area area)
    {
        rig.player.characterState = CharacterState.Idle;
        rig.Pay(area.StartUnlock, () => area.isPaying);
    }

    [Fact]
    public void AChain_OpensOneAreaAfterTheOther()
    {
        using var rig = new FacilityRig();
        // Enough for both floors (100 + 300), with 600 left over for the last check; FacilityArea1
        // is never paid for.
        rig.SaveBalance(1000);
        rig.Load(Map);
        Area floor1 = rig.Area("Floor1"), floor2 = rig.Area("Floor2"), room = rig.Area("FacilityArea1");
        Assert.Equal((true, false), Look(floor1));
        Assert.Equal((false, false), Look(floor2));
        Assert.Equal((false, false), Look(room));
        Assert.Null(rig.world.Find("Spa"));          // content of a hidden area is not even created yet

        var steps = rig.Pay(() => { rig.player.characterState = CharacterState.Idle; floor1.StartUnlock(); }, () => floor1.isPaying);
        // A fifth of the price of 100 at each step.
        Assert.Equal(new[] { 20, 20, 20, 20, 20 }, steps);
        Assert.Equal((false, true), Look(floor1));
        Assert.Equal((true, false), Look(floor2));
        Assert.Equal("$300", floor2.needMoneyText!.text);
        Assert.Equal((false, false), Look(room));

        PayFully(rig, floor2);
        rig.test.Frames(2);
        Assert.Equal((true, false), Look(room));
        Assert.Equal(AreaState.Unlock, rig.Facility("Spa").facilityData.facilityState);   // created as the area opens

        // The balance is not saved again before this load, so the open floors and the 600 have to
        // come from what the payments saved.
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
        // 70 pays three full steps of 20, and the last step takes the 10 that is left. The 30
        // still due must survive the reload.
        Assert.Equal(new[] { 20, 20, 20, 10 }, steps);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);

        rig.Load(Map);
        var floor1 = rig.Area("Floor1");
        Assert.Equal(AreaState.Lock, floor1.areaData.areaState);
        Assert.Equal(30, floor1.areaData.needMoney);
        Assert.Equal("$30", floor1.needMoneyText!.text);
        Assert.Equal(0, rig.wallet.moneyCount);
    }

    // Walking away lets the payment go on; stopping on the ring again joins it: the steps stay a fifth of the
    // price (100: five of 20), neither restarting at a fifth of what is left nor running twice as fast.
    [Fact]
    public void WalkingAway_DoesNotStopAnAreaPayment_AndStoppingOnTheRingAgainKeepsFiveStepsOfAFifth()
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(1000);
        rig.Load(Map);
        var floor1 = rig.Area("Floor1");
        var dues = new List<int> { floor1.areaData.needMoney };
        void Frames(double seconds)
        {
            for (double t = 0; t < seconds; t += 1.0 / 60)
            {
                rig.test.Frames(1);
                // Notes the sum due only when it changes, so two steps within one frame would show
                // as a single drop of 40 and fail the comparison at the end.
                if (floor1.areaData.needMoney != dues[^1]) dues.Add(floor1.areaData.needMoney);
            }
        }
        rig.player.characterState = CharacterState.Idle;
        floor1.StartUnlock();
        // Added without a comparison: StartUnlock takes the first step itself, so 80 is due before
        // any frame has run.
        dues.Add(floor1.areaData.needMoney);
        rig.player.characterState = CharacterState.Move;
        Frames(0.15);
        rig.player.characterState = CharacterState.Idle;
        floor1.StartUnlock();
        Assert.Equal(CharacterState.UnlockArea, rig.player.characterState);
        Assert.True(floor1.isPaying);
        Frames(1);
        Assert.False(floor1.isPaying);
        // A payment restarted at a fifth of what is left would break this row: with 80 due it
        // would take 16 and leave 64.
        Assert.Equal(new[] { 100, 80, 60, 40, 20, 0 }, dues);
        Assert.Equal(AreaState.Unlock, floor1.areaData.areaState);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Assert.Equal(900, rig.wallet.moneyCount);
    }

    // Walking into the ring turns the ring, its price and every other text of the ring to the inside colour;
    // walking out turns them back. An area without a ring or price label still colours its other texts.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRingAndItsTexts_TakeTheInsideColour_WhileThePlayerIsInTheRing(bool withRingAndPrice)
    {
        using var rig = new FacilityRig();
        rig.SaveBalance(0); // no money: the ring only changes colour
        rig.Load(Map);
        var floor1 = rig.Area("Floor1");
        var others = new[] { NewText(floor1, "Hint0"), NewText(floor1, "Hint1") };
        floor1.otherUnlockText = others;
        if (!withRingAndPrice)
        {
            floor1.unlockRing = null;
            floor1.needMoneyText = null;
        }
        // The extra texts were attached after the load, so the outside colour is applied to them
        // here before the first check.
        floor1.ExitUnlockRing();
        var body = rig.player.gameObject.AddComponent<Soakworks.Engine.Physics.Body>();
        body.useGravity = false;
        // Kinematic and without gravity, the player stays exactly where the test puts it.
        body.isKinematic = true;
        rig.player.chatacterCollider = rig.player.gameObject.AddComponent<Soakworks.Engine.Physics.CapsuleCollider>();

        var inside = floor1.unlockRingInsideColor;
        var outside = floor1.unlockRingOutsideColor;
        void AssertColour(Soakworks.Engine.Rendering.Color c)
        {
            if (withRingAndPrice)
            {
                Assert.Equal(c, floor1.unlockRing!.color);
                Assert.Equal(c, floor1.needMoneyText!.color);
            }
            Assert.All(others, t => Assert.Equal(c, t.color));
        }
        AssertColour(outside);
        // The ring is found by its object's name, since the unlockRing field is null in one of the
        // two cases.
        rig.player.transform.position = floor1.unlockModel!.transform.Find("UnlockRing")!.position;
        rig.test.Frames(3);
        AssertColour(inside);
        rig.player.transform.position = new System.Numerics.Vector3(0, 0, -30);
        rig.test.Frames(3);
        AssertColour(outside);
        Assert.Equal(AreaState.Lock, floor1.areaData.areaState);
    }

    /// <summary>
    /// The text hangs under the unlock model, but it is coloured only once the test puts it in
    /// otherUnlockText.
    /// </summary>
    private static Soakworks.Engine.UI.Text NewText(Area area, string name) =>
        new Soakworks.Engine.Core.GameObject(name, area.unlockModel!.transform).AddComponent<Soakworks.Engine.UI.Text>();
}

/*
 * Checks what stands around the facilities: the reception desk with its timed bonus, decorations
 * that react to a bump, and a door that opens for one facility's customers. Each test builds its
 * own FacilityRig, loads a small JSON map and fetches the objects by name, so nothing carries over
 * between tests. The desk and the decorations are driven by direct calls, while the door is
 * reached only through physics, by moving bodies into it. Time passes only when a test steps the
 * rig, so the length of each step decides which timers have run out when an assertion is reached.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Surroundings;

namespace Soakworks.Game.Tests.Facilities.Kinds;

public sealed class SurroundingsTests
{
    /// <summary>
    /// Builds a map with one reception and one Spa for each price, numbered from 1 and placed 5
    /// units apart. Prices 60 and 40 give Spa 1 at x = 0 and Spa 2 at x = 5. An empty list leaves
    /// the reception alone, which is how the total of 0 is reached.
    /// </summary>
    private static string ReceptionMap(params int[] usePrices)
    {
        var objects = new List<string> { """{ "prefab": "Reception", "position": [0, 0, 10] }""" };
        for (int i = 0; i < usePrices.Length; i++)
            objects.Add($$"""{ "prefab": "Facility", "facilityType": "Spa", "number": {{i + 1}}, "unlockType": "Fixed", "usePrice": {{usePrices[i]}}, "position": [{{i * 5}}, 0, 0] }""");
        return $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""";
    }

    // A tenth to a fifth of the facilities' total use price, rounded down; a total of 0 pays 0.
    [Theory]
    [InlineData(1, new[] { 60, 40 }, 10, 20)]
    [InlineData(2, new[] { 60, 40 }, 10, 20)]
    [InlineData(3, new[] { 100 }, 10, 20)]
    [InlineData(4, new[] { 7 }, 0, 1)]
    [InlineData(5, new int[0], 0, 0)]
    public void TheReceptionBonus_IsATenthToAFifthOfTheTotal(int seed, int[] usePrices, int min, int max)
    {
        using var rig = new FacilityRig(seed);
        rig.Load(ReceptionMap(usePrices));
        var desk = rig.Get<Reception>("Reception");
        // Calling this directly makes a bonus wait at once, without stepping through the timer.
        // With a total of 100 the payout lies in 10 to 20; with 7 the range 0.7 to 1.4 rounds down
        // to 0 or 1.
        desk.GenerateMoney();
        Assert.True(desk.moneyEffect!.activeSelf);
        // The payout is random within its range, so the wallet is checked by its growth from here
        // and not against a fixed sum.
        int before = rig.wallet.moneyCount;
        desk.GetMoney();
        Assert.InRange(desk.moneyCount, min, max);
        Assert.Equal(before + desk.moneyCount, rig.wallet.moneyCount);
        Assert.False(desk.isGenerate);
        Assert.False(desk.moneyEffect.activeSelf);
    }

    // The first bonus comes 120–180 s of game time after the start; a touch while none waits does nothing;
    // the next one is timed from the payout, not from an earlier touch.
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void TheNextBonus_IsTimedFromThePayout(int seed)
    {
        using var rig = new FacilityRig(seed);
        rig.Load(ReceptionMap(50));
        var desk = rig.Get<Reception>("Reception");
        double start = rig.world.Clock.time;
        int money = rig.wallet.moneyCount;
        desk.GetMoney();
        Assert.Equal(money, rig.wallet.moneyCount);
        // The limit of 200 s lies above the longest wait of 180 s. The 0.05 s of slack below
        // allows for the condition being seen only at a step's end.
        double first = rig.test.StepUntil(() => desk.isGenerate, maxSeconds: 200);
        Assert.InRange(rig.world.Clock.time - start, 120 - 0.05, 180 + 0.05);

        // Leaving the bonus waiting for 30 s separates its appearance from its payout. A timer
        // started at the appearance could end as early as 90 s after the payout, which the range
        // below rejects.
        rig.test.Step(30);
        double paid = rig.world.Clock.time;
        desk.GetMoney();
        rig.test.Step(60);
        desk.GetMoney(); // nothing waits: no effect on the timing
        Assert.False(desk.isGenerate);
        rig.test.StepUntil(() => desk.isGenerate, maxSeconds: 200);
        // Measured from the payout, with the idle touch 60 s into the wait. Had that touch
        // restarted the timer, the bonus would come 180 to 240 s after the payout.
        Assert.InRange(rig.world.Clock.time - paid, 120 - 0.05, 180 + 0.05);
        Assert.True(first > 0);
    }

    /// <summary>
    /// The fixed name lets the caller fetch the object whatever its prefab, and T may be the base
    /// class when only the shared behaviour matters.
    /// </summary>
    private static T Decoration<T>(FacilityRig rig, string prefab) where T : Decoration
    {
        rig.Load($$"""{ "objects": [ { "prefab": "{{prefab}}", "name": "Deco" } ] }""");
        return rig.Get<T>("Deco");
    }

    // Two bumps within aniDur react once; after aniDur (real time) the next bump reacts again.
    [Theory]
    [InlineData("PottedPlant", "Play")]
    [InlineData("Signboard", "Play")]
    [InlineData("GroundLamp", "Play")]
    [InlineData("TrashCan", "Up")]
    public void ADecoration_ReactsOnce_WithinItsDuration(string prefab, string trigger)
    {
        using var rig = new FacilityRig();
        var deco = Decoration<Decoration>(rig, prefab);
        var animator = deco.animator!;
        deco.PlayAni();
        rig.test.Step(0.5);
        deco.PlayAni();
        Assert.Equal(1, animator.triggerCount);
        Assert.Equal(trigger, animator.lastTrigger);
        Assert.True(deco.isAni);

        // Game time stopped: the block still ends on real time.
        rig.world.Clock.timeScale = 0f;
        // Together with the 0.5 s before, this makes 1.05 s since the first bump, but only 0.55 s
        // since the second. The block must therefore run from the bump that played, and an ignored
        // one must not prolong it.
        rig.test.Step(0.55);
        Assert.False(deco.isAni);
        deco.PlayAni();
        Assert.Equal(2, animator.triggerCount);
    }

    // A ground lamp alternates on and off with each reaction, its light with it; a trash can flips its lid up
    // and down.
    [Fact]
    public void TheLamp_AndTheTrashCan_Alternate()
    {
        using var rig = new FacilityRig();
        rig.Load("""{ "objects": [ { "prefab": "GroundLamp", "name": "Lamp" }, { "prefab": "TrashCan", "name": "Can", "position": [4, 0, 0] } ] }""");
        var lamp = rig.Get<DecorationGroundLamp>("Lamp");
        var can = rig.Get<DecorationTrashCan>("Can");
        // Records the state after each reaction. The lamp starts lit, so its first reaction turns
        // it off while the can's first lifts the lid.
        var seen = new List<(bool open, bool light, string? lid)>();
        for (int i = 0; i < 4; i++)
        {
            lamp.PlayAni();
            can.PlayAni();
            seen.Add((lamp.isOpen, lamp._light!.activeSelf, can.animator!.lastTrigger));
            // Outlasts the block of both decorations; with a shorter step the next PlayAni would
            // be ignored and the alternation would stall.
            rig.test.Step(1.05);
        }
        Assert.Equal(new (bool, bool, string?)[] { (false, false, "Up"), (true, true, "Down"), (false, false, "Up"), (true, true, "Down") }, seen);
    }

    /// <summary>
    /// Makes a customer that moves only when the test sets its position: the body is kinematic and
    /// without gravity. The trigger box is 1.6 high and centred at 0.8, so it stands on the given
    /// point. Tag and target facility are the two things the door tells customers apart by.
    /// </summary>
    private static Customer Walker(string tag, Facility? target, Vector3 at)
    {
        var go = new GameObject("Walker") { tag = tag };
        go.transform.position = at;
        var body = go.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 1.6f, 0.5f);
        box.center = new Vector3(0f, 0.8f, 0f);
        var c = go.AddComponent<Customer>();
        c.tarFacility = target;
        return c;
    }

    // The door opens for every customer of its own facility (and closes 0.5 s later), never for customers of
    // other facilities or for what is not tagged a customer.
    [Fact]
    public void ADoor_OpensOnlyForItsFacilitysCustomers()
    {
        using var rig = new FacilityRig();
        rig.Load("""
            { "objects": [
                { "prefab": "Facility", "facilityType": "ShowerRoom", "number": 1, "unlockType": "Fixed", "name": "Mine", "position": [0, 0, 8] },
                { "prefab": "Facility", "facilityType": "ShowerRoom", "number": 2, "unlockType": "Fixed", "name": "Other", "position": [8, 0, 8] },
                { "prefab": "Door", "name": "Door", "facility": "Mine", "position": [0, 0, 0] } ] }
            """);
        var door = rig.Get<Door>("Door");
        var mine = rig.Facility("Mine");
        var other = rig.Facility("Other");
        Assert.Same(mine, door.facility);
        var animator = door.animator!;

        // Each of these two fails just one condition: the stranger has the right tag but another
        // facility, the untagged one the right facility but no customer tag. Both start 5 units
        // away and get two frames there, so that moving them to the door is a real entry.
        var stranger = Walker("Customer", other, new Vector3(0f, 0f, -5f));
        var untagged = Walker("Untagged", mine, new Vector3(0f, 0f, -5f));
        rig.test.Frames(2);
        stranger.transform.position = new Vector3(0f, 0f, 0f);
        untagged.transform.position = new Vector3(0.2f, 0f, 0f);
        rig.test.Frames(3);
        Assert.Equal(0, animator.triggerCount);

        // The second round shows that the door opens again after it has closed. The two rejected
        // walkers still stand in the doorway and must not disturb either round.
        for (int i = 0; i < 2; i++)
        {
            var guest = Walker("Customer", mine, new Vector3(0f, 0f, -5f));
            rig.test.Frames(2);
            guest.transform.position = Vector3.Zero;
            rig.test.Frames(3);
            Assert.Equal("Open", animator.lastTrigger);
            rig.test.Step(0.6);
            Assert.Equal("Close", animator.lastTrigger);
            GameObject.Destroy(guest.gameObject);
            rig.test.Frames(1);
        }
        // Two openings and two closings; any more would mean that another body, or a guest's
        // removal, had set the door off.
        Assert.Equal(4, animator.triggerCount);
    }
}

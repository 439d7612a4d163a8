/*
 * Drives a player through tagged trigger zones and checks what each zone starts, stops or ignores.
 * Most tests build a small map in a CharacterRig, bring the player to a zone by steering or by
 * Teleport, step the world, and read the player's state along with that of the zone's owner.
 * Steering matters where a zone cares whether the player is idle or moving; Teleport is for zones
 * where only entry and exit count. The balance is saved before the map is loaded, and zones placed
 * by hand come after the load.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Facilities;
using Soakworks.Game.Pooling;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Characters;

public sealed class PlayerZoneTests
{
    /// <summary>
    /// The stick's Y becomes the world's Z: Forward walks the player from the origin towards
    /// positive Z, where most maps here put their zone, and Back walks away from it.
    /// </summary>
    private static readonly Vector2 Forward = new(0f, 1f);
    private static readonly Vector2 Back = new(0f, -1f);

    // What each zone of this kind stands for once it acted on the player, and whether it still does.
    private static string MapFor(string zone) => zone switch
    {
        "StuffRack" => CharacterMaps.PlayerOnFloor("""{ "prefab": "StuffRack", "position": [0, 0, 3.2] }"""),
        "Facility" => CharacterMaps.PlayerOnFloor("""{ "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 100, "position": [0, 0, 4] }"""),
        "Area" => CharacterMaps.PlayerOnFloor(areas: """{ "areaType": "Floor", "number": 1, "price": 100, "position": [0, 0, 3] }"""),
        _ => CharacterMaps.PlayerOnFloor(),
    };

    /// <summary>
    /// Reads the activity from whichever object keeps it: the rack, facility or area has its own
    /// flag, while a hire zone is a bare tagged zone, so the fallback looks at the player's state
    /// instead.
    /// </summary>
    private static bool Acting(CharacterRig rig, string zone) => zone switch
    {
        "StuffRack" => rig.Get<StuffRack>("StuffRack").isPlayerPicking,
        "Facility" => rig.Get<Facility>("Spa").isPaying,
        "Area" => MapArea(rig).isPaying,
        _ => rig.player.characterState == CharacterState.Hire,
    };

    /// <summary>
    /// The key joins the area type and number, so "Floor1" has to match the area that MapFor
    /// writes.
    /// </summary>
    private static Area MapArea(CharacterRig rig) => Soakworks.Game.Content.Maps.MapRoot.Instance!.GetArea("Floor1")!.GetComponent<Area>()!;

    // Walking into a zone that acts only on an idle player does nothing; stopping on it acts at once (the
    // collider is switched off and on, so the zone is reported again), and steering away stops the activity
    // (an area's payment goes on: leaving never stops it, and steering does not either).
    [Theory]
    [InlineData("StuffRack", CharacterState.GetStuff, false)]
    [InlineData("Facility", CharacterState.UnlockFacility, false)]
    [InlineData("Area", CharacterState.UnlockArea, true)]
    [InlineData("HireArea", CharacterState.Hire, false)]
    public void IdleZones_ActWhenThePlayerStopsOnThem(string zone, CharacterState activeState, bool goesOnWhenSteering)
    {
        // The four rows share one path: walk in, stop, steer back. Only the area row expects its
        // activity to outlast the steering.
        using var rig = new CharacterRig();
        rig.SaveBalance(1000);
        rig.Load(MapFor(zone));
        // MapFor falls through to a bare floor for this kind, so its zone is placed by hand once
        // the map is loaded.
        if (zone == "HireArea") rig.Zone(PlayerZoneTags.HireArea, new Vector3(0f, 0f, 3f));

        rig.input.moveAxis = Forward;
        // At 5 units per second, 0.7 s is about 3.5 units from the origin, which ends on a zone
        // centred at z 3 to 4. The check for z > 2 proves that the player really got there, so the
        // "not acting" check below is not passed by standing outside.
        rig.test.Step(0.7);
        Assert.Equal(CharacterState.Move, rig.player.characterState);
        Assert.True(rig.player.transform.position.Z > 2f, "the player walked into the zone");
        Assert.False(Acting(rig, zone));

        rig.input.moveAxis = Vector2.Zero;
        rig.test.Frames(2);
        Assert.Equal(activeState, rig.player.characterState);
        Assert.True(Acting(rig, zone));

        rig.input.moveAxis = Back;
        rig.test.Frames(2);
        Assert.Equal(CharacterState.Move, rig.player.characterState);
        Assert.Equal(goesOnWhenSteering, Acting(rig, zone));
    }

    // A facility waiting for supplies takes them from a player walking through, without stopping: the items
    // picked up last go first.
    [Fact]
    public void WalkingThroughAWaitingFacility_DeliversTheTopOfTheHand()
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "DrinkTable", "number": 1, "unlockType": "DefaultBuild", "requestStuffCount": 2, "position": [0, 0, 5] }"""));
        var table = rig.Get<Facility>("DrinkTable");
        var items = GiveItems(rig, 3);

        rig.input.moveAxis = Forward;
        // The wait ends when the hand first drops below 3, and by then just items[0] is left: both
        // requested items leave together, taken from the end of the list.
        rig.test.StepUntil(() => rig.player.handItemList.Count < 3, 3);
        Assert.Equal(CharacterState.Move, rig.player.characterState);
        Assert.Equal(new[] { items[0] }, rig.player.handItemList);
        // Two items meet the requestStuffCount of 2, and that opens the facility.
        Assert.Equal(AreaState.Unlock, table.facilityData.facilityState);
    }

    [Fact]
    public void StoppingOnARack_FillsTheHandsBottomUp_AndAWaitingFacilityTakesTheLastFirst()
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """
            { "prefab": "StuffRack", "position": [0, 0, 3.2] },
            { "prefab": "Facility", "facilityType": "DrinkTable", "number": 1, "unlockType": "DefaultBuild", "requestStuffCount": 2, "position": [0, 0, -5] }
            """));
        var rack = rig.Get<StuffRack>("StuffRack");
        // The capacity ends the picking: the rack goes on until the hand holds 3, and then
        // isPlayerPicking drops.
        rig.player.maxItemCount = 3;
        rig.Walk(Forward, 0.7);
        rig.test.StepUntil(() => !rack.isPlayerPicking, 10);
        // The extra time lets the last item settle in the hand before its parent is checked.
        rig.test.Step(0.4);

        // A copy is needed because the player's own list shrinks at the delivery, and hand[1] and
        // hand[2] are still examined after that.
        var hand = rig.player.handItemList.ToList();
        Assert.Equal(3, hand.Count);
        // List order and hand point order must agree: item 0 sits on point 0, and deliveries start
        // from the other end.
        for (int i = 0; i < 3; i++) Assert.Same(rig.player.handPoints[i], hand[i].transform.parent);
        Assert.True(rig.player.animator!.GetBool("IsCarry"));

        rig.input.moveAxis = Back;
        rig.test.StepUntil(() => rig.player.handItemList.Count < 3, 5);
        rig.input.moveAxis = Vector2.Zero;
        Assert.Equal(new[] { hand[0] }, rig.player.handItemList);
        // Delivered items leave the list at once, but their objects are switched off only later,
        // so the check waits.
        rig.test.Step(0.4);
        Assert.False(hand[1].activeSelf);
        Assert.False(hand[2].activeSelf);
    }

    // Zones that act however the player moves.
    [Fact]
    public void MoneyStacks_WaterAndLostItems_ActOnEntry()
    {
        using var rig = new CharacterRig();
        // Starting from zero makes the 25 shown below exactly one use of the sauna.
        rig.SaveBalance(0);
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "Sauna", "number": 1, "unlockType": "Fixed", "usePrice": 25, "position": [8, 0, 8] }"""));
        var sauna = rig.Get<Facility>("Sauna");
        sauna.GenerateMoney();
        // Slots in moneyObjs can be null, so the first filled one gives the place to stand on.
        var stack = sauna.moneyObjs.First(m => m != null)!;
        rig.test.Frames(1);

        Teleport(rig, stack.transform.position);
        rig.test.Step(1.5);
        Assert.Equal(0, sauna.curMoneyObjCount);
        Assert.Equal(25, rig.wallet.showMoneyCount);

        var water = rig.Zone(PlayerZoneTags.Water, new Vector3(-8f, 0f, 0f), 4f);
        Teleport(rig, water.transform.position);
        Assert.True(rig.player.isWater);
        // Water slows the player to 0.6 of the normal speed, 5 * 0.6 = 3, and leaving it must
        // bring back the full 5.
        Assert.Equal(5f * 0.6f, rig.player.moveSpeed, 3);
        Assert.True(rig.player.waterWave!.activeSelf);
        Teleport(rig, new Vector3(-8f, 0f, 10f));
        Assert.False(rig.player.isWater);
        Assert.Equal(5f, rig.player.moveSpeed, 3);

        var lost = rig.Zone(PlayerZoneTags.LostItem, new Vector3(8f, 0f, -8f));
        Teleport(rig, lost.transform.position);
        Assert.True(lost.destroyed);
    }

    // Nothing reacts while a full-screen panel is open, and the player does not walk.
    [Theory]
    [InlineData(PlayerZoneTags.HireArea)]
    [InlineData(PlayerZoneTags.Water)]
    [InlineData(PlayerZoneTags.LostItem)]
    public void WithAPanelOpen_ZonesDoNothing_AndThePlayerStands(string tag)
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor());
        var zone = rig.Zone(tag, new Vector3(0f, 0f, 6f));
        // The panel is opened before any input or zone entry, so both the walk and the entry below
        // happen under it.
        MainManager.curUIPanel = UIPanel.Setting;

        rig.input.moveAxis = Forward;
        rig.test.Step(0.5);
        Assert.Equal(Vector3.Zero, rig.player.transform.position with { Y = 0f });
        // Steering does not move the player here, so the zone can be entered only by placing the
        // player in it.
        Teleport(rig, zone.transform.position);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Assert.False(rig.player.isWater);
        Assert.False(zone.destroyed);
    }

    // Zones of other tags, a prop zone without a prop and a scene-event circle without its customer are ignored.
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Floor")]
    [InlineData(PlayerZoneTags.Prop)]
    [InlineData(PlayerZoneTags.FacilityEventCircle)]
    [InlineData(PlayerZoneTags.Destory)]
    public void OtherZones_AreIgnored(string tag)
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor());
        var zone = rig.Zone(tag, new Vector3(0f, 0f, 6f));
        Teleport(rig, zone.transform.position);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        // Guards the PlayerZoneTags.Destory row: entering such a zone must not remove the player.
        Assert.False(rig.player.destroyed);
        Assert.Null(rig.player.sceneEventCustomer);
    }

    // The scene-event circle under a customer: the idle player starts helping; steering away pauses it.
    [Fact]
    public void TheFacilityEventCircle_StartsHelping_AndSteeringPausesIt()
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor());
        // The customer is a bare component without a prefab, so the exclamation object that
        // helping hides and shows has to be supplied by hand.
        var customer = new GameObject("Guest").AddComponent<Customer>();
        customer.transform.position = new Vector3(0f, 0f, 4f);
        customer.sceneEventExclamation = new GameObject("Exclamation", customer.transform);
        // Being a child of the customer is what ties the circle to it; a circle without a customer
        // is ignored.
        rig.Zone(PlayerZoneTags.FacilityEventCircle, new Vector3(0f, 0f, 4f), parent: customer.transform);
        rig.test.Frames(1);

        Teleport(rig, new Vector3(0f, 0f, 4f));
        Assert.Equal(CharacterState.FacilityEvent, rig.player.characterState);
        Assert.Same(customer, rig.player.sceneEventCustomer);
        Assert.False(customer.sceneEventExclamation.activeSelf);
        // The pending tween is the help in progress. Steering away must end it and bring the
        // exclamation back, so that the customer can be helped again.
        Assert.True(customer.facilityEventTween.isPending);

        rig.input.moveAxis = Forward;
        rig.test.Frames(2);
        Assert.Equal(CharacterState.Move, rig.player.characterState);
        Assert.True(customer.sceneEventExclamation.activeSelf);
        Assert.False(customer.facilityEventTween.isPending);
    }

    // A feature adds its own tag and listens to pick-ups from outside the player: the zone acts, the seam's
    // events carry the tag and the amount, and leaving the zone is reported too.
    [Fact]
    public void AFeaturesOwnZoneTag_AndAMoneyListener_NeedNothingFromThePlayer()
    {
        using var rig = new CharacterRig();
        rig.SaveBalance(0);
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "Sauna", "number": 1, "unlockType": "Fixed", "usePrice": 25, "position": [8, 0, 8] }"""));
        var entered = new List<string>();
        var left = new List<string>();
        var picked = new List<int>();
        PlayerZones.Of(rig.world).OnEnter("Fountain", (p, zone, idle) => entered.Add(zone.name + (idle ? ":idle" : ":moving")));
        // Both subscriptions end with the test, and before the rig does, because using
        // declarations are disposed in reverse order.
        using var onLeft = rig.world.Events.On<ZoneLeft>(e => left.Add(e.tag));
        using var onMoney = rig.world.Events.On<MoneyPicked>(e => picked.Add(e.amount));

        var fountain = rig.Zone("Fountain", new Vector3(-8f, 0f, 0f));
        Teleport(rig, fountain.transform.position);
        Teleport(rig, new Vector3(-8f, 0f, 10f));
        var sauna = rig.Get<Facility>("Sauna");
        sauna.GenerateMoney();
        rig.test.Frames(1);
        Teleport(rig, sauna.moneyObjs.First(m => m != null)!.transform.position);
        rig.test.Step(1.5);

        Assert.Equal(new[] { fountain.name + ":idle" }, entered);
        // The listener hears ZoneLeft for whatever tag is reported, so the list is searched for
        // the fountain and not compared as a whole.
        Assert.Contains("Fountain", left);
        // One picked stack gives one event that carries the whole usePrice of 25.
        Assert.Equal(new[] { 25 }, picked);
    }

    /// <summary>
    /// Moves the player without steering, so the player stays idle, then runs two frames so that
    /// zone entries and exits are reported before the caller checks them.
    /// </summary>
    private static void Teleport(CharacterRig rig, Vector3 at)
    {
        rig.player.transform.position = at;
        rig.test.Frames(2);
    }

    /// <summary>
    /// Fills the hand without a rack. The items come from the rack's own pool and name, and the
    /// hand points are made first because each item is parented by index. The returned list is
    /// separate from the player's, so it still names the items after a delivery.
    /// </summary>
    private static List<GameObject> GiveItems(CharacterRig rig, int count)
    {
        var given = new List<GameObject>();
        var template = Soakworks.Game.Content.PrefabLibrary.Get(StuffRack.StuffPoolName)!;
        rig.player.EnsureHandPoints(count);
        for (int i = 0; i < count; i++)
        {
            var item = PoolManager.GetOrCreate().GetObj(template, StuffRack.StuffPoolName);
            item.transform.SetParent(rig.player.handPoints[i], false);
            rig.player.handItemList.Add(item);
            given.Add(item);
        }
        return given;
    }
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Events;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Kinds;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Characters;

namespace Soakworks.Game.Tests.Events;

public sealed class SceneEventTests
{
    private static readonly Vector3 Away = new(-12f, 0f, -12f);

    private static SceneEvent Load(CharacterRig rig, string objects = "")
    {
        rig.SaveBalance(0);
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "SceneEvent" }""" + (objects.Length > 0 ? ", " + objects : ""),
            points: """
                "FindCustomerPoints": [ { "position": [0, 0, 8], "rotation": [0, 180, 0] } ],
                "LostCustomerPoints": [ { "position": [-8, 0, 0], "rotation": [0, 90, 0] } ],
                "LostItemPoints": [ [8, 0, 0] ],
                "ExitPoints": [ [0, 0, -18] ]
                """));
        rig.test.Frames(1);
        return SceneEvent.Instance!;
    }

    private static void Teleport(CharacterRig rig, Vector3 at)
    {
        rig.player.transform.position = at with { Y = 0f };
        rig.test.Frames(3);
    }

    private static void Press(CharacterRig rig, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            rig.input.Hold(Key.Space);
            rig.test.Frames(1);
            rig.input.Release(Key.Space);
            rig.test.Frames(1);
        }
    }

    private static Vector3 CircleOf(Customer c) => c.sceneEventCircle!.transform.position;

    // The first event comes 180–270 s of real time after the map starts, whatever the game speed.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 3f)]
    [InlineData(5, 0f)]
    public void TheFirstEvent_ComesWithin180To270SecondsOfRealTime(int seed, float timeScale)
    {
        using var rig = new CharacterRig(seed);
        var events = Load(rig);
        rig.world.Clock.timeScale = timeScale;
        rig.test.Step(179.9);
        Assert.False(events.isEventGenerated);
        rig.test.StepUntil(() => events.isEventGenerated, 91);
        Assert.False(events.isGeneratePending);
    }

    // The whole item search: the circle opens the dialog, the item is found, brought back, and 200 are paid once.
    // Taps while the found window shows do nothing.
    [Fact]
    public void TheItemSearch_PlaysToItsEnd_AndPaysOnce()
    {
        using var rig = new CharacterRig();
        var events = Load(rig);
        events.ForceEvent(SceneEventType.FindItem);
        rig.test.Frames(2);
        var asking = events.findItemCustomer!;
        Assert.True(events.sceneEventBtn!.activeSelf);
        Assert.NotNull(events.lostItem);

        Teleport(rig, CircleOf(asking));
        Assert.True(events.isDialog);
        Assert.False(events.sceneEventBtn.activeSelf);
        Assert.Equal("StrSceneEventFindItem0", events.dialogText!.term);
        Assert.Equal(UIPanel.SceneEvent, MainManager.curUIPanel);
        Press(rig, 2);
        Assert.True(events.playerAvatar!.gameObject.activeSelf);
        Press(rig);
        Assert.False(events.isDialog);
        Assert.Equal(3, events.dialogStepNum);

        Teleport(rig, events.lostItem!.transform.position);
        Assert.True(events.isFoundWindowOpen);
        Press(rig, 3);
        Assert.Equal(3, events.dialogStepNum);
        rig.test.Step(2.1);
        Assert.True(events.isDialog);
        Assert.Equal(4, events.dialogStepNum);
        Press(rig);
        Assert.False(events.isDialog);
        Assert.True(asking.sceneEventCircle!.activeSelf);

        Teleport(rig, Away);
        Teleport(rig, CircleOf(asking));
        Assert.Equal(6, events.dialogStepNum);
        Press(rig);
        rig.test.Step(2);
        Assert.Equal(200, rig.wallet.showMoneyCount);
        Assert.False(events.isEventGenerated || events.isEventExist);
        Assert.True(asking.isLeaving);
        Assert.Equal(1, events.finishedCount[(int)SceneEventType.FindItem]);
        Assert.True(events.isGeneratePending);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
    }

    // The friend search: found, led back (it follows the player), both leave, 200 are paid.
    [Fact]
    public void TheFriendSearch_PlaysToItsEnd()
    {
        using var rig = new CharacterRig();
        var events = Load(rig);
        events.ForceEvent(SceneEventType.FindCustomer);
        rig.test.Frames(2);
        var asking = events.findFriendCustomer!;
        var lost = events.lostCustomer!;
        Assert.Equal(PlayerZoneTags.LostFriend, lost.gameObject.tag);
        Assert.True(lost.lostEffect!.activeSelf);

        // Not findable before the story is told.
        Teleport(rig, lost.transform.position);
        Assert.Equal(0, events.dialogStepNum);
        Teleport(rig, CircleOf(asking));
        Press(rig, 3);
        Assert.False(events.isDialog);
        Teleport(rig, lost.transform.position);
        Assert.True(events.isFoundWindowOpen);
        Assert.False(lost.lostEffect.activeSelf);
        rig.test.Step(2.1);
        Assert.Equal(4, events.dialogStepNum);
        Press(rig, 2);
        Assert.False(events.isDialog);
        Assert.True(lost.followTarget!.enabled);

        Teleport(rig, Away);
        Teleport(rig, CircleOf(asking));
        Assert.Equal(7, events.dialogStepNum);
        Assert.False(lost.followTarget.enabled);
        Press(rig, 2);
        Assert.True(asking.isLeaving && lost.isLeaving);
        rig.test.Step(2);
        Assert.Equal(200, rig.wallet.showMoneyCount);
        Assert.Equal(1, events.finishedCount[(int)SceneEventType.FindCustomer]);
    }

    // An ignored search event stays as long as it takes, its button on screen, and no other event comes.
    [Theory]
    [InlineData(SceneEventType.FindItem)]
    [InlineData(SceneEventType.FindCustomer)]
    public void AnIgnoredSearchEvent_Stays_AndIsTheOnlyOne(SceneEventType type)
    {
        using var rig = new CharacterRig();
        var events = Load(rig);
        events.ForceEvent(type);
        rig.test.Step(700);
        events.GenerateEvent();
        Assert.True(events.isEventExist);
        Assert.Equal(type, events.curEventType);
        Assert.True(events.sceneEventBtn!.activeSelf);
        Assert.Equal(1, events.startedCount.Sum());
        Assert.Equal(0, events.recycledCount.Sum());
    }

    private static (SceneEvent events, ShowerRoom shower, Customer guest) TakenOverShower(CharacterRig rig)
    {
        var events = Load(rig, """{ "prefab": "ShowerRoom", "number": 1, "unlockType": "Fixed", "position": [0, 0, -6] }""");
        var shower = rig.Get<ShowerRoom>("ShowerRoom");
        rig.test.Frames(1);
        events.ForceEvent(SceneEventType.ShowerRoomRepair);
        var guest = rig.characters.GenerateCustomer();
        rig.test.Frames(1);
        // As the customer routine sends it, and arrived (this floor has no path graph to walk by).
        shower.idleCustomerPointList.Remove(shower.customerPointList[0]);
        guest.tarFacility = shower;
        guest.customerPointNum = 0;
        guest.usedFacilityTypeList.Add(FacilityType.ShowerRoom);
        shower.customerList.Add(guest);
        guest.transform.position = shower.customerPointList[0].transform.position;
        shower.CustomerUse(guest);
        rig.test.Frames(1);
        Assert.Same(guest, events.showerRoomRepairCustomer);
        return (events, shower, guest);
    }

    // Walking away from a repair pauses it; back in the circle it starts again from zero and takes the full
    // ten seconds; then the dialog, and the shower is used.
    [Fact]
    public void WalkingAwayFromARepair_PausesIt_AndItRestartsFromZero()
    {
        using var rig = new CharacterRig();
        var (events, shower, guest) = TakenOverShower(rig);
        Assert.False(shower.showerWaterEffect!.activeSelf);
        var circle = CircleOf(guest);

        Teleport(rig, circle);
        Assert.Equal(CharacterState.FacilityEvent, rig.player.characterState);
        Assert.True(guest.facilityEventTool!.activeSelf);
        Assert.False(guest.sceneEventExclamation!.activeSelf);
        rig.test.Step(6);
        rig.Walk(new Vector2(1f, 0f), 0.8);
        Assert.True(guest.sceneEventExclamation.activeSelf);
        Assert.False(guest.facilityEventTool.activeSelf);
        Assert.False(PlayerSceneEventUI.For(rig.player, create: false)!.isFilling);

        Teleport(rig, circle);
        Assert.Equal(CharacterState.FacilityEvent, rig.player.characterState);
        rig.test.Step(9);
        Assert.False(events.isDialog);
        rig.test.Step(1.2);
        Assert.True(events.isDialog);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Press(rig, 2);
        Assert.False(events.isEventExist);
        Assert.True(shower.showerWaterEffect.activeSelf);
        Assert.Equal(1, events.finishedCount[(int)SceneEventType.ShowerRoomRepair]);
    }

    // The facility of a running repair is taken away: the event ends, its customer walks out, and the next
    // event will come (no event would ever come again otherwise).
    [Fact]
    public void AFacilityTakenAway_EndsItsEvent_AndTheCustomerLeaves()
    {
        using var rig = new CharacterRig();
        var (events, shower, guest) = TakenOverShower(rig);
        Teleport(rig, CircleOf(guest));
        GameObject.Destroy(shower.gameObject);
        rig.test.Frames(2);
        Assert.False(events.isEventGenerated || events.isEventExist);
        Assert.Equal(1, events.abortedCount[(int)SceneEventType.ShowerRoomRepair]);
        Assert.True(guest.isLeaving);
        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Assert.True(events.isGeneratePending);
    }

    // The customer of a running repair goes away: its point is free again and the facility asks for the next one.
    [Fact]
    public void ACustomerGoneFromItsEvent_FreesItsPoint()
    {
        using var rig = new CharacterRig();
        var (events, shower, guest) = TakenOverShower(rig);
        Assert.Empty(shower.idleCustomerPointList);
        GameObject.Destroy(guest.gameObject);
        rig.test.Frames(2);
        Assert.False(events.isEventExist);
        Assert.DoesNotContain(guest, shower.customerList);
        Assert.Single(shower.idleCustomerPointList);
    }

    // An armed facility event no customer reaches is recycled after 120 s of game time and another is drawn at
    // once; a customer walking to the facility meanwhile just uses it.
    [Fact]
    public void AnArmedFacilityEvent_IsRecycledAfter120GameSeconds()
    {
        using var rig = new CharacterRig(3);
        var events = Load(rig);
        events.ForceEvent(SceneEventType.PrivateCinemaRepair);
        rig.world.Clock.timeScale = 3f;
        rig.test.Step(39.9);
        Assert.Equal(0, events.recycledCount.Sum());
        rig.test.Step(0.2);
        Assert.Equal(1, events.recycledCount[(int)SceneEventType.PrivateCinemaRepair]);
        Assert.True(events.isEventGenerated);
    }

    // The lookups by kind answer for their own kind (none falls back to the item search).
    [Theory]
    [InlineData(SceneEventType.FindItem, "StrSceneEventFindItem")]
    [InlineData(SceneEventType.FindCustomer, "StrSceneEventFindCustomer")]
    [InlineData(SceneEventType.BarSoberUp, "StrSceneEventBarSoberUp")]
    [InlineData(SceneEventType.ShowerRoomRepair, "StrSceneEventShowerRoomRepair")]
    [InlineData(SceneEventType.PrivateCinemaRepair, "StrSceneEventPrivateCinemaRepair")]
    public void TheLookupsByKind_AnswerForTheirOwnKind(SceneEventType type, string prefix)
    {
        using var rig = new CharacterRig();
        var events = Load(rig);
        var c = rig.characters.GenerateCustomer();
        events.SetEventCustomer(type, c);
        Assert.Same(c, events.EventCustomer(type));
        foreach (var other in Enum.GetValues<SceneEventType>())
            if (other != type) Assert.Null(events.EventCustomer(other));
        Assert.Equal(prefix, SceneEvent.PrefixOf(type));
        Assert.Null(events.EventCustomer((SceneEventType)42));
        Assert.Equal("", SceneEvent.PrefixOf((SceneEventType)42));
    }
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Events;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Kinds;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities.Kinds;

public sealed class KindUseTests
{
    private static T Open<T>(FacilityRig rig, string kind, int customerPoints = 1) where T : Facility
    {
        rig.Load($$"""
            { "objects": [ { "prefab": "FacilityManager" },
                           { "prefab": "{{kind}}", "number": 1, "unlockType": "Fixed", "customerPoints": {{customerPoints}} } ] }
            """, fakeCustomers: true);
        return (T)rig.Facility(kind);
    }

    /// <summary>A customer sent to the facility's point <paramref name="slot"/>, as the customer routine does.</summary>
    private static Customer Send(Facility f, int slot = 0)
    {
        var go = new GameObject("Guest" + slot);
        var c = go.AddComponent<Customer>();
        c.handheldPoint = new GameObject("Hand", go.transform).transform;
        f.idleCustomerPointList.Remove(f.customerPointList[slot]);
        c.GoFacility(f, slot);
        f.customerList.Add(c);
        return c;
    }

    private static SceneEvent ArmEvent(FacilityRig rig, SceneEventType type)
    {
        var events = new GameObject("SceneEvent").AddComponent<SceneEvent>();
        rig.test.Frames(1);
        events.ForceEvent(type);
        return events;
    }

    // The drink leaves with the customer's hand and goes back to the pool when the use ends; a drink, a little
    // off the last spot, stands there again; a second stop of the same customer makes no second drink.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void ADrinkTable_AlwaysHoldsOneDrink(int seed)
    {
        using var rig = new FacilityRig(seed);
        var table = Open<DrinkTable>(rig, "DrinkTable");
        rig.test.Frames(1);
        var first = table.drink;
        Assert.NotNull(first);
        Assert.Same(table.drinkPoint!.transform, first!.transform.parent);
        Assert.Single(table.drinkPoint.transform.children);

        var guest = Send(table);
        table.CustomerUse(guest);
        Assert.Same(first, guest.handheldObj);
        Assert.Same(guest.handheldPoint, first.transform.parent);
        Assert.Empty(table.drinkPoint.transform.children);

        table.CustomerStop(guest);
        table.CustomerStop(guest);
        rig.test.Frames(1);
        Assert.Null(guest.handheldObj);
        Assert.Empty(guest.handheldPoint!.children);
        var next = table.drink;
        Assert.NotNull(next);
        Assert.True(next!.activeInHierarchy);
        Assert.Single(table.drinkPoint.transform.children);
        Assert.Same(next, table.drinkPoint.transform.children[0].gameObject);
        Assert.True(first.destroyed || first == next || !first.activeSelf, "the glass that was drunk is still out");
        var p = next!.transform.localPosition;
        Assert.InRange(p.X, -0.01f, 0.01f);
        Assert.Equal(0f, p.Y);
        Assert.InRange(p.Z, -0.01f, 0.01f);
    }

    // Drinks and microphones come back from the pool: many uses make no more objects than are ever out at once
    // (one per drink kind on the table, one in the hand), and a customer who is destroyed while holding one
    // takes it along without harm to the pool.
    [Theory]
    [InlineData("DrinkTable")]
    [InlineData("KaraokeMachine")]
    public void HandheldObjects_AreReused_NotMadeForEveryUse(string kind)
    {
        using var rig = new FacilityRig(3);
        var f = Open<Facility>(rig, kind);
        rig.test.Frames(1);
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var guest = Send(f);
            f.CustomerUse(guest);
            Assert.NotNull(guest.handheldObj);
            seen.Add(guest.handheldObj!);
            f.CustomerStop(guest);
            f.idleCustomerPointList.Add(f.customerPointList[0]);
            GameObject.Destroy(guest.gameObject);
            rig.test.Frames(1);
        }
        Assert.InRange(seen.Count, 1, kind == "DrinkTable" ? DrinkPrefabsCount + 1 : 2);
        var last = Send(f);
        f.CustomerUse(last);
        var held = last.handheldObj!;
        GameObject.Destroy(last.gameObject);
        rig.test.Frames(1);
        Assert.True(held.destroyed);
        var next = Send(f);
        f.CustomerUse(next);
        Assert.NotNull(next.handheldObj);
        Assert.False(next.handheldObj!.destroyed);
        Assert.True(next.handheldObj.activeInHierarchy);
    }

    // A locked table or karaoke machine shows neither its drink nor its microphone: they stand under the model,
    // which the lock hides; buying the facility shows them with it.
    [Theory]
    [InlineData("DrinkTable")]
    [InlineData("KaraokeMachine")]
    public void ALockedFacility_ShowsNoDrinkOrMicrophone(string kind)
    {
        using var rig = new FacilityRig();
        rig.Load($$"""
            { "objects": [ { "prefab": "FacilityManager" },
                           { "prefab": "{{kind}}", "number": 1, "unlockType": "NeedBuild", "price": 50 } ] }
            """, fakeCustomers: true);
        var f = rig.Facility(kind);
        rig.test.Frames(1);
        var point = f is DrinkTable t ? t.drinkPoint! : ((KaraokeMachine)f).microphonePoint!;
        Assert.False(point.activeInHierarchy);
        foreach (var child in point.transform.children) Assert.False(child.gameObject.activeInHierarchy);
        f.Unlock();
        rig.test.Step(2);
        Assert.True(point.activeInHierarchy);
        Assert.Single(point.transform.children);
        Assert.True(point.transform.children[0].gameObject.activeInHierarchy);
    }

    private static int DrinkPrefabsCount => Soakworks.Game.Facilities.Kinds.DrinkPrefabs.Names.Length;

    // Two customers at one table each hold a glass of their own; the table still ends with one drink.
    [Fact]
    public void TwoCustomersAtOneTable_DoNotShareAGlass()
    {
        using var rig = new FacilityRig();
        var table = Open<DrinkTable>(rig, "DrinkTable", customerPoints: 2);
        rig.test.Frames(1);
        var a = Send(table, 0);
        var b = Send(table, 1);
        table.CustomerUse(a);
        table.CustomerUse(b);
        Assert.NotNull(a.handheldObj);
        Assert.NotNull(b.handheldObj);
        Assert.NotSame(a.handheldObj, b.handheldObj);
        table.CustomerStop(a);
        table.CustomerStop(b);
        rig.test.Frames(1);
        Assert.Single(table.drinkPoint!.transform.children);
    }

    // The microphone is held at its angle and the screen plays only while someone sings.
    [Fact]
    public void AKaraokeMachine_HandsOverTheMicrophone_AndLightsItsScreen()
    {
        using var rig = new FacilityRig();
        var karaoke = Open<KaraokeMachine>(rig, "KaraokeMachine");
        rig.test.Frames(1);
        var mic = karaoke.microphone;
        Assert.NotNull(mic);
        var guest = Send(karaoke);
        karaoke.CustomerUse(guest);
        Assert.Same(mic, guest.handheldObj);
        Assert.Equal(-35f, Normalize(mic!.transform.localEulerAngles.X), 2);
        Assert.True(karaoke.usingObj!.activeSelf);

        karaoke.CustomerStop(guest);
        rig.test.Frames(1);
        Assert.Null(guest.handheldObj);
        Assert.Empty(guest.handheldPoint!.children);
        Assert.False(karaoke.usingObj.activeSelf);
        Assert.NotNull(karaoke.microphone);
        Assert.Same(karaoke.microphonePoint!.transform, karaoke.microphone!.transform.parent);
        // A microphone back on its stand lies as a fresh one does, not at the angle it was held at.
        Assert.Equal(0f, Normalize(karaoke.microphone.transform.localEulerAngles.X), 2);
        Assert.Single(karaoke.microphonePoint.transform.children);
    }

    // Each kind plays its own pose on the customer when the use starts; the massage room lays the customer down
    // with its bar moved to the lying figure's middle, and puts the bar back when the use ends.
    [Theory]
    [InlineData("FootBathBucket", "FootBath")]
    [InlineData("Spa", "Sit")]
    [InlineData("Sauna", "Sit")]
    [InlineData("PrivateCinema", "Sit")]
    [InlineData("Buffet", "Buffet")]
    [InlineData("ArcadeMachine", "Arcade")]
    [InlineData("MassageRoom", "Massage")]
    [InlineData("DrinkTable", "Drink")]
    [InlineData("KaraokeMachine", "Karaoke")]
    [InlineData("ShowerRoom", "Shower")]
    public void EachKind_PlaysItsUsePose_AndTheMassageRoomMovesTheBar(string kind, string pose)
    {
        using var rig = new FacilityRig();
        var f = Open<Facility>(rig, kind);
        rig.test.Frames(1);
        var guest = Send(f);
        var ui = new GameObject("CustomerUI", guest.transform).AddComponent<CustomerUI>();
        guest.customerUI = ui;
        ui.transform.localPosition = CustomerUI.NormalPosition;
        f.CustomerUse(guest);
        Assert.Equal(pose, guest.lastTrigger);
        Assert.Equal(kind == "MassageRoom" ? CustomerUI.MassagePosition : CustomerUI.NormalPosition, ui.transform.localPosition);
        f.CustomerStop(guest);
        Assert.Equal(CustomerUI.NormalPosition, ui.transform.localPosition);
    }

    // A customer at its point turns to the point's facing over the facility's turnDur of game time, and the use
    // starts only when the turn is done.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    public void ACustomerAtItsPoint_TurnsOverTurnDur_ThenUses(float turnDur)
    {
        using var rig = new FacilityRig();
        var f = Open<Facility>(rig, "Spa");
        f.turnDur = turnDur;
        rig.test.Frames(1);
        var point = f.customerPointList[0].transform;
        var guest = Send(f);
        guest.transform.position = point.position;
        guest.transform.rotation = point.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // a quarter turn off
        var start = guest.transform.rotation;

        rig.test.Step(turnDur * 0.5);
        Assert.NotEqual("Sit", guest.lastTrigger); // it stands (idle) while it turns
        var mid = guest.transform.rotation;

        rig.test.Step(turnDur * 0.5 + 0.05);
        Assert.Equal("Sit", guest.lastTrigger);
        var end = guest.transform.rotation;
        rig.test.Step(0.5);
        Assert.InRange(Angle(end, guest.transform.rotation), 0f, 0.5f); // the turn is over
        float whole = Angle(start, end);
        Assert.InRange(whole, 30f, 180f);
        Assert.InRange(Angle(start, mid), whole * 0.25f, whole * 0.9f); // part of the way round at half the time
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 2f * 180f / MathF.PI;

    // What shows while a customer uses the facility, and that it goes when the use ends.
    [Theory]
    [InlineData("ShowerRoom")]
    [InlineData("PrivateCinema")]
    [InlineData("ArcadeMachine")]
    [InlineData("MassageRoom")]
    public void TheUsingObject_ShowsForTheUseOnly(string kind)
    {
        using var rig = new FacilityRig();
        var f = Open<Facility>(rig, kind);
        var guest = Send(f);
        Assert.False(InUse(f));
        f.CustomerUse(guest);
        Assert.True(InUse(f));
        var use = f.customerUsePoints[0].transform.position;
        Assert.True(Vector3.Distance(use, guest.transform.position) < 1e-4f, "the customer is placed at its use point");
        f.CustomerStop(guest);
        Assert.False(InUse(f));
        Assert.Equal(1, f.curMoneyObjCount);
    }

    private static bool InUse(Facility f) => f switch
    {
        ShowerRoom s => s.showerWaterEffect!.activeSelf,
        PrivateCinema c => c.usingObj!.activeSelf,
        ArcadeMachine a => a.usingObj!.activeSelf,
        MassageRoom m => m.waiterAni!.GetBool(MassageRoom.IsWork),
        _ => throw new ArgumentException(f.name),
    };

    // With no scene-event manager in the map the hooks stay quiet; with one whose event of another kind is
    // armed, too.
    [Theory]
    [InlineData(false, SceneEventType.FindItem)]
    [InlineData(true, SceneEventType.FindItem)]
    [InlineData(true, SceneEventType.BarSoberUp)]
    public void TheShowerHook_FiresOnlyForItsArmedEvent(bool withEvents, SceneEventType armed)
    {
        using var rig = new FacilityRig();
        var shower = Open<ShowerRoom>(rig, "ShowerRoom");
        var events = withEvents ? ArmEvent(rig, armed) : null;
        var guest = Send(shower);
        shower.CustomerUse(guest);
        Assert.True(shower.showerWaterEffect!.activeSelf);
        if (events != null) Assert.False(events.IsEventExist);
    }

    // A repair event takes the customer over before the use starts: no water until the repair ends, then
    // the use runs normally.
    [Fact]
    public void ARepairEvent_KeepsTheShowerDry_UntilItEnds()
    {
        using var rig = new FacilityRig();
        var shower = Open<ShowerRoom>(rig, "ShowerRoom");
        var events = ArmEvent(rig, SceneEventType.ShowerRoomRepair);
        var guest = Send(shower);
        shower.CustomerUse(guest);
        Assert.False(shower.showerWaterEffect!.activeSelf);
        Assert.True(events.IsEventExist);
        Assert.False(events.isRecyclePending);
        Assert.Equal(1, events.startedCount[(int)SceneEventType.ShowerRoomRepair]);

        // The player fixed it: the customer uses the shower again, and this time it runs.
        shower.CustomerUse(guest);
        Assert.True(shower.showerWaterEffect.activeSelf);
        Assert.Equal(1, events.startedCount[(int)SceneEventType.ShowerRoomRepair]);
    }

    // The cinema's repair event seats the customer on the sofa before a dark screen.
    [Fact]
    public void ARepairEvent_SeatsTheCinemaCustomer_BeforeADarkScreen()
    {
        using var rig = new FacilityRig();
        var cinema = Open<PrivateCinema>(rig, "PrivateCinema");
        var events = ArmEvent(rig, SceneEventType.PrivateCinemaRepair);
        var guest = Send(cinema);
        guest.rigid = guest.gameObject.AddComponent<Engine.Physics.Body>();
        cinema.CustomerUse(guest);
        Assert.False(cinema.usingObj!.activeSelf);
        Assert.False(guest.rigid.useGravity);
        Assert.True(Vector3.Distance(cinema.customerUsePoints[0].transform.position, guest.transform.position) < 1e-4f);
        Assert.True(events.IsEventExist);
    }

    // The bar event takes over the first customer to finish: no money and no new drink until it ends; then
    // the stop runs normally and pays.
    [Fact]
    public void ABarEvent_HoldsTheUse_UntilItEnds()
    {
        using var rig = new FacilityRig();
        var table = Open<DrinkTable>(rig, "DrinkTable");
        rig.test.Frames(1);
        var events = ArmEvent(rig, SceneEventType.BarSoberUp);
        var guest = Send(table);
        table.CustomerUse(guest);
        var glass = guest.handheldObj;
        table.CustomerStop(guest);
        rig.test.Frames(1);
        Assert.Equal(0, table.curMoneyObjCount);
        Assert.Contains(guest, table.customerList);
        Assert.Null(guest.handheldObj);
        Assert.False(glass!.activeInHierarchy); // back in the pool
        Assert.Null(table.drink);
        Assert.True(events.IsEventExist);

        table.CustomerStop(guest);
        rig.test.Frames(1);
        Assert.Equal(1, table.curMoneyObjCount);
        Assert.DoesNotContain(guest, table.customerList);
        Assert.NotNull(table.drink);
    }

    private static float Normalize(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}

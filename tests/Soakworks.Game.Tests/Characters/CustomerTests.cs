using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Navigation;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Characters;

public sealed class CustomerTests
{
    private const string Points = """
        "SpawnPoints": [ { "position": [-6, 0, -12] } ],
        "ExitPoints": [ { "position": [6, 0, -14] } ]
        """;

    // A sauna open from the start, far from the spawn and the exit, and the player out of the way.
    private static string VisitMap => CharacterMaps.PlayerOnFloor(
        """{ "prefab": "Facility", "facilityType": "Sauna", "number": 1, "unlockType": "Fixed", "usePrice": 20, "position": [0, 0, 8] }""",
        pathGraph: true, points: Points);

    [Fact]
    public void AVisit_FromRequestToMoney()
    {
        using var rig = new CharacterRig();
        rig.SaveBalance(0);
        rig.Load(VisitMap);
        rig.player.transform.position = new Vector3(15f, 0f, 0f);
        var sauna = rig.Get<Facility>("Sauna");

        rig.test.StepUntil(() => sauna.customerList.Count == 1, 30);
        var customer = sauna.customerList[0];
        Assert.Equal("Female1", customer.name);
        Assert.Same(rig.characters.characterParent, customer.transform.parent);
        Assert.Equal(new[] { FacilityType.Sauna }, customer.usedFacilityTypeList);
        var point = sauna.customerPointList[customer.customerPointNum].transform;

        // It walks there by path-finding, stands, turns to the point's angle and starts using the sauna.
        rig.test.StepUntil(() => customer.customerUI!.isFilling, 20);
        Assert.True(customer.isIdle);
        Assert.Equal(0f, EulerAngle(customer.transform.rotation, point.rotation), 0);
        Assert.True(customer.customerUI!.customerSlider!.gameObject.activeSelf);
        Assert.False(customer.rigid!.useGravity);
        Assert.Equal(0, sauna.curMoneyObjCount);

        // The bar fills over the kind's use time; full, the use ends with a money stack.
        double used = rig.test.StepUntil(() => sauna.curMoneyObjCount == 1, 20);
        Assert.InRange(used, CommonUnit.FacilityUseDur[FacilityType.Sauna] - 0.1, CommonUnit.FacilityUseDur[FacilityType.Sauna] + 0.1);
        Assert.Empty(sauna.customerList);
        Assert.False(customer.customerUI.customerSlider.gameObject.activeSelf);
        Assert.True(customer.isLeaving);
        Assert.True(customer.rigid.useGravity);

        // It walks out and ends in the exit's zone (parked for reuse: out of play).
        rig.test.StepUntil(() => Ended(customer), 30);
        Assert.True(Vector3.Distance(customer.transform.position, rig.characters.endPoints[0].position) < 2.5f);
        Assert.Empty(rig.characters.idleFemaleCustomerList);

        // The player picks the stack up: the facility's price goes into the wallet.
        var stack = sauna.moneyObjs.First(m => m != null)!;
        rig.player.transform.position = stack.transform.position;
        rig.test.Step(1.5);
        Assert.Equal(20, rig.wallet.showMoneyCount);
        Assert.Equal(0, sauna.curMoneyObjCount);
    }

    private static float EulerAngle(Quaternion a, Quaternion b) => Soakworks.Engine.Core.EulerMath.Angle(a, b);

    [Fact]
    public void AFailedPathSearch_IsLogged_AndRetriedEverySecondOfRealTime()
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 100, "position": [0, 0, 8] }""", points: Points));
        var spa = rig.Get<Facility>("Spa");
        Log.ClearRecent();
        spa.GetCustomer();
        var customer = spa.customerList[0];
        const string line = "我是Female1我的寻路出错";
        rig.world.Clock.timeScale = 0f;

        rig.test.Frames(2);
        Assert.Equal(1, Lines(line));
        rig.test.Step(0.9);
        Assert.Equal(1, Lines(line));
        rig.test.Step(0.2);
        Assert.Equal(2, Lines(line));

        // Once a graph is there, the next try finds the way and the customer walks.
        var graph = new GameObject("PathGraph").AddComponent<PathGraph>();
        graph.grid.walkableMask = 1;
        rig.world.Clock.timeScale = 1f;
        rig.test.Step(1.2);
        Assert.Equal(2, Lines(line));
        Assert.True(customer.animator!.GetBool("IsMove"));
        Assert.True(customer.pathFollower!.hasPath);
    }

    private static int Lines(string line) => Log.Recent.Count(l => l.Contains(line, StringComparison.Ordinal));

    // Exactly 0.1 from the point counts as arrived.
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.09f, true)]
    [InlineData(0.11f, false)]
    public void Arrival_IsWithinATenth(float distance, bool arrived)
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor());
        var c = rig.characters.GenerateFemaleCustomer();
        c.tarPoint = new GameObject("Point").transform;
        c.tarPoint.position = c.transform.position + new Vector3(distance, 0f, 0f);
        Assert.Equal(arrived, c.isReachTarPoint);
    }

    // After a use a customer who wants more may be taken from 1 s (real time) to 4 s (game time) later by a
    // facility of a kind it has not used; one taken at 3.5 s turns round and walks there.
    [Fact]
    public void AfterAUse_TheCustomerIsOfferedBetweenOneAndFourSeconds()
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """
            { "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 100, "customerPoints": 2, "position": [-6, 0, 8] },
            { "prefab": "Facility", "facilityType": "Sauna", "number": 2, "price": 100, "position": [6, 0, 8] }
            """, points: Points));
        var spa = rig.Get<Facility>("Spa");
        var sauna = rig.Get<Facility>("Sauna");
        spa.GetCustomer();
        var c = spa.customerList[0];
        rig.test.Frames(1);
        c.maxUseTime = 3;
        spa.CustomerUse(c);
        spa.CustomerStop(c);
        var idle = rig.characters.idleFemaleCustomerList;

        rig.test.Step(0.9);
        Assert.Empty(idle);
        rig.test.Step(0.2);
        Assert.Equal(new[] { c }, idle);

        // A spa never gets it back: it has used a spa.
        Assert.NotSame(c, rig.characters.GetFemaleCustomer(FacilityType.Spa));
        Assert.Equal(new[] { c }, idle);

        rig.test.Step(2.4);
        sauna.GetCustomer();
        Assert.Same(c, sauna.customerList[0]);
        Assert.Empty(idle);
        Assert.False(c.isLeaving);
        Assert.Same(sauna.customerPointList[0].transform, c.tarPoint);
        rig.test.Step(1);
        Assert.False(c.destroyed);
        Assert.Equal(new[] { FacilityType.Spa, FacilityType.Sauna }, c.usedFacilityTypeList);
    }

    [Theory]
    [InlineData(3, 4.5, false)]  // not taken within four seconds: out of the list, still walking
    [InlineData(1, 1.5, false)]  // its uses are done: never offered
    public void ACustomerNotTaken_OrDone_IsNotOffered(int maxUseTime, double after, bool offered)
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 100, "position": [-6, 0, 8] }""", points: Points));
        var spa = rig.Get<Facility>("Spa");
        spa.GetCustomer();
        var c = spa.customerList[0];
        rig.test.Frames(1);
        c.maxUseTime = maxUseTime;
        spa.CustomerUse(c);
        spa.CustomerStop(c);
        rig.test.Step(after);
        Assert.Equal(offered, rig.characters.idleFemaleCustomerList.Contains(c));
        Assert.True(c.isLeaving);
    }

    // A customer crossing an exit zone on its way to a facility keeps going (the facility keeps its point);
    // on its way out it ends there.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnExitZone_EndsOnlyLeavingCustomers(bool leaving, bool destroyed)
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """{ "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 100, "position": [-6, 0, 8] }""", points: Points));
        var spa = rig.Get<Facility>("Spa");
        spa.GetCustomer();
        var c = spa.customerList[0];
        rig.test.Frames(1);
        if (leaving)
        {
            c.maxUseTime = 1;
            spa.CustomerUse(c);
            spa.CustomerStop(c);
        }
        c.transform.position = rig.characters.endPoints[0].position + new Vector3(0.5f, 0f, 0f);
        rig.test.Frames(3);
        Assert.Equal(destroyed, Ended(c));
    }

    /// <summary>Out of play for good: destroyed, or parked by the customer manager (inactive, waiting for reuse).</summary>
    internal static bool Ended(Customer c) => c.destroyed || (c.isParked && !c.gameObject.activeSelf);
}

using System.Numerics;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Pooling;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Characters;

public sealed class CustomerPoolTests
{
    private const string Points = """
        "SpawnPoints": [ { "position": [-6, 0, -12] } ],
        "ExitPoints": [ { "position": [6, 0, -14] } ]
        """;

    private static CharacterRig Load()
    {
        var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(points: Points));
        return rig;
    }

    /// <summary>An idle customer of the gender: null = none; "" = has used nothing; else the kind it has used.</summary>
    private static Customer? Idle(CharacterRig rig, Gender gender, string? used)
    {
        if (used == null) return null;
        var c = gender == Gender.Male ? rig.characters.GenerateMaleCustomer() : rig.characters.GenerateFemaleCustomer();
        if (used.Length > 0) c.usedFacilityTypeList.Add(Enum.Parse<FacilityType>(used));
        rig.characters.AddIdle(c);
        return c;
    }

    // Who a request gets: the preferred gender's list first (for facilities that take either), then the other
    // list, then a new customer of the preferred gender; a facility of one gender never looks at the other list.
    // Nobody is handed to a kind it has used.
    [Theory]
    [InlineData("Any", true, "", "", "idle man")]
    [InlineData("Any", true, "Spa", "", "idle woman")]
    [InlineData("Any", true, "Spa", "Spa", "new man")]
    [InlineData("Any", true, null, null, "new man")]
    [InlineData("Any", false, "", "", "idle woman")]
    [InlineData("Any", false, "", "Spa", "idle man")]
    [InlineData("Any", false, "Spa", "Spa", "new woman")]
    [InlineData("Female", true, "", null, "new woman")]
    [InlineData("Female", false, "", "Spa", "new woman")]
    [InlineData("Female", false, null, "Sauna", "idle woman")]
    [InlineData("Male", false, null, "", "new man")]
    [InlineData("Male", true, "Spa", "", "new man")]
    public void TheGenderRules(string facility, bool malePreference, string? idleMan, string? idleWoman, string expected)
    {
        using var rig = Load();
        var man = Idle(rig, Gender.Male, idleMan);
        var woman = Idle(rig, Gender.Female, idleWoman);
        rig.characters.isMalePreference = malePreference;

        var got = facility switch
        {
            "Female" => rig.characters.GetFemaleCustomer(FacilityType.Spa),
            "Male" => rig.characters.GetMaleCustomer(FacilityType.Spa),
            _ => rig.characters.GetCustomer(FacilityType.Spa),
        };

        switch (expected)
        {
            case "idle man": Assert.Same(man, got); break;
            case "idle woman": Assert.Same(woman, got); break;
            default:
                Assert.NotSame(man, got);
                Assert.NotSame(woman, got);
                Assert.Equal(expected == "new man" ? Gender.Male : Gender.Female, got.gender);
                break;
        }
        // A customer handed out is in no list any more; the others stay where they were.
        Assert.DoesNotContain(got, rig.characters.idleMaleCustomerList);
        Assert.DoesNotContain(got, rig.characters.idleFemaleCustomerList);
        if (man != null && man != got) Assert.Contains(man, rig.characters.idleMaleCustomerList);
        if (woman != null && woman != got) Assert.Contains(woman, rig.characters.idleFemaleCustomerList);
    }

    // The first customer for a facility that takes either is a woman; after that the gender changes four times in five.
    [Fact]
    public void GendersAlternate_FourTimesInFive()
    {
        using var rig = Load();
        var last = rig.characters.GetCustomer(FacilityType.Spa).gender;
        Assert.Equal(Gender.Female, last);
        int flips = 0;
        const int draws = 400;
        for (int i = 0; i < draws; i++)
        {
            // The customers handed out themselves, not the switch behind them.
            var gender = rig.characters.GetCustomer(FacilityType.Spa).gender;
            if (gender != last) flips++;
            last = gender;
        }
        Assert.InRange(flips / (double)draws, 0.72, 0.88); // 0.8 within four standard errors
    }

    // New men appear within 2 units of a spawn point, new women exactly on it; the numbers in the names keep
    // rising and are shared by both genders.
    [Fact]
    public void NewCustomers_AtTheSpawnPoints_WithRisingNumbers()
    {
        using var rig = Load();
        var spawn = rig.characters.customerSpawnPoints[0].position;
        var names = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var man = rig.characters.GenerateMaleCustomer();
            var d = man.transform.position - spawn;
            Assert.InRange(d.X, -2f, 2f);
            Assert.InRange(d.Z, -2f, 2f);
            Assert.Equal(0f, d.Y);
            var woman = rig.characters.GenerateFemaleCustomer();
            Assert.Equal(spawn, woman.transform.position);
            names.Add(man.name);
            names.Add(woman.name);
        }
        Assert.Equal(Enumerable.Range(1, 40).Select(n => (n % 2 == 1 ? "Male" : "Female") + n), names);
    }

    // Speed: 4, × 0.6 in water; a lost customer keeps its own.
    [Fact]
    public void CustomersInit_RefreshesEverySpeed_ExceptALostCustomers()
    {
        using var rig = Load();
        var a = rig.characters.GenerateFemaleCustomer();
        var b = rig.characters.GenerateMaleCustomer();
        rig.test.Frames(1);
        Assert.Equal(4f, a.pathFollower!.maxSpeed);
        a.isWater = true;
        b.OnLost(b.transform);
        rig.characters.CustomersInit();
        Assert.Equal(4f * 0.6f, a.moveSpeed, 4);
        Assert.Equal(4f * 0.6f, a.pathFollower.maxSpeed, 4);
        Assert.True(a.waterWave!.activeSelf);
        Assert.Equal(12f, b.pathFollower!.maxSpeed);
        Assert.Single(rig.characters.customerInitAction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cars_DriveAtTwentyToThirty_AndEndInARoadZone(bool pooled)
    {
        using var rig = Load();
        var pool = pooled ? PoolManager.GetOrCreate() : null;
        var car = Soakworks.Game.Content.PrefabLibrary.Get("Car")!.Create(null).GetComponent<Car>()!;
        car.Init();
        Assert.InRange(car.speed, 20f, 30f);
        var zone = Soakworks.Game.Characters.Customers.ExitZones.Zone(null, new Vector3(4f, 3f, 4f));
        zone.transform.position = new Vector3(0f, 0f, 30f);
        rig.test.Step(0.5);
        Assert.True(car.transform.position.Z > 9f);
        rig.test.StepUntil(() => car.destroyed || !car.gameObject.activeInHierarchy, 3);
        Assert.InRange(car.transform.position.Z, 26f, 32f);

        Assert.Equal(!pooled, car.destroyed);
        if (pool == null) return;
        // Off the road it waits in the pool; the next car of its kind is this one, driving afresh from the start.
        Assert.Same(pool.transform, car.transform.parent);
        var again = pool.GetObj(Soakworks.Game.Content.PrefabLibrary.Get("Car")!, car.gameObject.name);
        Assert.Same(car.gameObject, again);
        again.transform.position = Vector3.Zero;
        car.Init();
        rig.test.Step(0.5);
        Assert.True(again.activeInHierarchy);
        Assert.InRange(car.transform.position.Z, 9f, 16f);
    }
}

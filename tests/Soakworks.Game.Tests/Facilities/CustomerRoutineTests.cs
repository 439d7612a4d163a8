/*
 * Covers the customer routine of a sauna: how requests are spaced in time, how free points are
 * used up and given back, and which facilities run it at all. Each test loads a one-facility map
 * through FacilityRig with the fake customer source, steps the game clock and then reads the
 * recorded requests with their times. The waits come from a seeded random source, so the tests
 * assert ranges instead of exact times.
 */
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Facilities;

public sealed class CustomerRoutineTests
{
    private static string Map(string unlockType, string gender = "None", string supplies = "") => $$"""
        { "objects": [ { "prefab": "Facility", "facilityType": "Sauna", "number": 1, "unlockType": "{{unlockType}}",
                         "gender": "{{gender}}", "customerPoints": 3{{supplies}} } ] }
        """;

    // Pass after pass (each after 4–10 s) the routine asks for a customer, who is fetched 4–10 s later; it stops
    // once the passes made reach the points still free, so two or three customers come, never more.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheRoutine_FillsThePoints_PassByPass(int seed)
    {
        using var rig = new FacilityRig(seed);
        rig.Load(Map("DefaultBuild"), fakeCustomers: true);
        var sauna = rig.Facility("Sauna");
        double start = rig.world.Clock.time;
        // Sixty seconds leaves room to spare: three passes of 10 s and a last fetch of 10 s end at
        // 40 s.
        rig.test.Step(60);

        var requests = rig.customers.requests;
        Assert.InRange(requests.Count, 2, 3);
        // The earliest request needs one pass and one fetch, 4 + 4 = 8 s; the 0.05 allows for the
        // length of a frame.
        Assert.All(requests, r => Assert.InRange(r.time - start, 8.0 - 0.05, 60.0));
        Assert.Equal(requests.Select(r => r.customer), sauna.customerList);
        Assert.Equal(3 - requests.Count, sauna.idleCustomerPointList.Count);
        // Distinct point numbers prove that no two customers were given the same place.
        Assert.Equal(requests.Count, sauna.customerList.Select(c => c.customerPointNum).Distinct().Count());
        Assert.All(sauna.customerList, c => Assert.Same(sauna, c.tarFacility));

        // From then on every finished use asks for exactly one new customer, 4–10 s later.
        var done = sauna.customerList[0];
        int before = requests.Count;
        double stopped = rig.world.Clock.time;
        sauna.CustomerStop(done);
        Assert.DoesNotContain(done, sauna.customerList);
        Assert.Equal(1, sauna.curMoneyObjCount);
        rig.test.Step(30);
        Assert.Equal(before + 1, requests.Count);
        Assert.InRange(requests[^1].time - stopped, 4.0 - 0.05, 10.0 + 0.05);
        // One customer left and one came, so the list is back at its earlier length.
        Assert.Equal(before, sauna.customerList.Count);

        // A second stop of the same customer frees nothing and pays nothing.
        sauna.CustomerStop(done);
        Assert.Equal(1, sauna.curMoneyObjCount);
    }

    [Theory]
    [InlineData("None", Gender.None)]
    [InlineData("Male", Gender.Male)]
    [InlineData("Female", Gender.Female)]
    public void Requests_AskForTheFacilitysGender(string gender, Gender expected)
    {
        using var rig = new FacilityRig();
        rig.Load(Map("Fixed", gender), fakeCustomers: true);
        rig.test.Step(25);
        Assert.NotEmpty(rig.customers.requests);
        Assert.All(rig.customers.requests, r => Assert.Equal((FacilityType.Sauna, expected), (r.type, r.gender)));
    }

    [Fact]
    public void AFacilityWaitingForSupplies_StartsNoRoutine_AfterAReload()
    {
        using var rig = new FacilityRig();
        // The extra text starts with a comma because it is spliced in right after the
        // customerPoints value.
        rig.Load(Map("DefaultBuild", supplies: """, "requestStuffCount": 2"""), fakeCustomers: true);
        var sauna = rig.Facility("Sauna");
        rig.GiveItems(rig.player, 1);
        sauna.PlayerEnter();

        rig.Load(Map("DefaultBuild", supplies: """, "requestStuffCount": 2"""), fakeCustomers: true);
        var reloaded = rig.Facility("Sauna");
        rig.test.Step(30);
        // An open sauna would ask after at most 10 + 10 = 20 s, so 30 s without a request shows
        // that no routine runs.
        Assert.Empty(rig.customers.requests);
        Assert.Equal(AreaState.Wait, reloaded.facilityData.facilityState);
        Assert.True(reloaded.prepareModel!.activeSelf);
        Assert.False(reloaded.completeModel!.activeSelf);
        // One of the two supplies was handed over before the reload, so 2 - 1 = 1 must come from
        // the saved record.
        Assert.Equal("1", reloaded.needStuffText!.text);
    }

    [Fact]
    public void AFixedFacility_StartsItsRoutine_WhateverItsSavedState()
    {
        using var rig = new FacilityRig();
        // State 0 is the locked state; the record has to be stored before Load, which reads it.
        SceneData.SetString("Sauna1", """{"facilityState":0,"needStuff":0,"needMoney":0,"moneyObjStates":[]}""");
        rig.Load(Map("Fixed"), fakeCustomers: true);
        rig.test.Step(25);
        Assert.NotEmpty(rig.customers.requests);
    }
}

using System.Text.Json.Nodes;
using Soakworks.Engine.Core;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Headless;

/// <summary>
/// The game's figures of a run: the wallet's invariant checked after every frame, and at the end the uses
/// served, money earned and paid, facilities and areas open and the balance. Everything here comes from game
/// time and the seed, so two runs with the same seed and options give the same figures.
/// </summary>
internal sealed class RunStats
{
    /// <summary>Report keys measured on the wall clock; they differ between runs and are left out of comparisons.</summary>
    public static readonly string[] WallClockKeys = ["wallSeconds", "avgFrameMs", "p99FrameMs", "render"];

    public int invariantViolations { get; private set; }
    private bool _reported;

    /// <summary>After each frame: the wallet's balances must agree (true + pending = shown + in flight).</summary>
    public void AfterFrame()
    {
        var wallet = AssetManager.Instance;
        if (wallet == null || wallet.CheckInvariant()) return;
        invariantViolations++;
        if (_reported) return;
        _reported = true;
        Engine.Diagnostics.Log.Error($"wallet invariant broken: {wallet.DescribeBalances()}");
    }

    public void Fill(RunReport report, World world)
    {
        var e = report.extra;
        e["invariantViolations"] = invariantViolations;
        var registry = FacilityManager.Instance;
        int open = 0, total = 0;
        var states = new JsonObject();
        if (registry != null)
        {
            for (int i = 0; i < registry.facilities.Count; i++)
            {
                var f = registry.facilities[i];
                if (f.destroyed) continue;
                total++;
                if (f.facilityData.facilityState == AreaState.Lock) continue;
                open++;
                states[f.gameObject.name] =
                    $"{f.facilityData.facilityState} need {f.facilityData.needStuff}, {f.customerList.Count} coming, {f.curMoneyObjCount} stacks";
            }
        }
        e["facilityStates"] = states;
        e["customersServed"] = registry?.customersServed ?? 0;
        e["facilitiesOpen"] = open;
        e["facilities"] = total;
        var areas = world.FindObjectsOfType<Area>(includeInactive: true);
        int areasOpen = 0;
        for (int i = 0; i < areas.Length; i++)
            if (areas[i].areaData.areaState != AreaState.Lock) areasOpen++;
        e["areasOpen"] = areasOpen;
        e["areas"] = areas.Length;
        var wallet = AssetManager.Instance;
        e["moneyEarned"] = wallet?.totalEarned ?? 0;
        e["moneySpent"] = wallet?.totalSpent ?? 0;
        e["wallClockKeys"] = new JsonArray(Array.ConvertAll(WallClockKeys, k => (JsonNode?)k));
    }
}

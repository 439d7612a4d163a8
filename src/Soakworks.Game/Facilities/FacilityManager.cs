using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Economy;

using Soakworks.Game.Seam;

namespace Soakworks.Game.Facilities;

/// <summary>
/// The map's facility registry: every facility and supply rack, the running total of use prices, the drink and
/// microphone templates, and the two callbacks through which props reach every built facility at once (the
/// vacuum pulls every stack to the player; the safe doubles every slot limit).
/// </summary>
public sealed class FacilityManager : Component
{
    public static FacilityManager? Instance => World.Current?.Instances.Get<FacilityManager>();

    /// <summary>Every subscribed facility's <see cref="Facility.AbsorbMoney"/>.</summary>
    public Action? absorbMoneyAction;

    /// <summary>Every subscribed facility's <see cref="Facility.InitValue"/>.</summary>
    public Action? facilitiesInitAction;

    /// <summary>Money gathered by the running absorb.</summary>
    public int absorbMoneyCount;

    /// <summary>Uses finished since the map loaded, at every facility (a run figure; not saved).</summary>
    public long customersServed;

    /// <summary>Sum of the use prices of the facilities present.</summary>
    public int totalUnitProfit;

    /// <summary>The vacuum's effect around the player.</summary>
    public GameObject? absorbEffect;

    public List<Prefab> drinkTemplates = new();
    public Prefab? microphoneTemplate;

    /// <summary>Every supply rack of the map.</summary>
    public readonly List<StuffRack> stuffRacks = new();

    /// <summary>The racks active in the scene now (waiters read it).</summary>
    public readonly List<StuffRack> stuffRackList = new();

    /// <summary>Every facility of the map.</summary>
    public readonly List<Facility> facilities = new();

    /// <summary>Slot limits are doubled (<see cref="Boosts.doubleMoneySlots"/>); whoever sets it calls <see cref="FacilitiesInit"/>.</summary>
    public bool isSafe
    {
        get => Boosts.Of(world).doubleMoneySlots;
        set => Boosts.Of(world).doubleMoneySlots = value;
    }

    /// <summary>Every use drops a second stack (<see cref="Boosts.extraMoneyStack"/>).</summary>
    public bool isFourleafClover
    {
        get => Boosts.Of(world).extraMoneyStack;
        set => Boosts.Of(world).extraMoneyStack = value;
    }

    private bool _rackListPending;

    /// <summary>A random drink template, drawn anew on every read; null when the map has none.</summary>
    public Prefab? drinkTemplate => drinkTemplates.Count == 0 ? null : drinkTemplates[world.Random.Range(0, drinkTemplates.Count)];

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        // The scene's facilities and racks, also those inside areas still hidden (they register again when
        // they are created; the lists keep each once).
        var allFacilities = world.FindObjectsOfType<Facility>(includeInactive: true);
        for (int i = 0; i < allFacilities.Length; i++) Register(allFacilities[i]);
        var allRacks = world.FindObjectsOfType<StuffRack>(includeInactive: true);
        for (int i = 0; i < allRacks.Length; i++) Register(allRacks[i]);
    }

    protected override void OnStart()
    {
        // The racks enabled before the registry existed are in the list too.
        InitStuffRackList();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    internal void Register(Facility facility)
    {
        if (!facilities.Contains(facility)) facilities.Add(facility);
    }

    internal void Unregister(Facility facility) => facilities.Remove(facility);

    internal void Register(StuffRack rack)
    {
        if (!stuffRacks.Contains(rack)) stuffRacks.Add(rack);
    }

    internal void Unregister(StuffRack rack)
    {
        stuffRacks.Remove(rack);
        stuffRackList.Remove(rack);
    }

    /// <summary>The vacuum: every built facility sends its stacks to the player; 1.1 s later the sum is paid.</summary>
    public void AbsorbMoney()
    {
        absorbMoneyAction?.Invoke();
        if (absorbEffect != null && !absorbEffect.destroyed)
        {
            absorbEffect.transform.localScale = Vector3.One;
            absorbEffect.SetActive(true);
        }
        world.Scheduler.Add(this, 1.1f, s_payAbsorbed, this, unscaled: true);
    }

    private static readonly Action<FacilityManager> s_payAbsorbed = static m => m.PayAbsorbed();

    private void PayAbsorbed()
    {
        if (absorbMoneyCount > 0 && AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(absorbMoneyCount);
            wallet.GetMoneyTextAni(absorbMoneyCount);
        }
        absorbMoneyCount = 0;
        if (absorbEffect != null && !absorbEffect.destroyed) world.Scheduler.StartRoutine(this, ShrinkAbsorbEffect());
    }

    private IEnumerator<Engine.Scheduling.Wait> ShrinkAbsorbEffect()
    {
        const float duration = 1f;
        float elapsed = 0f;
        while (elapsed < duration && absorbEffect != null && !absorbEffect.destroyed)
        {
            yield return Engine.Scheduling.Wait.NextFrame;
            elapsed += world.Clock.deltaTime;
            absorbEffect.transform.localScale = Vector3.One * Math.Max(0f, 1f - elapsed / duration);
        }
        if (absorbEffect != null && !absorbEffect.destroyed) absorbEffect.SetActive(false);
    }

    /// <summary>Every built facility recomputes its slot limit (the safe started or ended).</summary>
    public void FacilitiesInit() => facilitiesInitAction?.Invoke();

    /// <summary>The use prices of the facilities active in the scene, added up.</summary>
    public void UpdateTotalUnitProfit()
    {
        int total = 0;
        for (int i = 0; i < facilities.Count; i++)
        {
            var f = facilities[i];
            if (!f.destroyed && f.gameObject.activeInHierarchy) total += f.usePrice;
        }
        totalUnitProfit = total;
    }

    /// <summary>Rebuilds the list of active racks 0.1 s (real time) later; several requests in that window make one rebuild.</summary>
    public void InitStuffRackList()
    {
        if (_rackListPending) return;
        _rackListPending = true;
        world.Scheduler.Add(this, 0.1f, s_rebuildRackList, this, unscaled: true);
    }

    private static readonly Action<FacilityManager> s_rebuildRackList = static m => m.RebuildStuffRackList();

    private void RebuildStuffRackList()
    {
        _rackListPending = false;
        stuffRackList.Clear();
        for (int i = 0; i < stuffRacks.Count; i++)
        {
            var rack = stuffRacks[i];
            if (!rack.destroyed && rack.gameObject.activeInHierarchy) stuffRackList.Add(rack);
        }
    }

}

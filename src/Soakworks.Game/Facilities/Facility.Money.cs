using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Pooling;
using Soakworks.Game.Seam;

namespace Soakworks.Game.Facilities;

// The money slots: after every use a stack drops into the lowest free slot; touching a stack pays the use price.
public partial class Facility
{
    /// <summary>Name of pooled money stacks.</summary>
    public const string MoneyObjPoolName = "MoneyObj";

    /// <summary>The places of the money slots, in slot order (at least twice the base slot count).</summary>
    public List<GameObject> moneyObjPoints = new();

    /// <summary>Shown while every live slot holds a stack.</summary>
    public GameObject? exclamationEffect;

    /// <summary>Live slot limit: the base count, doubled while the safe is active.</summary>
    public int maxMoneyObjCount;

    /// <summary>Stacks lying at the facility now (also those beyond the live limit).</summary>
    public int curMoneyObjCount;

    /// <summary>Per slot: the stack lying there. Twice the base slot count, made when the facility comes into play.</summary>
    public MoneyObj?[] moneyObjs = [];

    /// <summary>Sets the live limit (again when the safe starts or ends) and refreshes the full mark.</summary>
    public void InitValue()
    {
        bool safe = Boosts.Of(world).doubleMoneySlots;
        maxMoneyObjCount = baseMoneyObjCount * (safe ? 2 : 1);
        UpdateMoneyState();
    }

    /// <summary>The exclamation mark shows exactly while slots 0 … limit − 1 are all taken.</summary>
    public void UpdateMoneyState()
    {
        if (exclamationEffect == null || exclamationEffect.destroyed) return;
        var states = facilityData.moneyObjStates;
        bool full = true;
        for (int i = 0; i < maxMoneyObjCount; i++)
        {
            if (i >= states.Count || !states[i])
            {
                full = false;
                break;
            }
        }
        exclamationEffect.SetActive(full || maxMoneyObjCount <= 0);
    }

    /// <summary>What one finished use leaves: one stack, two while <see cref="Boosts.extraMoneyStack"/> is on.</summary>
    public void GenerateUseMoney()
    {
        GenerateMoney();
        if (Boosts.Of(world).extraMoneyStack) GenerateMoney();
    }

    /// <summary>Drops one stack into the lowest free slot within the live limit, if the facility is not full.</summary>
    public void GenerateMoney()
    {
        if (curMoneyObjCount >= maxMoneyObjCount) return;
        int limit = Math.Min(maxMoneyObjCount, Math.Min(moneyObjs.Length, moneyObjPoints.Count));
        for (int i = 0; i < limit; i++)
        {
            if (moneyObjs[i] != null) continue;
            if (PlaceStack(i) == null) break;
            facilityData.moneyObjStates[i] = true;
            SaveFacilityData();
            curMoneyObjCount++;
            UpdateMoneyState();
            break;
        }
        noviceAction?.Invoke(3, facilityNum);
    }

    /// <summary>
    /// Pays and removes one stack the player touched. A stack that is no longer the one lying in its slot
    /// (already collected, or pulled away by the vacuum and still in flight) is ignored, so every stack is
    /// paid once and returned to the pool once.
    /// </summary>
    public void CollectMoney(MoneyObj obj)
    {
        int i = obj.moneyObjNum;
        if (i < 0 || i >= moneyObjs.Length || !ReferenceEquals(moneyObjs[i], obj)) return;
        moneyObjs[i] = null;
        PoolManager.Instance?.PushObj(obj.gameObject);
        AssetManager.Instance?.PickMoney(usePrice);
        world.Events.Raise(new MoneyPicked(usePrice, this));
        facilityData.moneyObjStates[i] = false;
        SaveFacilityData();
        curMoneyObjCount--;
        UpdateMoneyState();
        noviceAction?.Invoke(4, facilityNum);
    }

    /// <summary>The vacuum: every stack, in every slot (also beyond the live limit), flies to the player and
    /// counts towards the registry's absorbed sum.</summary>
    public void AbsorbMoney()
    {
        if (curMoneyObjCount == 0 || !gameObject.activeInHierarchy) return;
        var registry = FacilityManager.Instance;
        var player = PlayerController.Instance;
        var target = player?.moneyObjPoint;
        for (int i = 0; i < moneyObjs.Length; i++)
        {
            var obj = moneyObjs[i];
            if (obj == null) continue;
            if (registry != null) registry.absorbMoneyCount += usePrice;
            moneyObjs[i] = null;
            facilityData.moneyObjStates[i] = false;
            if (target != null) ItemFlight.Fly(obj.gameObject, target, 15f, 1f, returnToPool: true);
            else PoolManager.Instance?.PushObj(obj.gameObject);
        }
        SaveFacilityData();
        curMoneyObjCount = 0;
        UpdateMoneyState();
    }

    /// <summary>Puts back the stacks of the saved record, in every slot that had one.</summary>
    private void RestoreMoney()
    {
        var states = facilityData.moneyObjStates;
        int n = Math.Min(states.Count, moneyObjs.Length);
        for (int i = 0; i < n; i++)
        {
            if (!states[i]) continue;
            if (PlaceStack(i) != null) curMoneyObjCount++;
            else states[i] = false;
        }
        UpdateMoneyState();
    }

    private MoneyObj? PlaceStack(int i)
    {
        if (i >= moneyObjPoints.Count || moneyObjPoints[i] == null) return null;
        var pool = PoolManager.GetOrCreate();
        var template = FacilityTemplates.moneyObj;
        if (template == null) return null;
        var go = pool.GetObj(template, MoneyObjPoolName);
        go.transform.SetParent(moneyObjPoints[i].transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        var obj = go.GetComponent<MoneyObj>() ?? go.AddComponent<MoneyObj>();
        obj.Init(this, i);
        moneyObjs[i] = obj;
        return obj;
    }
}

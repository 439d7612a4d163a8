using Soakworks.Engine.Physics;
using Soakworks.Game.Facilities;
using Soakworks.Game.Progression.Quests;
using Soakworks.Game.Shell;

namespace Soakworks.Autoplay;

/// <summary>
/// What the bot pays into next. While quests are open it works towards the first quest that is not met yet and
/// that a purchase can meet (hiring is left to the hiring play): that quest's next locked facility or area, or,
/// when that one is still behind a locked area, the chain's next area. Something else is bought meanwhile only
/// when it costs at most <see cref="SideShare"/> of what the goal still needs, so the savings for the goal are
/// not spent on the way. Without quests (all claimed) it buys the cheapest ring the balance covers.
/// </summary>
internal sealed class PurchasePlanner
{
    /// <summary>A side purchase may cost this share of the goal's price at most.</summary>
    public const float SideShare = 0.45f;

    /// <summary>The ring to pay into now (one of the two is set), or neither: save up.</summary>
    public (Facility? facility, Area? area) Pick(List<Facility> facilities, List<Area> areas, int money)
    {
        var (goalFacility, goalArea) = Goal(areas);
        int goalNeed = goalFacility != null ? goalFacility.facilityData.needMoney
            : goalArea != null ? goalArea.areaData.needMoney : -1;
        if (goalNeed >= 0 && goalNeed <= money) return (goalFacility, goalArea);

        int limit = goalNeed < 0 ? money : Math.Min(money, (int)(goalNeed * SideShare));
        Facility? cheapest = null;
        Area? cheapestArea = null;
        int price = int.MaxValue;
        for (int i = 0; i < facilities.Count; i++)
        {
            var f = facilities[i];
            if (!IsBuyable(f)) continue;
            int need = f.facilityData.needMoney;
            if (need <= limit && need < price) { price = need; cheapest = f; }
        }
        // Areas are never side purchases while a goal waits: an area brings nothing until its rooms are bought.
        if (goalNeed < 0)
        {
            for (int i = 0; i < areas.Count; i++)
            {
                var a = areas[i];
                if (!IsBuyable(a)) continue;
                int need = a.areaData.needMoney;
                if (need <= limit && need < price) { price = need; cheapest = null; cheapestArea = a; }
            }
        }
        return (cheapest, cheapestArea);
    }

    /// <summary>The purchase the first open quest asks for, when one can be bought now.</summary>
    private static (Facility?, Area?) Goal(List<Area> areas)
    {
        var quests = MainQuests.Instance;
        if (quests == null || quests.destroyed) return (null, null);
        var table = MainQuests.questsContentList;
        for (int i = 0; i < table.Count; i++)
        {
            if (i < quests.questAcquireStateList.Count && quests.questAcquireStateList[i]) continue;
            var (kind, request) = table[i];
            if (kind == QuestsType.Hire || quests.GetQuestsProcess(kind) >= request) continue;
            if (quests.FacilitiesOf(kind) is { } fs)
                foreach (var f in fs)
                    if (f != null && f.facilityData.facilityState == AreaState.Lock)
                        return IsBuyable(f) ? (f, null) : (null, NextArea(areas));
            if (quests.AreasOf(kind) is { } list)
                foreach (var a in list)
                    if (a != null && a.areaData.areaState == AreaState.Lock)
                        return IsBuyable(a) ? (null, a) : (null, NextArea(areas));
            return (null, null);
        }
        return (null, null);
    }

    /// <summary>The cheapest area whose ring shows: the way on along the chain.</summary>
    private static Area? NextArea(List<Area> areas)
    {
        Area? best = null;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (IsBuyable(a) && (best == null || a.areaData.needMoney < best.areaData.needMoney)) best = a;
        }
        return best;
    }

    public static bool IsBuyable(Facility f) =>
        !f.destroyed && f.facilityData.facilityState == AreaState.Lock && f.unlockType != AreaUnlockType.Fixed
        && f.unlockModel != null && !f.unlockModel.destroyed && f.unlockModel.activeInHierarchy;

    public static bool IsBuyable(Area a) =>
        !a.destroyed && a.areaData.areaState == AreaState.Lock && a.unlockModel != null && !a.unlockModel.destroyed
        && a.unlockModel.activeInHierarchy && a.unlockRing != null
        // A floor ring whose zone is still off (the tutorial runs) takes no money: standing on it would wait forever.
        && a.unlockRing.gameObject.GetComponent<BoxCollider>() is not { enabled: false };
}

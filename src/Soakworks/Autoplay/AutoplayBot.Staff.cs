using System.Numerics;
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;

namespace Soakworks.Autoplay;

// Staff: the bot walks onto the hire circle or the staff desk's circle, stops there, and taps the panel's
// buttons as a person would (a press and a release on the button's place in the view). It hires the next
// waiter once the balance is well above the price and there are facilities enough to keep one more busy, and
// buys the cheapest staff step that costs at most a third of the balance (half price for an ad with --ads).
internal sealed partial class AutoplayBot
{
    private const float StaffRestSeconds = 25f;

    private readonly bool _useAds;
    private float _staffRest;
    private bool _wantHire;

    /// <summary>Half-price steps asked for with an ad.</summary>
    public int discountsRequested { get; private set; }

    // A tap through the bot's finger (one at a time; the panels wait while it is busy).
    private bool Tap(Button? button)
    {
        if (button == null || button.destroyed || !button.gameObject.activeInHierarchy || !button.interactable) return false;
        taps.Tap(button);
        return true;
    }

    // ---- the panels ----

    /// <summary>Answers a staff panel that is open (true: the bot is busy with it this frame).</summary>
    private bool StaffPanels(PlayerController player)
    {
        if (!taps.idle) return false;
        var staff = StaffManager.Instance;
        var characters = CharacterManager.Instance;
        if (staff == null || characters == null) return false;
        _staffRest -= _world.Clock.unscaledDeltaTime;
        if (MainManager.curUIPanel == UIPanel.Focus) return true;
        if (MainManager.curUIPanel == UIPanel.StaffUpgrade)
        {
            if (!PanelOpen(staff.staffUpgradePanel, Config.UIScale_S)) return true;
            var grid = ChooseUpgrade(staff, characters, out bool discount, Spare(Game.Economy.AssetManager.Instance?.showMoneyCount ?? 0));
            if (grid == null)
            {
                _staffRest = StaffRestSeconds;
                SetGoal(AutoplayGoal.None, default, false);
                Tap(staff.staffUpgradePanel!.Find("Background/StaffCloseBtn")?.gameObject.GetComponent<Button>());
                return true;
            }
            bool playerRow = grid.upgradeType <= StaffUpgradeType.PlayerCollect;
            if (playerRow != staff.isPlayer)
            {
                Tap(playerRow ? staff.playerTabBtn : staff.waiterTabBtn);
                return true;
            }
            if (discount)
            {
                discountsRequested++;
                Tap(grid.discountBtn);
            }
            else Tap(grid.upgradeBtn);
            return true;
        }
        if (MainManager.curUIPanel != UIPanel.Main) return false;
        if (player.characterState != CharacterState.Hire || !staff.isHirePanelOpen) return false;
        if (!PanelOpen(staff.hirePanel, Config.UIScale_L)) return true;
        int next = NextWaiter(characters);
        if (next >= 0 && _wantHire && next < staff.hireGrids.Length && characters.WaiterHirePrice(next) < Game.Economy.AssetManager.Instance!.showMoneyCount)
        {
            Tap(staff.hireGrids[next].hireBtn);
            _wantHire = false;
            SetGoal(AutoplayGoal.None, default, false);
            return true;
        }
        // Nothing to hire now: close the list and walk on.
        _staffRest = StaffRestSeconds;
        SetGoal(AutoplayGoal.None, default, false);
        Tap(staff.hirePanel!.Find("Background/HireCloseBtn")?.gameObject.GetComponent<Button>());
        return true;
    }

    private static bool PanelOpen(Engine.Core.Transform? panel, float scale) =>
        panel != null && panel.localScale.X >= scale * 0.99f;

    private static int NextWaiter(CharacterManager characters)
    {
        var list = characters.waiters;
        for (int i = 0; i < list.Count; i++)
            if (!characters.IsWaiterHired(list[i].characterNum)) return list[i].characterNum;
        return -1;
    }

    private static int HiredCount(CharacterManager characters)
    {
        int n = 0;
        foreach (var (_, hired) in characters.waiterHireState)
            if (hired) n++;
        return n;
    }

    /// <summary>The cheapest step the balance easily covers; the waiters' rows once a waiter is hired.</summary>
    private StaffUpgradeGrid? ChooseUpgrade(StaffManager staff, CharacterManager characters, out bool discount, int? spare = null)
    {
        discount = false;
        int money = spare ?? Game.Economy.AssetManager.Instance?.showMoneyCount ?? 0;
        bool waiters = HiredCount(characters) > 0;
        StaffUpgradeGrid? best = null;
        int bestPrice = int.MaxValue;
        var grids = staff.staffUpgradeGrids;
        for (int i = 0; i < grids.Length; i++)
        {
            var g = grids[i];
            var type = g.upgradeType;
            if (type > StaffUpgradeType.PlayerCollect && !waiters) continue;
            if (characters.StaffLevel(type) >= characters.StaffMaxLevel(type)) continue;
            int price = characters.StaffUpgradePrice(type);
            bool half = _useAds && g.discountBtn != null && g.discountBtn.interactable;
            int pay = half ? StaffManager.DiscountOf(price) : price;
            if (pay * 3 > money || pay >= bestPrice) continue;
            best = g;
            bestPrice = pay;
            discount = half;
        }
        return best;
    }

    // ---- deciding to go ----

    private bool DecideStaff(int money)
    {
        if (_staffRest > 0f) return false;
        var staff = StaffManager.Instance;
        var characters = CharacterManager.Instance;
        if (staff == null || characters == null) return false;
        _wantHire = WantHire(characters, money);
        if (_wantHire && _world.Instances.Get<HireArea>() is { hireCicle: { } circle })
        {
            SetGoal(AutoplayGoal.Staff, circle.transform.position, true);
            return true;
        }
        if (ChooseUpgrade(staff, characters, out _, Spare(money)) != null && StaffCircle() is { } desk)
        {
            SetGoal(AutoplayGoal.Staff, desk, true);
            return true;
        }
        return false;
    }

    private bool StaffGoalValid()
    {
        if (_staffRest > 0f || _goalTime > 25f) return false;
        var characters = CharacterManager.Instance;
        var staff = StaffManager.Instance;
        return characters != null && staff != null;
    }

    /// <summary>One more waiter when the balance is well above its price and enough open facilities take supplies.</summary>
    private static bool WantHire(CharacterManager characters, int money)
    {
        int next = NextWaiter(characters);
        if (next < 0) return false;
        int price = characters.WaiterHirePrice(next);
        if (price * 6 / 5 >= money) return false;
        int supplied = 0;
        var registry = FacilityManager.Instance;
        if (registry == null) return false;
        for (int i = 0; i < registry.facilities.Count; i++)
        {
            var f = registry.facilities[i];
            if (!f.destroyed && f.isNeedPrepare && f.facilityData.facilityState != AreaState.Lock) supplied++;
        }
        return supplied >= 2 + 2 * HiredCount(characters);
    }

    /// <summary>What a step may come from: what is left once the next ring is paid for, or half the balance on a
    /// map with rings always in reach (a step then costs at most a sixth of the balance).</summary>
    private int Spare(int money) => Math.Max(money - CheapestRing(), money / 2);

    /// <summary>The lowest price still due on a ring the player can pay into now (0 when none is left).</summary>
    private int CheapestRing()
    {
        int best = int.MaxValue;
        if (FacilityManager.Instance is { } registry)
            for (int i = 0; i < registry.facilities.Count; i++)
                if (IsBuyable(registry.facilities[i])) best = Math.Min(best, registry.facilities[i].facilityData.needMoney);
        for (int i = 0; i < _areas.Count; i++)
            if (IsBuyable(_areas[i])) best = Math.Min(best, _areas[i].areaData.needMoney);
        return best == int.MaxValue ? 0 : best;
    }

    private StaffDesk? _desk;
    private Engine.Core.Scene? _deskScene;

    private Vector3? StaffCircle()
    {
        if (!ReferenceEquals(_deskScene, _world.ActiveScene))
        {
            _deskScene = _world.ActiveScene;
            var desks = _world.FindObjectsOfType<StaffDesk>(includeInactive: true);
            _desk = desks.Length == 0 ? null : desks[0];
        }
        if (_desk == null || _desk.destroyed || !_desk.gameObject.activeInHierarchy) return null;
        return _desk.transform.Find("StaffCircle")?.position;
    }
}

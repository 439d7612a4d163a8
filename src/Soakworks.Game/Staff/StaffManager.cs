using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>
/// The hire desk and the staff desk: the hire panel (waiters in order, each for its price), the upgrade panel
/// (three rows for the player, three shared by the waiters, each also at half price for a rewarded ad), the next
/// waiter standing on display at the hire point, and the short camera shot of whoever was hired or upgraded.
/// The levels, prices and hire states are <see cref="CharacterManager"/>'s; this only sells them.
/// </summary>
public sealed class StaffManager : Component
{
    /// <summary>Seconds the camera shows a hired or upgraded figure (real time).</summary>
    public const float FocusDur = 1.5f;

    /// <summary>Seconds after a shot before the upgrade panel opens again (real time).</summary>
    public const float ReopenDelay = 0.3f;

    /// <summary>How far the shot's camera stands from the figure.</summary>
    public const float FocusDistance = 11f;

    public static StaffManager? Instance => World.Current?.Instances.Get<StaffManager>();

    public Transform? hirePoint;
    public VirtualCamera? staffCamera;
    public StaffUpgradeGrid[] staffUpgradeGrids = [];
    public GameObject? hireCicle;
    public Canvas? staffCanvas;
    public Image? staffPanelBG;
    public Transform? hirePanel;
    public HireGrid[] hireGrids = [];
    public Transform? staffUpgradePanel;
    public GameObject? playerUpgradePanel;
    public GameObject? waiterUpgradePanel;
    public Slider? hireSlider;
    public ScrollRect? hireScrollRect;
    public Tween hirePanelTween;

    /// <summary>The player and waiter tab buttons (their look shows which sub-panel is open).</summary>
    public Button? playerTabBtn;
    public Button? waiterTabBtn;

    public StaffUpgradeType curSelectStaffUpgradeType;
    public int curSelectDiscountPrice;

    /// <summary>The upgrade panel shows the player's rows (true) or the waiters'.</summary>
    public bool isPlayer = true;

    private EventSubscription _reward;
    private EventSubscription _adReady;
    private CallHandle _focusEnd;
    private CallHandle _reopen;
    private Character? _focused;

    /// <summary>Waiters hired and steps bought on this map since it loaded (for the run report).</summary>
    public int waitersHired { get; private set; }
    public int upgradesBought { get; private set; }

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy() => world.Instances.Clear(this);

    protected override void OnEnable()
    {
        _reward = world.Events.On<RewardGranted>(OnRewardGranted);
        _adReady = world.Events.On<AdReadinessChanged>(OnAdReadiness);
    }

    protected override void OnDisable()
    {
        _reward.Dispose();
        _adReady.Dispose();
    }

    private void OnAdReadiness(AdReadinessChanged e)
    {
        if (e.ready) OnADLoaded();
        else OnADLoading();
    }

    protected override void OnStart()
    {
        if (world.Instances.Get<HireArea>() is { } area)
        {
            hirePoint ??= area.hirePoint;
            hireCicle ??= area.hireCicle;
        }
        if (staffCanvas != null) staffCanvas.gameObject.SetActive(false);
        if (hirePanel != null) hirePanel.localScale = Vector3.Zero;
        if (staffUpgradePanel != null) staffUpgradePanel.localScale = Vector3.Zero;
        if (staffCamera != null) staffCamera.gameObject.SetActive(false);
        for (int i = 0; i < staffUpgradeGrids.Length; i++) staffUpgradeGrids[i].Setup(this);
        for (int i = 0; i < hireGrids.Length; i++) hireGrids[i].Setup(this);
        MainManager.Instance?.RegisterPanelClose(UIPanel.StaffUpgrade, StaffCloseBtnOnclick);
        this.Invoke(nameof(UpdateHireModel), 0.1f, static s => s.UpdateHireModel());
        if (hireScrollRect != null) hireScrollRect.onValueChanged.AddListener(OnHireScrollViewValueChanged);
        if (hireSlider != null) hireSlider.onValueChanged.AddListener(OnHireSliderValueChanged);
        if (UIState.ReadyNow(world)) OnADLoaded();
        else OnADLoading();
    }

    private static CharacterManager? Characters => CharacterManager.Instance;

    // ---- the hire panel -------------------------------------------------------------------------------------

    /// <summary>Opens the hire list; the main screen stays (walking away closes it).</summary>
    public void ShowHirePanel()
    {
        for (int i = 0; i < hireGrids.Length; i++) hireGrids[i].UpdateGrid();
        MainManager.LeftRightBarDisplayEnable(false);
        if (staffCanvas != null) staffCanvas.gameObject.SetActive(true);
        hirePanelTween.Kill();
        if (hirePanel == null) return;
        hirePanel.gameObject.SetActive(true);
        hirePanelTween = PanelAnimation.Open(hirePanel).OnComplete(static s => s.SetScrollEnabled(true), this);
    }

    public void HideHirePanel()
    {
        MainManager.LeftRightBarDisplayEnable(true);
        hirePanelTween.Kill();
        SetScrollEnabled(false);
        if (hirePanel == null) return;
        hirePanelTween = PanelAnimation.Close(hirePanel, static s => s.CanvasOffUnlessOpen(), this);
    }

    public void HireCloseBtnOnclick()
    {
        AudioManager.PlayClickSound();
        HideHirePanel();
    }

    public bool isHirePanelOpen => hirePanel != null && hirePanel.localScale.X > 0f && staffCanvas != null && staffCanvas.gameObject.activeSelf;

    private void SetScrollEnabled(bool enabled)
    {
        if (hireScrollRect != null) hireScrollRect.enabled = enabled;
    }

    // The canvas holds both panels: it goes off only when neither is showing.
    private void CanvasOffUnlessOpen()
    {
        if (staffCanvas == null) return;
        bool hire = hirePanel != null && hirePanel.localScale.X > 0f;
        bool upgrade = staffUpgradePanel != null && staffUpgradePanel.localScale.X > 0f;
        if (!hire && !upgrade) staffCanvas.gameObject.SetActive(false);
    }

    /// <summary>The row's hire button: the previous waiter first, and more money than the price.</summary>
    public void HireBtnOnclick(int waiterNum)
    {
        AudioManager.PlayClickSound();
        var manager = Characters;
        var wallet = AssetManager.Instance;
        if (manager == null || wallet == null) return;
        if (manager.IsWaiterHired(waiterNum)) return;
        if (manager.waiterHireState.TryGetValue(waiterNum - 1, out bool previous) && !previous)
        {
            Tip.ShowTip(TipType.HirePrevious);
            return;
        }
        int price = manager.WaiterHirePrice(waiterNum);
        // Hiring needs more money than the price, not an equal amount.
        if (price >= wallet.showMoneyCount)
        {
            Tip.ShowTip(TipType.NoEnoughMoney);
            return;
        }
        if (!wallet.CostMoney(price)) return;
        HireWaiter(waiterNum);
    }

    /// <summary>Hires a waiter: it starts working, the camera shows it for 1.5 s, then the next one stands on display.</summary>
    public void HireWaiter(int num)
    {
        var manager = Characters;
        if (manager == null) return;
        manager.waiterHireState[num] = true;
        manager.SaveWaiterHireData();
        var waiter = WaiterOf(num);
        waiter?.Hire();
        waitersHired++;
        if (PlayerController.Instance is { } player) player.characterState = CharacterState.Idle;
        bool focus = waiter != null && MainManager.curUIPanel == UIPanel.Main && MainManager.TryOpenPanel(UIPanel.Focus);
        hirePanelTween.Kill();
        SetScrollEnabled(false);
        if (hirePanel != null) hirePanel.localScale = Vector3.Zero;
        CanvasOffUnlessOpen();
        AudioManager.PlayHireSound();
        world.Events.Raise(new WaiterHired(num + 1));
        if (focus)
        {
            StartFocus(waiter!);
            _focusEnd = world.Scheduler.Add(this, FocusDur, static s => s.EndHireFocus(), this, unscaled: true);
        }
        else
        {
            MainManager.LeftRightBarDisplayEnable(true);
            UpdateHireModel();
        }
    }

    private void EndHireFocus()
    {
        EndFocus();
        MainManager.TryClosePanel(UIPanel.Focus);
        MainManager.LeftRightBarDisplayEnable(true);
        UpdateHireModel();
    }

    /// <summary>The first waiter not hired stands on display at the hire point, growing in over 0.5 s.</summary>
    public void UpdateHireModel()
    {
        var manager = Characters;
        if (manager == null || hirePoint == null) return;
        var list = manager.waiters;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w == null || w.destroyed || manager.IsWaiterHired(w.characterNum)) continue;
            var t = w.transform;
            t.SetParent(hirePoint, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            w.gameObject.SetActive(true);
            w.OnModel();
            t.DOKill();
            t.localScale = Vector3.Zero;
            t.DOScale(Vector3.One, 0.5f);
            return;
        }
    }

    public Waiter? WaiterOf(int num)
    {
        var list = Characters?.waiters;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && !list[i].destroyed && list[i].characterNum == num) return list[i];
        return null;
    }

    /// <summary>The list and its slider move together; whichever the player holds leads.</summary>
    public void OnHireScrollViewValueChanged(Vector2 _)
    {
        if (hireSlider == null || hireScrollRect == null) return;
        if (world.UI.currentSelected == hireSlider) return;
        hireSlider.SetValueWithoutNotify(hireScrollRect.verticalNormalizedPosition);
    }

    public void OnHireSliderValueChanged(float value)
    {
        if (hireSlider == null || hireScrollRect == null) return;
        if (world.UI.currentSelected != hireSlider) return;
        hireScrollRect.verticalNormalizedPosition = value;
    }

    // ---- the upgrade panel ----------------------------------------------------------------------------------

    public void ShowStaffUpgradePanel()
    {
        if (!MainManager.TryOpenPanel(UIPanel.StaffUpgrade)) return;
        RefreshGrids();
        ShowSubPanel();
        MainManager.LeftRightBarDisplayEnable(false);
        if (staffCanvas != null) staffCanvas.gameObject.SetActive(true);
        if (staffPanelBG != null) staffPanelBG.gameObject.SetActive(true);
        if (staffUpgradePanel != null) PanelAnimation.Open(staffUpgradePanel, smallWindow: true);
    }

    public bool isStaffUpgradePanelOpen => MainManager.curUIPanel == UIPanel.StaffUpgrade;

    public void PlayerBtnOnclick()
    {
        AudioManager.PlayClickSound();
        isPlayer = true;
        ShowSubPanel();
    }

    public void WaiterBtnOnclick()
    {
        AudioManager.PlayClickSound();
        isPlayer = false;
        ShowSubPanel();
    }

    private void ShowSubPanel()
    {
        playerUpgradePanel?.SetActive(isPlayer);
        waiterUpgradePanel?.SetActive(!isPlayer);
        TabLook(playerTabBtn, isPlayer);
        TabLook(waiterTabBtn, !isPlayer);
    }

    private static void TabLook(Button? tab, bool selected)
    {
        if (tab == null) return;
        var img = tab.gameObject.GetComponent<Image>();
        if (img == null) return;
        var c = selected ? UiTheme.YellowDark : UiTheme.Blue;
        img.color = c;
        img.gradientTo = UiTheme.Darker(c);
    }

    public void StaffCloseBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (!MainManager.TryClosePanel(UIPanel.StaffUpgrade)) return;
        MainManager.LeftRightBarDisplayEnable(true);
        if (staffPanelBG != null) staffPanelBG.gameObject.SetActive(false);
        if (staffUpgradePanel != null) PanelAnimation.Close(staffUpgradePanel, static s => s.CanvasOffUnlessOpen(), this);
    }

    public void RefreshGrids()
    {
        for (int i = 0; i < staffUpgradeGrids.Length; i++) staffUpgradeGrids[i].UpdateGrid();
    }

    /// <summary>The row's full-price button: an equal balance is enough.</summary>
    public void UpgradeBtnOnclick(StaffUpgradeType type)
    {
        AudioManager.PlayClickSound();
        curSelectStaffUpgradeType = type;
        var manager = Characters;
        var wallet = AssetManager.Instance;
        if (manager == null || wallet == null) return;
        if (manager.StaffLevel(type) >= manager.StaffMaxLevel(type)) return;
        int price = manager.StaffUpgradePrice(type);
        if (wallet.showMoneyCount < price)
        {
            Tip.ShowTip(TipType.NoEnoughMoney);
            return;
        }
        if (!wallet.CostMoney(price)) return;
        StaffUpgrade();
    }

    /// <summary>The row's half-price button: nothing is paid before the ad's reward.</summary>
    public void DiscountBtnOnclick(StaffUpgradeType type)
    {
        AudioManager.PlayClickSound();
        curSelectStaffUpgradeType = type;
        var manager = Characters;
        var wallet = AssetManager.Instance;
        if (manager == null || wallet == null) return;
        if (manager.StaffLevel(type) >= manager.StaffMaxLevel(type)) return;
        int discount = DiscountOf(manager.StaffUpgradePrice(type));
        curSelectDiscountPrice = discount;
        if (wallet.showMoneyCount < discount)
        {
            Tip.ShowTip(TipType.NoEnoughMoney);
            return;
        }
        StaffAds.ShowRewardedAd(world, RewardADType.DiscountUpgrade, StaffAds.Pack(type, manager.StaffLevel(type), discount));
    }

    /// <summary>Half the price, truncated toward zero (75 gives 37).</summary>
    public static int DiscountOf(int price) => (int)(price * 0.5f);

    private void OnRewardGranted(RewardGranted e)
    {
        if (e.type == RewardADType.DiscountUpgrade) StaffUpgradeDiscount(e.selection);
    }

    /// <summary>
    /// The reward of a watched ad: the row the ad was watched for goes up one step for its half price, as the
    /// grant's selection says (not the row pressed last). A grant for a step already taken (its row is no longer
    /// at the level the ad was asked at: a second grant of one ad) does nothing; the step is paid before it is
    /// given, so a balance spent meanwhile below the half price gives a tip instead of a free step.
    /// </summary>
    public void StaffUpgradeDiscount(int selection)
    {
        var manager = Characters;
        var wallet = AssetManager.Instance;
        if (manager == null || wallet == null) return;
        var (type, level, price) = StaffAds.Unpack(selection);
        if (!Enum.IsDefined(type) || level < 1 || manager.StaffLevel(type) != level) return;
        if (level >= manager.StaffMaxLevel(type)) return;
        if (!wallet.CostMoney(price))
        {
            Tip.ShowTip(TipType.NoEnoughMoney);
            return;
        }
        curSelectStaffUpgradeType = type;
        curSelectDiscountPrice = price;
        StaffUpgrade();
    }

    /// <summary>One step of the selected row: the panel closes at once, the level goes up and is applied.</summary>
    public void StaffUpgrade()
    {
        var manager = Characters;
        if (manager == null) return;
        MainManager.TryClosePanel(UIPanel.StaffUpgrade);
        if (staffPanelBG != null) staffPanelBG.gameObject.SetActive(false);
        if (staffUpgradePanel != null)
        {
            staffUpgradePanel.DOKill();
            staffUpgradePanel.localScale = Vector3.Zero;
        }
        CanvasOffUnlessOpen();
        var type = curSelectStaffUpgradeType;
        if (!manager.RaiseStaffLevel(type)) return;
        upgradesBought++;
        world.Events.Raise(new StaffUpgraded(type, manager.StaffLevel(type)));
        if (type is StaffUpgradeType.PlayerSpeed or StaffUpgradeType.PlayerCarry or StaffUpgradeType.PlayerCollect) PlayerUpgrade();
        else WaiterUpgrade();
    }

    public void PlayerUpgrade()
    {
        var manager = Characters;
        manager?.SavePlayerData();
        var player = PlayerController.Instance;
        player?.Init();
        AudioManager.PlayUpgradeSound();
        if (player == null || !MainManager.TryOpenPanel(UIPanel.Focus))
        {
            MainManager.LeftRightBarDisplayEnable(true);
            return;
        }
        player.UpgradeEffectEnable(true);
        StartFocus(player);
        _focusEnd = world.Scheduler.Add(this, FocusDur, static s => s.EndUpgradeFocus(), this, unscaled: true);
    }

    /// <summary>Every waiter takes the new values at once; the shot shows waiter 0 when it is hired (with no
    /// waiter hired there is no shot and the panel stays closed).</summary>
    public void WaiterUpgrade()
    {
        var manager = Characters;
        manager?.SaveWaiterData();
        manager?.WaiterInit();
        AudioManager.PlayUpgradeSound();
        var first = WaiterOf(0);
        if (manager == null || first == null || !manager.IsWaiterHired(0) || !MainManager.TryOpenPanel(UIPanel.Focus))
        {
            MainManager.LeftRightBarDisplayEnable(true);
            return;
        }
        first.UpgradeEffectEnable(true);
        StartFocus(first);
        _focusEnd = world.Scheduler.Add(this, FocusDur, static s => s.EndUpgradeFocus(), this, unscaled: true);
    }

    private void EndUpgradeFocus()
    {
        if (_focused is PlayerController p) p.UpgradeEffectEnable(false);
        else if (_focused is Waiter w) w.UpgradeEffectEnable(false);
        EndFocus();
        MainManager.TryClosePanel(UIPanel.Focus);
        _reopen = world.Scheduler.Add(this, ReopenDelay, static s => s.ShowStaffUpgradePanel(), this, unscaled: true);
    }

    private void StartFocus(Character figure)
    {
        _focused = figure;
        MainManager.GestureDisplayEnable(false);
        if (staffCamera == null) return;
        // A closer look along the main camera's line of sight.
        if (Camera.main is { } main)
        {
            staffCamera.transform.rotation = main.transform.rotation;
            staffCamera.followOffset = -main.transform.forward * FocusDistance + new Vector3(0f, 0.8f, 0f);
        }
        staffCamera.follow = figure.transform;
        staffCamera.SnapToTarget();
        staffCamera.gameObject.SetActive(false);
        staffCamera.gameObject.SetActive(true);
    }

    private void EndFocus()
    {
        MainManager.GestureDisplayEnable(true);
        if (staffCamera != null) staffCamera.gameObject.SetActive(false);
        _focused = null;
    }

    /// <summary>The ad state changed: every row's half-price button waits or is ready.</summary>
    public void OnADLoaded()
    {
        for (int i = 0; i < staffUpgradeGrids.Length; i++) staffUpgradeGrids[i].OnADLoaded();
    }

    public void OnADLoading()
    {
        for (int i = 0; i < staffUpgradeGrids.Length; i++) staffUpgradeGrids[i].OnADLoading();
    }

    /// <summary>Developer button: every level to its maximum.</summary>
    public void StuffCheatBtnOnclick()
    {
        var manager = Characters;
        if (manager == null) return;
        manager.playerData.speedLevel = manager.StaffMaxLevel(StaffUpgradeType.PlayerSpeed);
        manager.playerData.carryLevel = manager.StaffMaxLevel(StaffUpgradeType.PlayerCarry);
        manager.playerData.collectLevel = manager.StaffMaxLevel(StaffUpgradeType.PlayerCollect);
        manager.SavePlayerData();
        PlayerController.Instance?.Init();
        manager.waiterData.speedLevel = manager.StaffMaxLevel(StaffUpgradeType.WaiterSpeed);
        manager.waiterData.carryLevel = manager.StaffMaxLevel(StaffUpgradeType.WaiterCarry);
        manager.waiterData.collectLevel = manager.StaffMaxLevel(StaffUpgradeType.WaiterCollect);
        manager.SaveWaiterData();
        manager.WaiterInit();
        RefreshGrids();
    }
}

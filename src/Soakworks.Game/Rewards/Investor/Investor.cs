using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Hud;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Investor;

/// <summary>
/// The investor: every 60–90 s of game time (after the last accepted offer) a button slides in at the side;
/// it opens an offer of ⌊rate × the use prices of the active facilities⌋, the rate drawn from [1, 1.5] when
/// the button comes. A rewarded ad accepts it. Nothing of it is saved.
/// </summary>
public sealed class Investor : Component
{
    public const float MinDelay = 60f;
    public const float MaxDelay = 90f;
    public const float HiddenOffset = 500f;
    public const float WobbleDistance = 35f;
    public const string ButtonName = "InvestorBtn";

    public static Investor? Instance => World.Current?.Instances.Get<Investor>();

    public float investorRate = 1f;
    public int investorCount;
    public float investorBtnPos;

    public GameObject? canvas;
    public GameObject? panelBG;
    public Transform? investorPanel;
    public Transform? investorBtn;
    public Text? rewardText;

    /// <summary>The button is in (an offer is pending).</summary>
    public bool isOffered { get; private set; }

    public int acceptedCount { get; private set; }

    private Tween _btnTween;
    private EventSubscription _meta, _grants;
    private bool _timerStarted;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnEnable()
    {
        _meta.Dispose();
        _grants.Dispose();
        _meta = world.Events.On<MetaFeaturesStarted>(_ => StartTimer());
        _grants = world.Events.On<RewardGranted>(OnRewardGranted);
    }

    protected override void OnDisable()
    {
        _meta.Dispose();
        _grants.Dispose();
    }

    protected override void OnStart()
    {
        if (investorBtn == null && MainScreen.Instance is { } screen)
        {
            var b = screen.ShowFeatureButton(ButtonName, static () => Instance?.InvestorBtnOnclick());
            investorBtn = b?.transform;
        }
        if (investorBtn != null)
        {
            investorBtnPos = investorBtn.localPosition.X;
            investorBtn.localPosition = investorBtn.localPosition with { X = investorBtnPos + HiddenOffset };
            ShowLabel(false);
        }
        canvas?.SetActive(false);
        MainManager.Instance?.RegisterPanelClose(UIPanel.Investor, CloseBtnOnclick);
        if (MetaStart.Of(world).started) StartTimer();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    private void StartTimer()
    {
        if (_timerStarted) return;
        _timerStarted = true;
        DelayShowInvestorBtn();
    }

    public void DelayShowInvestorBtn() =>
        world.Scheduler.Add(this, world.Random.Range(MinDelay, MaxDelay), static i => i.ShowInvestorBtn(), this);

    public void ShowInvestorBtn()
    {
        investorRate = world.Random.Range(1f, 1.5f);
        isOffered = true;
        if (investorBtn == null) return;
        _btnTween.Kill();
        ShowLabel(true);
        _btnTween = investorBtn.DOLocalMoveX(investorBtnPos, 1f).SetUpdate(true).OnComplete(static i => i.Wobble(), this);
    }

    private void Wobble()
    {
        if (investorBtn == null || !isOffered) return;
        _btnTween = investorBtn.DOLocalMoveX(investorBtnPos - WobbleDistance, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void HideInvestorBtn()
    {
        isOffered = false;
        _btnTween.Kill();
        if (investorBtn != null) investorBtn.localPosition = investorBtn.localPosition with { X = investorBtnPos + HiddenOffset };
        ShowLabel(false);
    }

    /// <summary>The caption under the side-bar button shows only while the button is in.</summary>
    private void ShowLabel(bool on)
    {
        var label = investorBtn?.parent?.Find("Label");
        if (label != null && label.gameObject.activeSelf != on) label.gameObject.SetActive(on);
    }

    /// <summary>The offer now: the rate times the use prices of the facilities active in the scene.</summary>
    public int CalculateInvestor()
    {
        var registry = FacilityManager.Instance;
        if (registry == null) return 0;
        registry.UpdateTotalUnitProfit();
        return (int)MathF.Floor(investorRate * registry.totalUnitProfit);
    }

    public void InvestorBtnOnclick()
    {
        if (!isOffered || !MainManager.TryOpenPanel(UIPanel.Investor)) return;
        MainManager.LeftRightBarDisplayEnable(false);
        canvas?.SetActive(true);
        panelBG?.SetActive(true);
        investorCount = CalculateInvestor();
        if (rewardText != null) rewardText.text = "x" + CommonUnit.IntegerFormat(investorCount);
        if (investorPanel != null) PanelAnimation.Open(investorPanel);
        AudioManager.PlayClickSound();
    }

    public void CloseBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Investor) return;
        AudioManager.PlayClickSound();
        HideInvestorPanel();
    }

    public void HideInvestorPanel()
    {
        MainManager.TryClosePanel(UIPanel.Investor);
        MainManager.LeftRightBarDisplayEnable(true);
        panelBG?.SetActive(false);
        if (investorPanel != null) PanelAnimation.Close(investorPanel, static i => i.canvas?.SetActive(false), this);
        else canvas?.SetActive(false);
    }

    /// <summary>Asks for the ad with the offer carried along: the grant pays what the panel showed.</summary>
    public void AcceptOnclick()
    {
        AudioManager.PlayClickSound();
        if (!isOffered) return;
        AdsManager.Instance?.ShowRewardedAd(RewardADType.Investor, investorCount);
    }

    private void OnRewardGranted(RewardGranted e)
    {
        if (e.type != RewardADType.Investor || !isOffered) return;
        GetReward(e.selection);
    }

    /// <summary>Pays the accepted offer once; the button leaves and the next offer is on its way.</summary>
    public void GetReward(int amount)
    {
        if (!isOffered) return;
        acceptedCount++;
        RewardStats.Of(world).investorAccepted++;
        if (amount > 0 && AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(amount);
            wallet.GetMoneyTextAni(amount);
        }
        if (MainManager.curUIPanel == UIPanel.Investor) HideInvestorPanel();
        HideInvestorBtn();
        DelayShowInvestorBtn();
    }
}

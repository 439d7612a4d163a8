/*
 * Runs the capsule machine from the player's approach to the claimed prize. Focus opens the panel
 * and switches the camera; StartBtnOnclick takes the price and calls Draw, which settles the prize
 * at once and starts Sequence, the animation leading to the prize panel. From there
 * AcquireBtnOnclick pays, or RedrawBtnOnclick asks for an ad whose grant returns through
 * OnRewardGranted to Redraw and Draw. The flags isDrawing and hasPrize guard these steps: buttons
 * do nothing during the animation, and a waiting prize blocks both closing and a new paid draw.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Game.Rewards.Gashapon;

/// <summary>
/// The capsule machine: stopping in front of it turns the camera to it; a draw costs <see cref="gashaponPrice"/>
/// and gives money (95 %) or a capsule-only skin (5 %), shown after the knob turns and a capsule of a fresh
/// colour rolls out. The prize is paid only when claimed, once; a redraw by ad replaces it for free. An
/// unclaimed prize is lost when the map ends (nothing of the machine is saved).
/// </summary>
public sealed class GashaponMachine : Component
{
    /// <summary>
    /// The roll must exceed this to give a skin, so it is the share of money prizes: 0.97 gives a
    /// skin, 0.95 still gives money.
    /// </summary>
    public const float SkinOdds = 0.95f;
    public const int MinMoneyPrize = 100;
    public const int MaxMoneyPrize = 800;

    public static GashaponMachine? Instance => World.Current?.Instances.Get<GashaponMachine>();

    public int gashaponPrice = 200;
    /// <summary>
    /// Tells which of the next two fields counts; the other may still hold the value of an earlier
    /// draw.
    /// </summary>
    public RewardType rewardType;
    public int rewardMoneyCount;
    public SkinID rewardSkinID;
    public bool isRedraw;
    public EColor playerGashaponColor = EColor.white;

    /// <summary>A prize is drawn and not yet claimed (claiming pays it once and clears this).</summary>
    public bool hasPrize { get; private set; }

    /// <summary>The draw's sequence is running (the knob, the capsule, the panel).</summary>
    public bool isDrawing { get; private set; }

    /// <summary>
    /// Also serves as the draw's number: an ad request carries it, and a grant is accepted only
    /// while it is still current.
    /// </summary>
    public int drawCount { get; private set; }

    public readonly List<MeshRenderer> gashapons = new();
    public GashaponDevice? gashaponDevice;
    public GameObject? gashaponCamera;
    public Transform? gashaponButton;
    public Transform? palyerGashaponPoint;
    public Transform? playerGashapon;
    public MeshRenderer? playerGashaponRenderer;
    public GameObject? gashaponCavas;
    public GameObject? panelBG;
    public Transform? gashaponPanel;
    public GameObject? firstPanel;
    public GameObject? redrawPanel;
    public Text? gashaponPriceText;
    public GameObject? closeBtn;
    public GameObject? startBtn;
    public GameObject? handTip;
    public Transform? gashaponImg;
    public Image? gashaponUpImg;
    public Image? gashaponDownImg;
    public Text? rewardMoneyText;
    public Image? rewardSkinImg;
    public GameObject? rewardSkinOwnedText;
    public Transform? lightImg;

    /// <summary>The machine on the floor and its zone; hidden until the meta-game starts.</summary>
    public GameObject? body;

    private EventSubscription _meta, _grants;
    /// <summary>
    /// The running animation, kept so that a new draw can stop it before starting its own.
    /// </summary>
    private RoutineHandle _sequence;

    /// <summary>A light, saturated colour: one channel full, one at 150/255, one in between.</summary>
    public EColor randomFreshColor
    {
        // Each read rolls a new colour, so a caller that needs the same one twice must store it.
        // For example, with v = 0.8 case 0 gives red 1, green about 0.59 and blue 0.8.
        get
        {
            const float low = 150f / 255f;
            float v = world.Random.Range(low, 1f);
            return world.Random.Range(0, 6) switch
            {
                0 => new EColor(1f, low, v),
                1 => new EColor(1f, v, low),
                2 => new EColor(low, 1f, v),
                3 => new EColor(low, v, 1f),
                4 => new EColor(v, 1f, low),
                _ => new EColor(v, low, 1f),
            };
        }
    }

    /// <summary>
    /// Rolls again at each read, so two reads may differ.
    /// </summary>
    public bool isSkinReward => world.Random.Value() > SkinOdds;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnEnable()
    {
        // Disposed first, so that enabling again cannot leave two handlers on the same event.
        _meta.Dispose();
        _grants.Dispose();
        _meta = world.Events.On<MetaFeaturesStarted>(_ => ShowBody(true));
        _grants = world.Events.On<RewardGranted>(OnRewardGranted);
    }

    protected override void OnDisable()
    {
        _meta.Dispose();
        _grants.Dispose();
    }

    protected override void OnStart()
    {
        if (gashaponPriceText != null) gashaponPriceText.text = "$" + CommonUnit.IntegerFormat(gashaponPrice);
        for (int i = 0; i < gashapons.Count; i++) gashapons[i].color = randomFreshColor;
        // The meta-game may have started before this machine did, in which case the event will not
        // tell it; hence the state is read here as well.
        ShowBody(MetaStart.Of(world).started);
        if (gashaponCavas != null) gashaponCavas.SetActive(false);
        MainManager.Instance?.RegisterPanelClose(UIPanel.Gashapon, CloseBtnOnclick);
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    private void ShowBody(bool on)
    {
        if (body != null && body.activeSelf != on) body.SetActive(on);
    }

    // ---- focus ---------------------------------------------------------------------------------------------

    public void Focus()
    {
        // Nothing changes if the panel slot is refused. Otherwise the player model, side bars,
        // gestures and world labels are switched off, to be brought back by Unfocused.
        if (!MainManager.TryOpenPanel(UIPanel.Gashapon)) return;
        gashaponCavas?.SetActive(true);
        PlayerController.Instance?.ModelDisplayEnable(false);
        MainManager.LeftRightBarDisplayEnable(false);
        MainManager.GestureDisplayEnable(false);
        MainManager.WorldUICameraEnable(false);
        gashaponCamera?.SetActive(true);
        Show(closeBtn, false);
        Show(startBtn, false);
        Show(handTip, false);
        // The buttons come 0.3 seconds after the camera switch, in unscaled time, so a slowed or
        // paused game clock does not hold them back.
        world.Scheduler.Add(this, 0.3f, static g => g.ShowButtons(), this, unscaled: true);
    }

    private void ShowButtons()
    {
        // Checked again after the delay, since the panel may have been closed or a draw begun in
        // the meantime.
        if (MainManager.curUIPanel != UIPanel.Gashapon || isDrawing || hasPrize) return;
        Show(closeBtn, true);
        Show(startBtn, true);
        Show(handTip, true);
    }

    public void CloseBtnOnclick()
    {
        // The player cannot leave during a draw or with a prize waiting, so a paid prize is not
        // dropped by closing.
        if (MainManager.curUIPanel != UIPanel.Gashapon || isDrawing || hasPrize) return;
        MainManager.TryClosePanel(UIPanel.Gashapon);
        Show(closeBtn, false);
        Show(startBtn, false);
        Show(handTip, false);
        gashaponCamera?.SetActive(false);
        AudioManager.PlayClickSound();
        // The camera goes back at once, but the player and the bars return only 0.3 seconds later.
        world.Scheduler.Add(this, 0.3f, static g => g.Unfocused(), this, unscaled: true);
    }

    private void Unfocused()
    {
        // If the machine was focused again within the delay, restoring the normal view would undo
        // that focus.
        if (MainManager.curUIPanel == UIPanel.Gashapon) return;
        PlayerController.Instance?.ModelDisplayEnable(true);
        MainManager.GestureDisplayEnable(true);
        MainManager.LeftRightBarDisplayEnable(true);
        MainManager.WorldUICameraEnable(true);
        gashaponCavas?.SetActive(false);
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    public void StartBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Gashapon || isDrawing || hasPrize) return;
        var wallet = AssetManager.Instance;
        // Tested against the shown amount to give the player a message; CostMoney below has the
        // final say, and if it refuses, nothing has changed yet.
        if (wallet == null || wallet.showMoneyCount < gashaponPrice)
        {
            Tip.ShowTip(TipType.NoEnoughMoney);
            return;
        }
        if (!wallet.CostMoney(gashaponPrice)) return;
        // Set before Draw, which picks the prize panel by this flag.
        isRedraw = false;
        Show(closeBtn, false);
        Show(startBtn, false);
        Show(handTip, false);
        Draw();
        // Marked as paid, which is what lets the daily capsule task advance.
        world.Events.Raise(new GashaponDrawn(true));
    }

    /// <summary>Decides a new prize (replacing one not claimed) and plays the machine's sequence to the panel.</summary>
    public void Draw()
    {
        // A new number for each draw, paid or free, makes any ad request from an earlier one out
        // of date.
        drawCount++;
        RewardStats.Of(world).gashaponDraws++;
        var pool = Skin.Instance?.gashaponSkinPool;
        // A winning roll still gives money when the skin pool is missing or empty, so a draw
        // always ends with a prize.
        bool skin = world.Random.Value() > SkinOdds && pool is { Count: > 0 };
        if (skin)
        {
            rewardType = RewardType.Skin;
            rewardSkinID = pool![world.Random.Range(0, pool.Count)];
        }
        else
        {
            rewardType = RewardType.Money;
            rewardMoneyCount = world.Random.Range(MinMoneyPrize, MaxMoneyPrize);
        }
        // The prize is fixed before the animation starts; what follows only reveals it.
        hasPrize = true;
        ShowPrize();
        Show(firstPanel, !isRedraw);
        Show(redrawPanel, isRedraw);
        // Rolled once and stored, so that the rolling capsule and the two halves on screen have
        // the same colour.
        playerGashaponColor = randomFreshColor;
        if (gashaponDownImg != null) gashaponDownImg.color = playerGashaponColor;
        if (gashaponUpImg != null) gashaponUpImg.color = playerGashaponColor;
        if (playerGashaponRenderer != null) playerGashaponRenderer.color = playerGashaponColor;
        // Two sequences at once would move the same objects and both write isDrawing.
        _sequence.Stop();
        _sequence = this.StartRoutine(Sequence());
    }

    private void ShowPrize()
    {
        bool skin = rewardType == RewardType.Skin;
        if (rewardSkinImg != null) rewardSkinImg.sprite = skin ? Skin.GetSkinSprite(rewardSkinID) : s_moneySprite;
        // The owned label reflects the moment of the draw; the claim checks ownership again.
        Show(rewardSkinOwnedText, skin && Skin.IsSkinUnlock(rewardSkinID));
        if (rewardMoneyText != null)
        {
            rewardMoneyText.text = skin ? SkinTable.DisplayName(rewardSkinID) : "+$" + CommonUnit.IntegerFormat(rewardMoneyCount);
        }
    }

    private static readonly Sprite s_moneySprite = new()
    {
        name = "MoneyPrize",
        color = EColor.FromHex("#6DCB6A"),
        gradientTo = EColor.FromHex("#3E9E46"),
        shape = ImageShape.Ellipse,
        outlineColor = EColor.white,
        outlineWidth = 6f,
        icon = UiIcon.Cash,
        iconScale = 0.6f,
    };

    /// <summary>
    /// Lasts about 5 seconds: 0.3 for the knob, 2 of churning, 1 for the roll, 1 for the opening,
    /// 0.2 for the light and 0.5 for the panel. Some waits use real time and some the game clock,
    /// so the total changes if the game is slowed.
    /// </summary>
    private IEnumerator<Wait> Sequence()
    {
        isDrawing = true;
        AudioManager.PlayGashaponButtonSound();
        // Ends a turn still under way, such as the one-second return from the previous draw.
        gashaponButton?.DOKill();
        gashaponButton?.DOLocalRotate(new Vector3(0f, 0f, 90f), 0.3f).SetEase(Ease.Linear);
        yield return Wait.Seconds(0.3f);
        DeviceEnable(true);
        AudioManager.PlayGashaponSound();
        yield return Wait.RealSeconds(2.0f);
        AudioManager.PlayGashaponRollSound();
        if (playerGashapon != null)
        {
            playerGashapon.gameObject.SetActive(true);
            playerGashapon.DOKill();
            // Put back at its starting point first, as the move below is relative to where the
            // capsule stands.
            playerGashapon.localPosition = palyerGashaponPoint?.localPosition ?? Vector3.Zero;
            playerGashapon.DOLocalMove(playerGashapon.localPosition + new Vector3(0f, -0.25f, 0.7f), 0.9f).SetEase(Ease.OutBounce);
        }
        DeviceEnable(false);
        gashaponButton?.DOLocalRotate(Vector3.Zero, 1f).SetEase(Ease.Linear);
        yield return Wait.RealSeconds(1f);
        // The capsule picture on the canvas takes over here, and the one in the world is hidden
        // and put back for the next draw.
        if (gashaponImg != null)
        {
            gashaponImg.gameObject.SetActive(true);
            gashaponImg.localScale = Vector3.One;
            // The two halves part: the capsule opens.
            gashaponUpImg?.transform.DOLocalMoveY(120f, 0.5f).SetUpdate(true);
            gashaponDownImg?.transform.DOLocalMoveY(-120f, 0.5f).SetUpdate(true);
        }
        if (playerGashapon != null)
        {
            playerGashapon.DOKill();
            playerGashapon.gameObject.SetActive(false);
            playerGashapon.localPosition = palyerGashaponPoint?.localPosition ?? Vector3.Zero;
        }
        yield return Wait.RealSeconds(1f);
        AudioManager.PlayGashaponRewardSound();
        // Grows from the zero scale that HidePrizePanel leaves behind.
        lightImg?.DOScale(Vector3.One, 0.5f);
        yield return Wait.RealSeconds(0.2f);
        panelBG?.SetActive(true);
        if (gashaponPanel != null)
        {
            gashaponPanel.DOKill();
            gashaponPanel.DOScale(new Vector3(Config.UIScale_L), 0.5f);
            yield return Wait.Seconds(0.5f);
        }
        if (gashaponImg != null)
        {
            gashaponImg.gameObject.SetActive(false);
            // The halves return to 40 above and below the centre, ready to part to 120 again at
            // the next draw.
            if (gashaponUpImg != null) gashaponUpImg.transform.localPosition = new Vector3(0f, 40f, 0f);
            if (gashaponDownImg != null) gashaponDownImg.transform.localPosition = new Vector3(0f, -40f, 0f);
        }
        // The panel is already visible before this, but claim and redraw presses are ignored until
        // the flag clears.
        isDrawing = false;
    }

    /// <summary>The machine's inner capsules churn fast while it runs, slowly otherwise.</summary>
    public void DeviceEnable(bool enable)
    {
        // The fast speed also lies above 1, the threshold from which GashaponDevice adds its
        // jiggle.
        if (gashaponDevice != null) gashaponDevice.speed = enable ? 1.5f : 0.1f;
    }

    /// <summary>Claims the prize shown: money, a new skin, or a second copy of a skin paid as its price. A
    /// prize is paid once; a second press (or one with no prize) does nothing.</summary>
    public void AcquireBtnOnclick()
    {
        if (!hasPrize || isDrawing) return;
        // Cleared before anything is paid, so a second press stops at the check above.
        hasPrize = false;
        HidePrizePanel();
        var wallet = AssetManager.Instance;
        if (rewardType == RewardType.Skin)
        {
            // Asked at the claim, not at the draw, so a skin unlocked in between is paid as money.
            if (Skin.IsSkinUnlock(rewardSkinID))
            {
                int price = Skin.GetSkinPrice(rewardSkinID);
                wallet?.GetMoneyAni(price);
                wallet?.GetMoneyTextAni(price);
                Tip.ShowTip(TipType.Owned);
            }
            else
            {
                Skin.Instance?.UnlockSkin(rewardSkinID);
            }
        }
        else
        {
            wallet?.GetMoneyAni(rewardMoneyCount);
            wallet?.GetMoneyTextAni(rewardMoneyCount);
        }
        // The machine's panel stays open, so the player can draw again or leave.
        Show(closeBtn, true);
        Show(startBtn, true);
        Show(handTip, true);
        AudioManager.PlayClickSound();
    }

    public void RedrawBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (!hasPrize || isDrawing) return;
        // The draw number travels with the request. If an ad is asked for at draw 7 and a paid
        // draw 8 follows, the grant for 7 no longer matches and is ignored.
        AdsManager.Instance?.ShowRewardedAd(RewardADType.GashaponRedraw, drawCount);
    }

    private void OnRewardGranted(RewardGranted e)
    {
        // Only the prize the ad was asked for may be replaced: a stale grant after a claim draws nothing.
        if (e.type != RewardADType.GashaponRedraw || !hasPrize || isDrawing || e.selection != drawCount) return;
        Redraw();
    }

    /// <summary>A free draw that replaces the unclaimed prize; no money is taken.</summary>
    public void Redraw()
    {
        // Must precede Draw, which otherwise would show the panel for a first draw.
        isRedraw = true;
        RewardStats.Of(world).gashaponRedraws++;
        // Returns the panel and light to zero scale, so that the new sequence can grow them again.
        HidePrizePanel();
        Draw();
        // Raised as unpaid, so the daily capsule task does not count it.
        world.Events.Raise(new GashaponDrawn(false));
    }

    private void HidePrizePanel()
    {
        panelBG?.SetActive(false);
        // The tween is stopped before the scale is reset; one still running would go on enlarging
        // the light.
        if (lightImg != null) { lightImg.DOKill(); lightImg.localScale = Vector3.Zero; }
        if (gashaponPanel != null) { gashaponPanel.DOKill(); gashaponPanel.localScale = Vector3.Zero; }
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}

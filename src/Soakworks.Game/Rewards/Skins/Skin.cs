using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Hud;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>
/// The skin shop: ownership and the worn skin (shared by both maps), the panel with a row of skin buttons, a
/// turnable preview and the one action the selected skin offers (buy, unlock by ad, the capsule note, wear,
/// or "Using"). The player wears the worn skin from the start of every map.
/// </summary>
public sealed class Skin : Component
{
    public static Skin? Instance => World.Current?.Instances.Get<Skin>();

    public int selectSkinNum;
    public SkinID selectSkinID;
    public SkinBtn? selectSkinBtn;
    public SkinData skinData = SkinData.Fresh();

    /// <summary>The capsule machine's skins, in button order (those whose table entry is capsule-only).</summary>
    public readonly List<SkinID> gashaponSkinPool = new();

    public GameObject? canvas;
    public GameObject? panelBG;
    public Transform? skinPanel;
    public Transform? skinWindow;
    public ScrollRect? skinBtnSrollRect;
    public Slider? skinSlider;
    public readonly List<SkinBtn> skinBtnList = new();
    public GameObject? useBtn;
    public GameObject? ADUnlockBtns;
    public GameObject? buyBtn;
    public LocalizedText? getText;
    public Text? ADBuyPriceText;
    public Text? buyPriceText;
    public Text? skinNameText;

    /// <summary>The preview model now shown, under <see cref="skinModelParent"/>.</summary>
    public GameObject? curSkinModel;
    public Transform? skinModelParent;

    /// <summary>The preview's turning and its camera (on while the panel is open).</summary>
    public SkinRawImg? skinRawImg;

    private EventSubscription _grants;
    private bool _sliderDriving;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        InitData();
    }

    protected override void OnEnable()
    {
        _grants.Dispose();
        _grants = world.Events.On<RewardGranted>(OnRewardGranted);
    }

    protected override void OnDisable() => _grants.Dispose();

    protected override void OnStart()
    {
        UpdateSelectSkin(skinData.worn);
        WearOnPlayer(skinData.worn);
        gashaponSkinPool.Clear();
        for (int i = 0; i < skinBtnList.Count; i++)
            if (SkinTable.UnlockTypeOf(skinBtnList[i].skinID) == SkinUnlockType.Gashapon) gashaponSkinPool.Add(skinBtnList[i].skinID);
        if (skinBtnList.Count == 0)
            foreach (var id in SkinTable.All)
                if (SkinTable.UnlockTypeOf(id) == SkinUnlockType.Gashapon) gashaponSkinPool.Add(id);
        MainManager.Instance?.RegisterPanelClose(UIPanel.Skin, CloseBtnOnclick);
        MainScreen.Instance?.ShowFeatureButton("SkinBtn", static () =>
        {
            AudioManager.PlayClickSound();
            Instance?.ShowSkinPanel();
        });
        if (canvas != null && MainManager.curUIPanel != UIPanel.Skin) canvas.SetActive(false);
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    // ---- the record ----------------------------------------------------------------------------------------

    /// <summary>Reads the shared record. First run: Default owned and worn, saved with the marker. A skin this
    /// version knows but the record lacks (an older save) is added as not owned; entries of skins it does not know
    /// are kept. A damaged record reads as Default owned and worn (its text is kept beside it).</summary>
    public void InitData()
    {
        var store = SceneData.Store;
        if (store.HasKey(SaveKeys.Global.Skin))
        {
            var loaded = RecordStore.Load(store, SaveKeys.Global.skinData, RewardRecords.Default.SkinData, SkinData.Fresh);
            skinData = new SkinData();
            SkinData.Clone(loaded, skinData);
            foreach (var id in SkinTable.All) skinData.unlockStateDic.TryAdd(id.ToString(), id == SkinID.Default);
            skinData.unlockStateDic[nameof(SkinID.Default)] = true;
        }
        else
        {
            skinData = SkinData.Fresh();
            SaveSkinData();
            store.SetString(SaveKeys.Global.Skin, "Skin");
        }
    }

    public void SaveSkinData() => RecordStore.Save(SceneData.Store, SaveKeys.Global.skinData, skinData, RewardRecords.Default.SkinData);

    public static bool IsSkinUnlock(SkinID id) => Instance?.skinData.IsOwned(id) ?? id == SkinID.Default;

    /// <summary>The skins owned on this device (the live record, else the saved one), Default included.</summary>
    public static int OwnedCount()
    {
        var data = Instance?.skinData;
        if (data == null && World.Current != null && SceneData.Store.HasKey(SaveKeys.Global.skinData))
            data = RecordStore.Load(SceneData.Store, SaveKeys.Global.skinData, RewardRecords.Default.SkinData, SkinData.Fresh);
        if (data == null) return 1;
        int n = 0;
        foreach (var id in SkinTable.All)
            if (data.IsOwned(id)) n++;
        return n;
    }

    public static int GetSkinPrice(SkinID id) => SkinTable.PriceOf(id);

    /// <summary>The skin's picture: a person icon in the skin's colour.</summary>
    public static Sprite GetSkinSprite(SkinID id) => SkinSprites.Of(id);

    /// <summary>Marks <paramref name="unlockSkinID"/> owned, saves, and shows the item window.</summary>
    public void UnlockSkin(SkinID unlockSkinID)
    {
        skinData.unlockStateDic[unlockSkinID.ToString()] = true;
        SaveSkinData();
        ShowGetSkinWindow(unlockSkinID);
        UpdateSkinWindow();
        UpdateSkinBtn();
    }

    // ---- selection -----------------------------------------------------------------------------------------

    public void UpdateSelectSkin(SkinBtn btn)
    {
        int i = skinBtnList.IndexOf(btn);
        if (i < 0) return;
        Select(i, btn.skinID);
    }

    /// <summary>By position: −1 wraps to the last button, one past the end to the first.</summary>
    public void UpdateSelectSkin(int num)
    {
        int n = Math.Max(1, skinBtnList.Count);
        int i = ((num % n) + n) % n;
        Select(i, skinBtnList.Count > 0 ? skinBtnList[i].skinID : SkinTable.All[Math.Min(i, SkinTable.All.Length - 1)]);
    }

    public void UpdateSelectSkin(SkinID id)
    {
        int i = 0;
        for (int k = 0; k < skinBtnList.Count; k++)
            if (skinBtnList[k].skinID == id) { i = k; break; }
        Select(i, skinBtnList.Count > 0 ? skinBtnList[i].skinID : id);
    }

    private void Select(int num, SkinID id)
    {
        selectSkinNum = num;
        selectSkinID = id;
        selectSkinBtn = num < skinBtnList.Count ? skinBtnList[num] : null;
        UpdateSkinBtn();
        UpdateSkinWindow();
        UpdateSkinModel();
    }

    public void UpdateSkinBtn()
    {
        for (int i = 0; i < skinBtnList.Count; i++)
        {
            var b = skinBtnList[i];
            b.UpdateBtn(skinData.IsOwned(b.skinID), b == selectSkinBtn, b.skinID == skinData.worn);
        }
    }

    /// <summary>The one action of the selected skin. The ad group holds only the ad button: an ad skin is never
    /// sold for its listed price.</summary>
    public void UpdateSkinWindow()
    {
        bool owned = skinData.IsOwned(selectSkinID);
        bool worn = owned && skinData.worn == selectSkinID;
        var type = SkinTable.UnlockTypeOf(selectSkinID);
        int price = SkinTable.PriceOf(selectSkinID);
        Show(useBtn, owned && !worn);
        Show(buyBtn, !owned && type == SkinUnlockType.Buy);
        Show(ADUnlockBtns, !owned && type == SkinUnlockType.AD);
        bool note = worn || (!owned && type == SkinUnlockType.Gashapon);
        Show(getText?.gameObject, note);
        if (note) getText?.Set(worn ? "Using" : "StrSkinGetMethodGashapon");
        if (buyPriceText != null) buyPriceText.text = CommonUnit.IntegerFormat(price);
        if (ADBuyPriceText != null) ADBuyPriceText.text = CommonUnit.IntegerFormat(price);
        if (skinNameText != null) skinNameText.text = SkinTable.DisplayName(selectSkinID);
    }

    public void UpdateSkinModel()
    {
        if (skinModelParent == null) return;
        if (curSkinModel != null) GameObject.Destroy(curSkinModel);
        curSkinModel = SkinModels.TemplateOf(selectSkinID).Create(skinModelParent);
        curSkinModel.transform.localPosition = Vector3.Zero;
        curSkinModel.transform.localRotation = Quaternion.Identity;
    }

    public void ShowGetSkinWindow(SkinID id)
    {
        AudioManager.PlayRewardSound();
        Tip.ShowGetItemWindow(GetSkinSprite(id));
    }

    // ---- buttons -------------------------------------------------------------------------------------------

    public void LeftBtnOnclick()
    {
        AudioManager.PlayClickSound();
        UpdateSelectSkin(selectSkinNum - 1);
        ScrollToSelection();
    }

    public void RightBtnOnClick()
    {
        AudioManager.PlayClickSound();
        UpdateSelectSkin(selectSkinNum + 1);
        ScrollToSelection();
    }

    private void ScrollToSelection()
    {
        if (skinBtnSrollRect == null || skinBtnList.Count < 2) return;
        skinBtnSrollRect.horizontalNormalizedPosition = selectSkinNum / (float)(skinBtnList.Count - 1);
    }

    public void BuyBtnOnlick()
    {
        AudioManager.PlayClickSound();
        if (skinData.IsOwned(selectSkinID) || SkinTable.UnlockTypeOf(selectSkinID) != SkinUnlockType.Buy) return;
        int price = SkinTable.PriceOf(selectSkinID);
        var wallet = AssetManager.Instance;
        if (wallet == null || wallet.showMoneyCount < price)
        {
            Tip.ShowTip(TipType.NoEnoughMoney);
            return;
        }
        if (!wallet.CostMoney(price)) return;
        UnlockSelectSkin();
    }

    /// <summary>Asks for the ad with the selected skin carried along, so the grant unlocks that skin.</summary>
    public void ADUnlockBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (skinData.IsOwned(selectSkinID) || SkinTable.UnlockTypeOf(selectSkinID) != SkinUnlockType.AD) return;
        AdsManager.Instance?.ShowRewardedAd(RewardADType.UnlockSkin, (int)selectSkinID);
    }

    private void OnRewardGranted(RewardGranted e)
    {
        if (e.type != RewardADType.UnlockSkin) return;
        var id = (SkinID)e.selection;
        if (!Enum.IsDefined(id) || skinData.IsOwned(id)) return;
        UnlockSkin(id);
    }

    /// <summary>The selected skin becomes owned (not worn).</summary>
    public void UnlockSelectSkin() => UnlockSkin(selectSkinID);

    public void UsingBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (!skinData.IsOwned(selectSkinID)) return;
        skinData.usingSkinID = (int)selectSkinID;
        SaveSkinData();
        UpdateSkinWindow();
        UpdateSkinBtn();
        WearOnPlayer(selectSkinID);
    }

    private static void WearOnPlayer(SkinID id) => PlayerController.Instance?.UpdateSkinModel(SkinModels.TemplateOf(id));

    public void OnSkinBtnScrollViewValueChanged()
    {
        if (_sliderDriving || skinSlider == null || skinBtnSrollRect == null) return;
        skinSlider.SetValueWithoutNotify(Math.Clamp(skinBtnSrollRect.horizontalNormalizedPosition, 0f, 1f));
    }

    public void OnSkinSliderValueChanged()
    {
        if (skinSlider == null || skinBtnSrollRect == null) return;
        _sliderDriving = true;
        skinBtnSrollRect.horizontalNormalizedPosition = skinSlider.value;
        _sliderDriving = false;
    }

    // ---- the panel -----------------------------------------------------------------------------------------

    public void ShowSkinPanel()
    {
        if (!MainManager.TryOpenPanel(UIPanel.Skin)) return;
        MainManager.LeftRightBarDisplayEnable(false);
        canvas?.SetActive(true);
        panelBG?.SetActive(true);
        skinRawImg?.SetPreviewOn(true);
        if (skinPanel != null)
        {
            skinBtnSrollRect?.gameObject.SetActive(false);
            skinPanel.DOKill();
            skinPanel.DOScale(Vector3.One, CommonUnit.UIAniDur).SetUpdate(true).OnComplete(static s => s.skinBtnSrollRect?.gameObject.SetActive(true), this);
        }
        if (skinWindow != null) PanelAnimation.Open(skinWindow, smallWindow: true);
        UpdateSkinWindow();
        UpdateSkinBtn();
    }

    public void CloseBtnOnclick()
    {
        if (MainManager.curUIPanel != UIPanel.Skin) return;
        AudioManager.PlayClickSound();
        HideSkinPanel();
    }

    public void HideSkinPanel()
    {
        MainManager.LeftRightBarDisplayEnable(true);
        panelBG?.SetActive(false);
        skinBtnSrollRect?.gameObject.SetActive(false);
        skinRawImg?.SetPreviewOn(false);
        if (skinWindow != null) PanelAnimation.Close(skinWindow);
        if (skinPanel != null) PanelAnimation.Close(skinPanel, static s => s.Closed(), this);
        else Closed();
    }

    private void Closed()
    {
        canvas?.SetActive(false);
        MainManager.TryClosePanel(UIPanel.Skin);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}

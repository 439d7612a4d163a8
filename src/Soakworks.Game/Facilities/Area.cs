using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.UI;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// A region of the map that starts locked behind an unlock ring with its price. Paying the price shows its
/// content, rescans the path graph and shows the rings of the areas waiting behind it. An area with a locked
/// predecessor stays completely hidden until the predecessor opens.
/// </summary>
public sealed class Area : Component, IUnlockPayee
{
    public AreaType areaType;
    public AreaData areaData = new() { areaState = AreaState.Lock, needMoney = 0 };
    public int areaNum;
    public int unlockPrice;
    public Color unlockRingInsideColor = new(0f, 1f, 1f, 1f);
    public Color unlockRingOutsideColor = new(1f, 1f, 1f, 1f);

    /// <summary>Run when this area unlocks: the areas that name this one as predecessor show their rings.</summary>
    public readonly List<Action> areaDisplayAction = new();

    public GameObject? unlockModel;
    public GameObject? mainModel;
    public MeshRenderer? unlockRing;
    public Area? preArea;
    public GameObject? fixedUnlockModel;
    public Text? needMoneyText;
    public Text[] otherUnlockText = [];

    /// <summary>The 0.1 s step timer of a payment in progress.</summary>
    public CallHandle pushMoneyTween;

    private Action? _showLockModel;
    private string? _preAreaName;
    private MapRoot? _map;

    /// <summary>The per-map save key, e.g. Floor2.</summary>
    public string saveKey => SaveKeys.Map.Area(areaType, areaNum);

    /// <summary>A payment into this area is stepping.</summary>
    public bool isPaying => pushMoneyTween.isPending;

    private Action showLockModelAction => _showLockModel ??= ShowLockModel;

    /// <summary>Creation step: the saved state, or locked at the full price.</summary>
    protected override void OnCreate()
    {
        if (preArea == null && _preAreaName != null) preArea = _map?.GetArea(_preAreaName)?.GetComponent<Area>();
        var key = saveKey;
        var values = SceneData.HasKey(key)
            ? SceneData.GetRecord(key, FacilityRecords.Default.AreaData, NewAreaData, ClampAreaData)
            : NewAreaData();
        // The record object is the data asset; both of its values are set here, so the asset's own never count.
        var record = DataAssets.Load(world, DataAssets.Area(areaType, areaNum), FacilityRecords.Default.AreaData, static () => new AreaData());
        record.areaState = values.areaState;
        record.needMoney = values.needMoney;
        areaData = record;
    }

    /// <summary>Coming into play: hidden behind a locked predecessor, open, or showing its ring.</summary>
    protected override void OnStart()
    {
        Show();
        ExitUnlockRing();
    }

    private AreaData NewAreaData() => new() { areaState = AreaState.Lock, needMoney = Math.Max(0, unlockPrice) };

    private void ClampAreaData(AreaData data)
    {
        string? changed = null;
        if (!Enum.IsDefined(data.areaState))
        {
            if (data.areaState != (AreaState)FacilityData.Unset) changed = $"areaState {(int)data.areaState}";
            data.areaState = AreaState.Lock;
        }
        if (data.needMoney == FacilityData.Unset) data.needMoney = Math.Max(0, unlockPrice);
        int need = UnlockPayment.ClampDue(data.needMoney, unlockPrice, data.areaState == AreaState.Lock);
        if (need != data.needMoney) changed = (changed == null ? "" : changed + ", ") + $"needMoney {data.needMoney}";
        data.needMoney = need;
        if (changed != null)
            Log.Warning($"Saved record '{SceneData.StoredKey(saveKey)}' was out of range ({changed}); it loads with those values brought into range.");
    }

    private void Show()
    {
        if (preArea != null && preArea.areaData.areaState == AreaState.Lock)
        {
            SetActive(unlockModel, false);
            SetActive(fixedUnlockModel, false);
            SetActive(mainModel, false);
            if (!preArea.areaDisplayAction.Contains(showLockModelAction)) preArea.areaDisplayAction.Add(showLockModelAction);
            return;
        }
        switch (areaData.areaState)
        {
            case AreaState.Unlock:
                SetActive(mainModel, true);
                DestroyLockLook();
                break;
            case AreaState.Lock:
                SetActive(unlockModel, true);
                SetActive(fixedUnlockModel, true);
                SetActive(mainModel, false);
                UpdateNeedMoneyText();
                break;
        }
    }

    public void EnterUnlockRing() => SetRingColor(unlockRingInsideColor);

    public void ExitUnlockRing() => SetRingColor(unlockRingOutsideColor);

    private void SetRingColor(Color color)
    {
        if (IsAlive(unlockRing)) RingLook.Paint(unlockRing!, color);
        if (IsAlive(needMoneyText)) LabelLook.Paint(needMoneyText!, color);
        for (int i = 0; i < otherUnlockText.Length; i++)
            if (IsAlive(otherUnlockText[i])) LabelLook.Paint(otherUnlockText[i], color);
    }

    /// <summary>Starts paying the price still due from the displayed balance, one step every 0.1 s; walking away
    /// neither stops nor pauses it.</summary>
    public void StartUnlock()
    {
        var wallet = AssetManager.Instance;
        if (wallet == null || wallet.showMoneyCount <= 0 || areaData.areaState != AreaState.Lock) return;
        // Stopping on the ring again while a payment steps joins it: the steps stay a fifth of the price the
        // payment started with, rather than a fifth of what is left.
        if (isPaying)
        {
            UnlockPayment.Rejoin(CharacterState.UnlockArea);
            return;
        }
        UnlockPayment.Begin(wallet, CharacterState.UnlockArea, areaData.needMoney);
        PushMoney();
    }

    /// <summary>One step of the payment.</summary>
    public void PushMoney()
    {
        if (UnlockPayment.Push(this)) pushMoneyTween = world.Scheduler.Add(this, UnlockPayment.StepInterval, s_pushMoney, this);
    }

    private static readonly Action<Area> s_pushMoney = static a => a.PushMoney();

    /// <summary>Stops a payment in progress: what was paid is committed and saved with the remaining price.</summary>
    public void StopUnlock()
    {
        pushMoneyTween.Cancel();
        UnlockPayment.Stop(this);
    }

    int IUnlockPayee.needMoney
    {
        get => areaData.needMoney;
        set => areaData.needMoney = value;
    }

    void IUnlockPayee.SavePaymentRecord() => SaveAreaData();

    /// <summary>Opens the area: its content shows, the lock look goes, the path graph is rescanned and the
    /// areas waiting behind this one show their rings.</summary>
    public void Unlock()
    {
        if (areaData.areaState == AreaState.Unlock) return;
        areaData.areaState = AreaState.Unlock;
        SaveAreaData();
        SetActive(mainModel, true);
        DestroyLockLook();
        FacilityShell.RescanPathGraph();
        FacilityShell.PlayUnlockSound();
        for (int i = 0; i < areaDisplayAction.Count; i++) areaDisplayAction[i]();
        preArea?.areaDisplayAction.Remove(showLockModelAction);
        world.Events.Raise(new AreaUnlocked(this));
    }

    /// <summary>Names the predecessor by its area name in the map; it is looked up when the area is created
    /// (the predecessor may be built after this one).</summary>
    public void SetPredecessor(string areaName, MapRoot? map)
    {
        _preAreaName = areaName;
        _map = map;
    }

    public void SaveAreaData() => SceneData.SetRecord(saveKey, areaData, FacilityRecords.Default.AreaData);

    /// <summary>The predecessor opened: the ring shows with the price, and the locked floor with it.</summary>
    public void ShowLockModel()
    {
        SetActive(unlockModel, true);
        SetActive(fixedUnlockModel, true);
        UpdateNeedMoneyText();
    }

    public void UpdateNeedMoneyText()
    {
        if (IsAlive(needMoneyText)) needMoneyText!.text = "$" + CommonUnit.IntegerFormat(areaData.needMoney);
    }

    private void DestroyLockLook()
    {
        if (unlockModel != null) GameObject.Destroy(unlockModel);
        if (fixedUnlockModel != null) GameObject.Destroy(fixedUnlockModel);
        unlockModel = null;
        fixedUnlockModel = null;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed) go.SetActive(active);
    }

    private static bool IsAlive(Component? c) => c != null && !c.destroyed && !c.gameObject.destroyed;
}

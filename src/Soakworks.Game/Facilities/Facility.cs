using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Economy;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// One customer-serving installation: its build state (locked, waiting for supplies, open), the unlock payment,
/// supply delivery, the customer points and the routine that asks for customers, and (in the money part of this
/// class) the money slots. The kinds override the coming-into-play step, <see cref="CustomerUse"/> and
/// <see cref="CustomerStop"/>, calling the base first.
/// </summary>
public partial class Facility : Component, IUnlockPayee
{
    /// <summary>Name of the pending delayed call that fetches the next customer.</summary>
    public const string GetCustomerCallName = nameof(GetCustomer);

    // ---- settings (scene content; the code never writes them) ----

    public FacilityType facilityType;
    public AreaUnlockType unlockType;
    public int facilityNum;
    public int unlockPrice;
    public int usePrice;
    public int requestStuffCount;
    public Gender gender;
    public float turnDur = 0.3f;
    public Color unlockRingInsideColor = new(0f, 1f, 0f, 1f);
    public Color unlockRingOutsideColor = new(1f, 1f, 1f, 1f);
    public GameObject? unlockModel;
    public GameObject? mainModel;
    public GameObject? prepareModel;
    public GameObject? completeModel;
    public GameObject? pushPoint;
    public List<GameObject> customerPointList = new();
    public List<GameObject> customerUsePoints = new();
    public BoxCollider? facilityCollider;
    public MeshRenderer? unlockRing;
    public Text? needStuffText;
    public Text? needMoneyText;

    // ---- state ----

    public FacilityData facilityData = new() { facilityState = AreaState.Lock, needStuff = 0, needMoney = 0 };

    /// <summary>No saved record existed at creation.</summary>
    public bool isFirst;

    /// <summary>The free customer points.</summary>
    public readonly List<GameObject> idleCustomerPointList = new();

    /// <summary>Customers sent for and not yet finished.</summary>
    public readonly List<Customer> customerList = new();

    /// <summary>Tutorial notification (step, child), set only while the tutorial runs.</summary>
    public Action<int, int>? noviceAction;

    private CallHandle _payTimer;
    private RoutineHandle _customerRoutine;
    private RoutineHandle _appear;
    private Vector3 _normalScale = Vector3.One;
    private bool _subscribed;

    /// <summary>The facility takes supplies before every use.</summary>
    public bool isNeedPrepare => prepareModel != null;

    /// <summary>The per-map save key, e.g. Spa3.</summary>
    public string saveKey => SaveKeys.Map.Facility(facilityType, facilityNum);

    /// <summary>Base money slots of the kind.</summary>
    public int baseMoneyObjCount => CommonUnit.faclityMaxMoneyObjCount.TryGetValue(facilityType, out var n) ? n : 0;

    /// <summary>A payment into this facility is stepping.</summary>
    public bool isPaying => _payTimer.isPending;

    // ---- creation and start ----

    /// <summary>Creation step: reads the saved record (or makes the first one).</summary>
    protected override void OnCreate()
    {
        _normalScale = transform.localScale;
        LoadFacilityData();
        FacilityManager.Instance?.Register(this);
    }

    /// <summary>Coming into play: customer points, money slots, the look of the state, labels, delivery list.</summary>
    protected override void OnStart()
    {
        idleCustomerPointList.Clear();
        for (int i = 0; i < customerPointList.Count; i++) idleCustomerPointList.Add(customerPointList[i]);
        moneyObjs = new MoneyObj?[2 * baseMoneyObjCount];
        InitValue();
        Init();
        UpdateNeedStuffText();
        UpdateNeedMoneyText();
        if (isNeedPrepare && CharacterManager.Instance is { } characters && !characters.stuffFacilityList.Contains(this))
            characters.stuffFacilityList.Add(this);
        ExitUnlockRing();
    }

    protected override void OnDestroy()
    {
        CharacterManager.Instance?.stuffFacilityList.Remove(this);
        FacilityManager.Instance?.Unregister(this);
    }

    /// <summary>Brings the look in line with the state; restores saved money stacks; starts the customer routine of open facilities.</summary>
    public virtual void Init()
    {
        if (!isFirst) RestoreMoney();
        if (unlockType == AreaUnlockType.Fixed)
        {
            StartCustomerRoutine();
            Subscribe();
            return;
        }
        switch (facilityData.facilityState)
        {
            case AreaState.Wait:
                Subscribe();
                SetActive(mainModel, true);
                DestroyUnlockModel();
                ShowPrepareLook(true);
                break;
            case AreaState.Unlock:
                Subscribe();
                SetActive(mainModel, true);
                DestroyUnlockModel();
                ShowPrepareLook(false);
                StartCustomerRoutine();
                break;
            default:
                SetActive(mainModel, false);
                SetActive(unlockModel, true);
                break;
        }
    }

    // ---- the saved record ----

    /// <summary>The record object comes from the data asset; its four fields are always overwritten, from the
    /// save or with the first record's values, so the asset's own values never count.</summary>
    private void LoadFacilityData()
    {
        var key = saveKey;
        FacilityData values;
        if (SceneData.HasKey(key))
        {
            isFirst = false;
            values = SceneData.GetRecord(key, FacilityRecords.Default.FacilityData, NewFacilityData, ClampFacilityData);
        }
        else
        {
            isFirst = true;
            values = NewFacilityData();
        }
        var record = DataAssets.Load(world, DataAssets.Facility(facilityType, facilityNum), FacilityRecords.Default.FacilityData, static () => new FacilityData());
        record.facilityState = values.facilityState;
        record.needStuff = values.needStuff;
        record.needMoney = values.needMoney;
        record.moneyObjStates = values.moneyObjStates;
        facilityData = record;
    }

    /// <summary>The record of a facility seen for the first time.</summary>
    private FacilityData NewFacilityData()
    {
        var data = new FacilityData
        {
            facilityState = InitialState(),
            needStuff = Math.Max(0, requestStuffCount),
            needMoney = Math.Max(0, unlockPrice),
        };
        for (int i = 0; i < 2 * baseMoneyObjCount; i++) data.moneyObjStates.Add(false);
        return data;
    }

    private AreaState InitialState() => unlockType switch
    {
        AreaUnlockType.Fixed => AreaState.Unlock,
        AreaUnlockType.DefaultBuild => isNeedPrepare ? AreaState.Wait : AreaState.Unlock,
        _ => AreaState.Lock,
    };

    /// <summary>Brings a loaded record into range: a state the enumeration lacks, a need below zero or above
    /// the settings, a slot list of the wrong length. One warning names what changed.</summary>
    private void ClampFacilityData(FacilityData data)
    {
        string? changed = null;
        if (!Enum.IsDefined(data.facilityState))
        {
            if (data.facilityState != (AreaState)FacilityData.Unset) changed = Append(changed, $"facilityState {(int)data.facilityState}");
            data.facilityState = InitialState();
        }
        if (data.needStuff == FacilityData.Unset) data.needStuff = Math.Max(0, requestStuffCount);
        if (data.needMoney == FacilityData.Unset) data.needMoney = Math.Max(0, unlockPrice);
        // A facility without supplies can never leave Wait; a fixed one is always open.
        if (data.facilityState == AreaState.Wait && !isNeedPrepare)
        {
            changed = Append(changed, "facilityState Wait without supplies");
            data.facilityState = AreaState.Unlock;
        }
        if (data.facilityState == AreaState.Lock && unlockType == AreaUnlockType.Fixed)
        {
            changed = Append(changed, "facilityState Lock of a fixed facility");
            data.facilityState = AreaState.Unlock;
        }
        int needStuff = Math.Clamp(data.needStuff, 0, Math.Max(0, requestStuffCount));
        if (needStuff != data.needStuff) changed = Append(changed, $"needStuff {data.needStuff}");
        data.needStuff = needStuff;
        int needMoney = UnlockPayment.ClampDue(data.needMoney, unlockPrice, data.facilityState == AreaState.Lock);
        if (needMoney != data.needMoney) changed = Append(changed, $"needMoney {data.needMoney}");
        data.needMoney = needMoney;

        int slots = 2 * baseMoneyObjCount;
        var states = data.moneyObjStates;
        if (states.Count != slots) changed = Append(changed, $"{states.Count} money slots instead of {slots}");
        if (states.Count > slots) states.RemoveRange(slots, states.Count - slots);
        while (states.Count < slots) states.Add(false);
        // A slot without a place in the scene cannot hold a stack.
        for (int i = moneyObjPoints.Count; i < slots; i++)
        {
            if (!states[i]) continue;
            states[i] = false;
            changed = Append(changed, $"a stack in slot {i}, which has no place");
        }

        if (changed != null)
            Log.Warning($"Saved record '{SceneData.StoredKey(saveKey)}' was out of range ({changed}); it loads with those values brought into range.");

        static string Append(string? list, string item) => list == null ? item : list + ", " + item;
    }

    /// <summary>Writes the record under the facility's key.</summary>
    public void SaveFacilityData() => SceneData.SetRecord(saveKey, facilityData, FacilityRecords.Default.FacilityData);

    // ---- the unlock ring ----

    public void EnterUnlockRing() => SetRingColor(unlockRingInsideColor);

    public void ExitUnlockRing() => SetRingColor(unlockRingOutsideColor);

    private void SetRingColor(Color color)
    {
        if (IsAlive(unlockRing)) RingLook.Paint(unlockRing!, color);
        if (IsAlive(needMoneyText)) LabelLook.Paint(needMoneyText!, color);
    }

    /// <summary>The player entered the facility's zone: deliver supplies to a waiting facility, or start paying
    /// for a locked one when the player stands still.</summary>
    public void PlayerEnter()
    {
        EnterUnlockRing();
        var player = PlayerController.Instance;
        if (player == null) return;
        if (facilityData.facilityState == AreaState.Wait) PushStuff(player);
        else if (facilityData.facilityState == AreaState.Lock && player.characterState == CharacterState.Idle) StartUnlock();
    }

    // ---- the unlock payment ----

    /// <summary>Starts paying the price still due from the displayed balance, one step every 0.1 s.</summary>
    public void StartUnlock()
    {
        var wallet = AssetManager.Instance;
        if (wallet == null || wallet.showMoneyCount <= 0) return;
        if (facilityData.facilityState != AreaState.Lock || unlockType == AreaUnlockType.Fixed) return;
        // Entering the ring again while a payment steps restarts it instead of running two at once.
        _payTimer.Cancel();
        UnlockPayment.Begin(wallet, CharacterState.UnlockFacility, facilityData.needMoney);
        PushMoney();
    }

    /// <summary>One step of the payment.</summary>
    public void PushMoney()
    {
        if (UnlockPayment.Push(this)) _payTimer = world.Scheduler.Add(this, UnlockPayment.StepInterval, s_pushMoney, this);
    }

    private static readonly Action<Facility> s_pushMoney = static f => f.PushMoney();

    /// <summary>Ends a payment in progress (the player steered away): what was paid is committed and saved.</summary>
    public void StopUnlock()
    {
        _payTimer.Cancel();
        UnlockPayment.Stop(this);
    }

    int IUnlockPayee.needMoney
    {
        get => facilityData.needMoney;
        set => facilityData.needMoney = value;
    }

    void IUnlockPayee.SavePaymentRecord() => SaveFacilityData();

    /// <summary>Opens a locked facility: the lock look goes, the facility grows into place, and it waits for
    /// supplies or starts asking for customers.</summary>
    public virtual void Unlock()
    {
        // A second completion (another zone paying the same price) must not count the facility twice.
        if (facilityData.facilityState != AreaState.Lock) return;
        Subscribe();
        if (FacilityManager.Instance is { } registry) registry.totalUnitProfit += usePrice;
        DestroyUnlockModel();

        gameObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        if (facilityCollider != null) facilityCollider.enabled = false;
        _appear.Stop();
        _appear = world.Scheduler.StartRoutine(this, Appear());
        SetActive(mainModel, true);

        if (isNeedPrepare)
        {
            facilityData.facilityState = AreaState.Wait;
            ShowPrepareLook(true);
        }
        else
        {
            facilityData.facilityState = AreaState.Unlock;
            StartCustomerRoutine();
        }
        SaveFacilityData();
        FacilityShell.PlayUnlockSound();
        noviceAction?.Invoke(5, facilityNum);
        world.Events.Raise(new FacilityUnlocked(this));
    }

    /// <summary>Grows from nothing to its normal scale in 0.1 s of game time; then its zone works again and
    /// the path graph learns the new obstacle.</summary>
    private IEnumerator<Wait> Appear()
    {
        const float duration = 0.1f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return Wait.NextFrame;
            elapsed += world.Clock.deltaTime;
            transform.localScale = _normalScale * Math.Min(1f, elapsed / duration);
        }
        transform.localScale = _normalScale;
        if (facilityCollider == null) yield break;
        facilityCollider.enabled = true;
        FacilityShell.RescanPathGraph(facilityCollider);
    }

    // ---- supplies ----

    /// <summary>
    /// Takes supplies from the top of the character's hands, at most as many as still needed; each flies to
    /// <see cref="pushPoint"/> and goes back to the pool. A full delivery opens the facility for a customer.
    /// </summary>
    public virtual void PushStuff(Character character)
    {
        // Only a facility waiting for supplies takes them: a second waiter arriving after the first filled it
        // (or one sent to a locked facility) hands over nothing and asks for no extra customer.
        if (facilityData.facilityState != AreaState.Wait) return;
        var hand = character.handItemList;
        int n = hand.Count;
        if (n <= 0) return;
        bool enough = n >= facilityData.needStuff;
        int count = enough ? facilityData.needStuff : n;
        var target = pushPoint != null ? pushPoint.transform : transform;
        for (int k = 0; k < count; k++)
        {
            var item = hand[^1];
            hand.RemoveAt(hand.Count - 1);
            ItemFlight.Fly(item, target, 3f, CommonUnit.ItemFlyDur, returnToPool: true);
            facilityData.needStuff -= 1;
        }
        SaveFacilityData();
        if (enough)
        {
            facilityData.facilityState = AreaState.Unlock;
            SaveFacilityData();
            world.Scheduler.Add(this, CommonUnit.ItemFlyDur, s_suppliedFully, this, unscaled: true);
        }
        else
        {
            world.Scheduler.Add(this, CommonUnit.ItemFlyDur, s_suppliedPartly, this, unscaled: true);
        }
        character.UpdateCarryState();
        if (character is PlayerController) FacilityShell.PlayPushStuffSound();
    }

    private static readonly Action<Facility> s_suppliedFully = static f =>
    {
        f.ShowPrepareLook(false);
        f.DelayGetCustomer();
        f.noviceAction?.Invoke(2, f.facilityNum);
        f.UpdateNeedStuffText();
    };

    private static readonly Action<Facility> s_suppliedPartly = static f => f.UpdateNeedStuffText();

    /// <summary>Waits for supplies again (after every use): the count is reset and a character already standing
    /// in the zone is detected anew, so it delivers at once.</summary>
    public void OnPrepare()
    {
        facilityData.needStuff = Math.Max(0, requestStuffCount);
        facilityData.facilityState = AreaState.Wait;
        UpdateNeedStuffText();
        SaveFacilityData();
        ShowPrepareLook(true);
        if (facilityCollider != null)
        {
            facilityCollider.enabled = false;
            facilityCollider.enabled = true;
        }
    }

    /// <summary>Marks the facility supplied (a debug aid).</summary>
    public void OnComplete()
    {
        facilityData.facilityState = AreaState.Unlock;
        SaveFacilityData();
        ShowPrepareLook(false);
    }

    // ---- customers ----

    private void StartCustomerRoutine()
    {
        _customerRoutine.Stop();
        _customerRoutine = world.Scheduler.StartRoutine(this, CustomerRoutine());
    }

    /// <summary>One pass per free point, each after a random wait; the number of free points is read again
    /// before every pass, so points taken meanwhile end the loop sooner.</summary>
    private IEnumerator<Wait> CustomerRoutine()
    {
        yield return Wait.NextFrame;
        for (int i = 0; i < idleCustomerPointList.Count; i++)
        {
            yield return Wait.Seconds(RequestDelay());
            DelayGetCustomer();
        }
    }

    /// <summary>2–5 s for facilities that take supplies, 4–10 s for the others (scaled game time).</summary>
    private float RequestDelay() => isNeedPrepare ? world.Random.Range(2f, 5f) : world.Random.Range(4f, 10f);

    /// <summary>Fetches a customer after a random delay (a named call, so it can be cancelled by name).</summary>
    public void DelayGetCustomer() =>
        world.Scheduler.Invoke(this, GetCustomerCallName, RequestDelay(), s_getCustomer, this);

    private static readonly Action<Facility> s_getCustomer = static f => f.GetCustomer();

    /// <summary>Sends a customer of the facility's gender to a random free point.</summary>
    public void GetCustomer()
    {
        if (idleCustomerPointList.Count == 0) return;
        var customer = RequestCustomer();
        if (customer == null) return;
        int pick = world.Random.Range(0, idleCustomerPointList.Count);
        var point = idleCustomerPointList[pick];
        idleCustomerPointList.RemoveAt(pick);
        customer.GoFacility(this, customerPointList.IndexOf(point));
        customerList.Add(customer);
    }

    private Customer? RequestCustomer()
    {
        if (world.Services.TryGet<ICustomerSource>() is { } source) return source.GetCustomer(facilityType, gender);
        var characters = CharacterManager.Instance;
        if (characters == null) return null;
        return gender switch
        {
            Gender.Female => characters.GetFemaleCustomer(facilityType),
            Gender.Male => characters.GetMaleCustomer(facilityType),
            _ => characters.GetCustomer(facilityType),
        };
    }

    /// <summary>The customer has turned to the facility: its use-time bar starts and it is placed at its use point.</summary>
    public virtual void CustomerUse(Customer customer)
    {
        customer.OnUsingFacility();
        int slot = customer.customerPointNum;
        if (slot >= 0 && slot < customerUsePoints.Count && customerUsePoints[slot] != null)
        {
            var use = customerUsePoints[slot].transform;
            customer.transform.SetPositionAndRotation(use.position, use.rotation);
        }
    }

    /// <summary>The use is over: the point is free again, a money stack drops, and the facility waits for
    /// supplies or asks for the next customer.</summary>
    public virtual void CustomerStop(Customer customer)
    {
        // A customer stopped twice (or never sent here) must not free a point twice or pay twice.
        if (!customerList.Contains(customer)) return;
        customer.OnUseFacilityEnd();
        customerList.Remove(customer);
        int slot = customer.customerPointNum;
        if (slot >= 0 && slot < customerPointList.Count)
        {
            var point = customerPointList[slot];
            if (!idleCustomerPointList.Contains(point)) idleCustomerPointList.Add(point);
            customer.transform.SetPositionAndRotation(point.transform.position, point.transform.rotation);
        }
        if (FacilityManager.Instance is { } registry) registry.customersServed++;
        GenerateUseMoney();
        world.Events.Raise(new FacilityUseEnded(this, customer));
        if (isNeedPrepare) OnPrepare();
        else DelayGetCustomer();
    }

    /// <summary>Adds the tutorial's step callback while the tutorial runs.</summary>
    public void CreateNoviceAction(Action<int, int> completeStep) => noviceAction += completeStep;

    // ---- labels and looks ----

    public void UpdateNeedStuffText()
    {
        if (IsAlive(needStuffText)) needStuffText!.text = facilityData.needStuff.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateNeedMoneyText()
    {
        if (IsAlive(needMoneyText)) needMoneyText!.text = "$" + CommonUnit.IntegerFormat(facilityData.needMoney);
    }

    private void ShowPrepareLook(bool waiting)
    {
        if (!isNeedPrepare) return;
        SetActive(prepareModel, waiting);
        SetActive(completeModel, !waiting);
    }

    private void DestroyUnlockModel()
    {
        if (unlockModel == null) return;
        GameObject.Destroy(unlockModel);
        unlockModel = null;
    }

    private void Subscribe()
    {
        if (_subscribed || FacilityManager.Instance is not { } registry) return;
        _subscribed = true;
        registry.absorbMoneyAction += AbsorbMoney;
        registry.facilitiesInitAction += InitValue;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed) go.SetActive(active);
    }

    private static bool IsAlive(Component? c) => c != null && !c.destroyed && !c.gameObject.destroyed;
}

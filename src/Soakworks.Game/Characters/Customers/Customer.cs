using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Kinds;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Customers;

/// <summary>
/// A guest: sent for by a facility, it walks to one of the facility's customer points by path-finding, turns to
/// face the facility, uses it while its bar fills, and walks towards an exit. Right after a use it may be sent
/// for again by a facility of a kind it has not used; after two to four uses, or when nobody sends for it
/// within a few seconds, it leaves for good and ends in an exit zone (parked by the manager for reuse).
/// </summary>
public sealed partial class Customer : Character
{
    /// <summary>Name of the delayed call that ends the customer's chance to be sent for again.</summary>
    public const string EndCallName = nameof(End);

    /// <summary>Name of the delayed call that offers the customer to other facilities after a use.</summary>
    public const string OfferCallName = nameof(OfferToFacilities);

    /// <summary>Name of the delayed call that retries a failed path search.</summary>
    public const string RetryCallName = nameof(RetryMove);

    /// <summary>The delayed call that ends a use when the kind's use time is up.</summary>
    public const string UseTimeUpCallName = nameof(UseTimeUp);

    /// <summary>Arrival distance to a target point.</summary>
    public const float ReachDistance = 0.1f;

    public const float BaseSpeed = 4f;

    public Gender gender;

    /// <summary>Standing (not walking to a target).</summary>
    public bool isIdle = true;

    public bool isWater;
    public float moveSpeed = BaseSpeed;
    public int accessoryNum;

    /// <summary>Speed updates leave this customer alone (a lost customer keeps its own speed).</summary>
    public bool isSkipInit;

    public PathAgent? pathFinder;
    public PathFollower? pathFollower;
    public FollowTarget? followTarget;

    /// <summary>The body: gravity is off while the customer uses a facility.</summary>
    public Body? rigid;

    public Transform? tarPoint;

    /// <summary>The facility it was sent to last (kept after the use).</summary>
    public Facility? tarFacility;

    /// <summary>The kinds it has been sent to, in order.</summary>
    public readonly List<FacilityType> usedFacilityTypeList = new();

    public int customerPointNum;

    /// <summary>How many uses it wants (2, 3 or 4).</summary>
    public int maxUseTime = 2;

    public Transform? accessoryPoint;
    public Transform? handheldPoint;
    public GameObject? handheldObj;
    public GameObject? waterWave;
    public GameObject? sceneEventExclamation;
    public GameObject? sceneEventCircle;
    public GameObject? facilityEventTool;
    public GameObject? lostEffect;
    public CustomerUI? customerUI;

    /// <summary>The 10-second helping timer of a facility event.</summary>
    public CallHandle facilityEventTween;

    /// <summary>Effects of which one plays at the end of every use.</summary>
    public ParticleEmitter[] useEndExpressions = [];

    /// <summary>The last animation trigger fired (also on a customer without an animator).</summary>
    public string? lastTrigger;

    private Action<bool>? _onPathComplete;
    private Action? _init;
    private bool _leaving;
    private Tween _turn;

    /// <summary>Within <see cref="ReachDistance"/> of <see cref="tarPoint"/>.</summary>
    public bool isReachTarPoint => tarPoint != null && Vector3.Distance(transform.position, tarPoint.position) <= ReachDistance;

    /// <summary>One of <see cref="useEndExpressions"/>, drawn at random on every read; null when there are none.</summary>
    public ParticleEmitter? useEndExpression => useEndExpressions.Length == 0 ? null : useEndExpressions[world.Random.Range(0, useEndExpressions.Length)];

    /// <summary>Walking to an exit (after its last use, or while it may still be sent for).</summary>
    public bool isLeaving => _leaving;

    protected override void OnCreate()
    {
        base.OnCreate();
        characterType = CharacterType.Customer;
        pathFinder ??= GetComponent<PathAgent>();
        pathFollower ??= GetComponent<PathFollower>();
        rigid ??= GetComponent<Body>();
        animator ??= GetComponent<Figures.AnimatorParameters>();
        customerUI ??= GetComponentInChildren<CustomerUI>(includeInactive: true);
        if (customerUI != null) customerUI.customer = this;
        _onPathComplete = OnPathComplete;
        _init = Init;
        RememberCreationState();
    }

    /// <summary>Comes into play: joins the speed refresh, takes its speed, how many uses it wants and its accessory.</summary>
    protected override void OnStart()
    {
        var manager = CharacterManager.Instance;
        if (manager != null && _init != null) manager.customerInitAction.Add(_init);
        Init();
        maxUseTime = world.Random.Range(2, 5);
        CreateAccessory(manager);
    }

    protected override void OnDestroy()
    {
        // A parked customer went already (when it was parked).
        if (!isParked) world.Events.Raise(new CustomerLeft(this));
        var manager = CharacterManager.Instance;
        if (manager != null)
        {
            if (_init != null) manager.customerInitAction.Remove(_init);
            manager.RemoveIdle(this);
        }
        _turn.Kill();
    }

    private void CreateAccessory(CharacterManager? manager)
    {
        if (manager == null) return;
        var templates = gender == Gender.Female ? manager.femaleCustomerAccessoryTemplates : manager.maleCustomerAccessoryTemplates;
        if (templates.Length == 0) return;
        accessoryNum = world.Random.Range(0, templates.Length);
        var point = accessoryPoint ?? transform;
        var accessory = templates[accessoryNum].Create(point);
        accessory.transform.SetPositionAndRotation(point.position, point.rotation);
    }

    /// <summary>Speed: 4 (6 with the discount coupon), × 0.6 in water; the agent and the animation follow.</summary>
    public void Init()
    {
        if (isSkipInit) return;
        float boosted = Boosts.Of(world).customerSpeed;
        moveSpeed = (boosted > 0f ? boosted : BaseSpeed) * (isWater ? 0.6f : 1f);
        if (pathFollower != null) pathFollower.maxSpeed = moveSpeed;
        animator?.SetFloat("MoveSpeed", moveSpeed / 3f);
        if (waterWave != null && !waterWave.destroyed && waterWave.activeSelf != isWater) waterWave.SetActive(isWater);
    }

    // ---- sent for and walking -------------------------------------------------------------------------------

    /// <summary>Sent to point <paramref name="num"/> of <paramref name="facility"/>: walks there.</summary>
    public void GoFacility(Facility facility, int num)
    {
        this.CancelInvoke(EndCallName);
        this.CancelInvoke(OfferCallName);
        _leaving = false;
        tarFacility = facility;
        customerPointNum = num;
        tarPoint = num >= 0 && num < facility.customerPointList.Count ? facility.customerPointList[num]?.transform : null;
        usedFacilityTypeList.Add(facility.facilityType);
        if (tarPoint != null) Move(tarPoint.position);
    }

    /// <summary>Starts a path search to <paramref name="pos"/>; the agent follows the path once it is found.</summary>
    public void Move(Vector3 pos)
    {
        if (pathFollower != null) pathFollower.enabled = true;
        pathFinder?.SearchPath(pos, _onPathComplete);
        isIdle = false;
    }

    /// <summary>The search ended: on failure the line below is logged and the walk is tried again a second
    /// (real time) later, for as long as the target exists.</summary>
    public void OnPathComplete(bool ok)
    {
        if (!ok)
        {
            Log.Warning("我是" + name + "我的寻路出错");
            this.Invoke(RetryCallName, 1f, static c => c.RetryMove(), unscaled: true);
            return;
        }
        animator?.SetBool("IsMove", true);
    }

    private void RetryMove()
    {
        if (tarPoint != null && !tarPoint.gameObject.destroyed) Move(tarPoint.position);
    }

    /// <summary>Standing: the agent stops.</summary>
    public void OnIdle()
    {
        isIdle = true;
        if (pathFollower != null) pathFollower.enabled = false;
        animator?.SetBool("IsMove", false);
        Fire("Idle");
    }

    private void Fire(string trigger)
    {
        lastTrigger = trigger;
        animator?.SetTrigger(trigger);
    }

    /// <summary>Arrival, every frame: once within reach of the point it stands, turns to the facility and uses it.</summary>
    protected override void OnUpdate()
    {
        if (isIdle || tarPoint == null) return;
        if (tarPoint.gameObject.destroyed)
        {
            // The facility went away under the customer: it gives up and leaves.
            tarPoint = null;
            if (!_leaving) Leave();
            return;
        }
        if (!isReachTarPoint) return;
        OnIdle();
        if (_leaving)
        {
            // An exit reached without passing its zone: the customer is done all the same.
            Finish();
            return;
        }
        if (tarFacility == null) return;
        _turn.Kill();
        _turn = transform.DORotate(tarPoint.eulerAngles, tarFacility.turnDur).OnComplete(static c => c.OnTurned(), this);
    }

    private void OnTurned()
    {
        if (tarFacility != null && !tarFacility.destroyed && !_leaving) tarFacility.CustomerUse(this);
    }

    // ---- using a facility -----------------------------------------------------------------------------------

    /// <summary>The use starts: gravity off and the bar fills over the kind's use time.</summary>
    public void OnUsingFacility()
    {
        SetPhysicsFree(false);
        if (tarFacility == null) return;
        // The customer owns the length of its use; the bar over its head only shows it.
        float dur = CommonUnit.FacilityUseDur.TryGetValue(tarFacility.facilityType, out var d) ? d : 5f;
        this.CancelInvoke(UseTimeUpCallName);
        this.Invoke(UseTimeUpCallName, dur, static c => c.UseTimeUp());
        customerUI?.ShowSlider(dur);
    }

    private void UseTimeUp() => tarFacility?.CustomerStop(this);

    /// <summary>The use is over: it may be sent for again from 1 s (real time) to 4 s (game time) from now,
    /// while it walks towards an exit.</summary>
    public void OnUseFacilityEnd()
    {
        this.CancelInvoke(UseTimeUpCallName);
        SetPhysicsFree(true);
        customerUI?.HideSlider();
        useEndExpression?.Play();
        OnIdle();
        if (usedFacilityTypeList.Count < maxUseTime)
            this.Invoke(OfferCallName, 1f, static c => c.OfferToFacilities(), unscaled: true);
        Leave();
        this.Invoke(EndCallName, 4f, static c => c.End());
    }

    private void OfferToFacilities() => CharacterManager.Instance?.AddIdle(this);

    /// <summary>Nobody sent for it in time: it keeps walking out and is no longer offered.</summary>
    public void End() => CharacterManager.Instance?.RemoveIdle(this);

    private void Leave()
    {
        _leaving = true;
        var exit = CharacterManager.Instance?.endPoint;
        tarPoint = exit;
        if (exit != null) Move(exit.position);
    }

    // A customer at a facility sits still where the facility puts it; walking, it follows the floor.
    private void SetPhysicsFree(bool free)
    {
        if (rigid == null || rigid.destroyed) return;
        rigid.useGravity = free;
    }

    // ---- animation operations the facility kinds call ------------------------------------------------------

    public void OnFootBath() => Fire("FootBath");
    public void OnShower() => Fire("Shower");
    public void OnDrink() => Fire("Drink");
    public void OnKaraoke() => Fire("Karaoke");
    public void OnArcade() => Fire("Arcade");
    public void OnBuffet() => Fire("Buffet");
    public void OnDrunk() => Fire("Drunk");

    /// <summary>Spa, sauna and private cinema.</summary>
    public void OnSit() => Fire("Sit");

    /// <summary>Lies down; the bar moves to the lying figure's middle.</summary>
    public void OnMassage()
    {
        Fire("Massage");
        if (customerUI != null) customerUI.transform.localPosition = CustomerUI.MassagePosition;
    }

    public void ResetCustomerUI()
    {
        if (customerUI != null) customerUI.transform.localPosition = CustomerUI.NormalPosition;
    }

    /// <summary>Holds <paramref name="obj"/> (a drink, a microphone) in its hand until the use stops.</summary>
    public void TakeHandheldObj(GameObject obj) => TakeHandheldObj(obj, Vector3.Zero);

    public void TakeHandheldObj(GameObject obj, Vector3 angle)
    {
        if (handheldObj != null && handheldObj != obj) HandheldPool.Return(handheldObj);
        handheldObj = obj;
        var hand = handheldPoint ?? transform;
        obj.transform.SetParent(hand, false);
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localEulerAngles = angle;
    }

    /// <summary>Gives the handheld object, if any, back to the pool.</summary>
    public void ClearHandheldObj()
    {
        if (handheldObj == null) return;
        HandheldPool.Return(handheldObj);
        handheldObj = null;
    }

    public void StartUseFacility() => tarFacility?.CustomerUse(this);
    public void StopUseFacility() => tarFacility?.CustomerStop(this);
    public void HideCustomerSlider() => customerUI?.HideSlider();

    // ---- water and exits ------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        if (zone.tag == PlayerZoneTags.Destory)
        {
            // Only a customer on its way out ends here; one crossing an exit zone on its way to a facility would
            // leave that facility's point taken for good.
            if (_leaving) Finish();
        }
        else if (zone.tag == PlayerZoneTags.Water && !isWater)
        {
            isWater = true;
            Init();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != PlayerZoneTags.Water || !isWater) return;
        isWater = false;
        Init();
    }
}

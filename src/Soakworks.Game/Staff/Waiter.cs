using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.Tweening;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>
/// A hired waiter carries supplies on its own, for ever: empty-handed it walks to the nearest rack and fills its
/// hands there; with items it walks to a facility waiting for supplies and hands them over; with nothing to do it
/// asks again every one to two seconds. It knows its targets only by their zones: it acts when its body enters
/// the zone of the rack or facility it is heading for (any rack will do on the way to one).
/// </summary>
public sealed class Waiter : Character
{
    public const string GetTargetCallName = nameof(GetTarget);
    private const string RetryCallName = "RetryMove";

    /// <summary>Seconds a waiter may stand at the end of its path without meeting its target's zone before it
    /// looks again (a zone moved or switched off under it).</summary>
    public const float StuckSeconds = 2.5f;

    public PathResult? path;
    public bool isIdle = true;

    /// <summary>Heading for a facility to deliver (true) or for a rack (false).</summary>
    public bool isPush;

    public PathAgent? pathFinder;
    public PathFollower? pathFollower;

    /// <summary>The point it is heading for; none while it works or waits.</summary>
    public Transform? tarPoint;

    public CapsuleCollider? capsuleCollider;
    public GameObject? upgradeEffect;

    private Action<bool>? _onPathComplete;
    private Facility? _tarFacility;
    private int _attempt;
    private float _stuck;
    private Transform? _homeParent;

    private static readonly Action<Character> s_handsFull = static c => ((Waiter)c).DelayGetTarget();

    protected override void OnCreate()
    {
        base.OnCreate();
        characterType = CharacterType.Waiter;
        pathFinder ??= GetComponent<PathAgent>();
        pathFollower ??= GetComponent<PathFollower>();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        animator ??= GetComponent<Characters.Figures.AnimatorParameters>();
        _onPathComplete = OnPathComplete;
        _homeParent = transform.parent;
        if (CharacterManager.Instance is { } manager && !manager.waiters.Contains(this))
        {
            // Kept in waiter-number order: the index is the number.
            int at = 0;
            while (at < manager.waiters.Count && manager.waiters[at].characterNum < characterNum) at++;
            manager.waiters.Insert(at, this);
        }
    }

    /// <summary>Comes into play: a waiter with no hire entry gets one (not hired) and leaves the floor; a hired
    /// one starts working 1–2 s later from where it stands.</summary>
    protected override void OnStart()
    {
        Init();
        var manager = CharacterManager.Instance;
        if (manager == null) return;
        if (!manager.waiterHireState.TryGetValue(characterNum, out bool hired))
        {
            manager.waiterHireState[characterNum] = false;
            manager.SaveWaiterHireData();
            gameObject.SetActive(false);
        }
        else if (hired) DelayGetTarget();
        else gameObject.SetActive(false);
    }

    protected override void OnDestroy() => CharacterManager.Instance?.waiters.Remove(this);

    /// <summary>Speed and capacity from the waiters' levels.</summary>
    public void Init()
    {
        var manager = CharacterManager.Instance;
        float speed = manager?.waiterSpeed ?? StaffTables.WaiterSpeed[1];
        if (pathFollower != null) pathFollower.maxSpeed = speed;
        maxItemCount = manager?.waiterCarryCount ?? StaffTables.WaiterCarry[1];
        animator?.SetFloat("MoveSpeed", speed / 3f);
        EnsureHandPoints(maxItemCount);
    }

    /// <summary>Hired: back among the figures and to work.</summary>
    public void Hire()
    {
        transform.SetParent(_homeParent != null && !_homeParent.gameObject.destroyed ? _homeParent : null, true);
        transform.DOKill();
        transform.localScale = Vector3.One;
        // Hired before it came on display (or with the list closed): it joins the floor now.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        animator?.SetTrigger("Idle");
        GetTarget();
    }

    /// <summary>Stands on display at the hire point.</summary>
    public void OnModel() => animator?.SetTrigger("Idle");

    public void UpgradeEffectEnable(bool enable)
    {
        if (upgradeEffect != null && !upgradeEffect.destroyed && upgradeEffect.activeSelf != enable) upgradeEffect.SetActive(enable);
    }

    public override void UpdateCarryState() => animator?.SetBool("IsCarry", handItemList.Count > 0);

    /// <summary>Looks for the next target after 1–2 s of game time (one pending look at a time).</summary>
    public void DelayGetTarget()
    {
        this.CancelInvoke(GetTargetCallName);
        this.Invoke(GetTargetCallName, world.Random.Range(1f, 2f), static w => w.GetTarget());
    }

    /// <summary>
    /// With items: the first facility of the delivery list that is in play and waits for supplies, moved to the
    /// list's end so the waiters spread over the waiting facilities in turn; none waits: ask again later. Empty
    /// hands: the nearest rack (straight line; the first of equals).
    /// </summary>
    public void GetTarget()
    {
        this.CancelInvoke(GetTargetCallName);
        tarPoint = null;
        _stuck = 0f;
        // Off and on: every zone it stands in is reported again, so a target it already stands at acts at once.
        if (capsuleCollider != null && !capsuleCollider.destroyed)
        {
            capsuleCollider.enabled = false;
            capsuleCollider.enabled = true;
        }
        var manager = CharacterManager.Instance;
        if (manager == null) return;
        if (handItemList.Count > 0)
        {
            var list = manager.stuffFacilityList;
            for (int i = 0; i < list.Count; i++)
            {
                var f = list[i];
                if (f == null || f.destroyed || !f.gameObject.activeInHierarchy || f.facilityData.facilityState != AreaState.Wait) continue;
                list.RemoveAt(i);
                list.Add(f);
                isPush = true;
                tarPoint = f.pushPoint != null ? f.pushPoint.transform : f.transform;
                _tarFacility = f;
                _attempt = 0;
                Move(WalkPoint());
                return;
            }
            DelayGetTarget();
            return;
        }
        isPush = false;
        var rack = NearestRack();
        if (rack == null)
        {
            // No rack in play (one may open later): look again.
            DelayGetTarget();
            return;
        }
        tarPoint = rack.transform;
        _tarFacility = null;
        _attempt = 0;
        Move(WalkPoint());
    }

    /// <summary>
    /// Where to walk for the target: into a facility's zone on its customers' side (its push point hangs over
    /// the body, where the items land), or to the rack. A search that failed tries the floor under the push
    /// point next, then the customers' side again.
    /// </summary>
    private Vector3 WalkPoint()
    {
        var f = _tarFacility;
        if (tarPoint == null) return transform.position;
        if (f == null || f.destroyed || f.facilityCollider == null || (_attempt & 1) == 1) return tarPoint.position;
        var zone = f.facilityCollider.bounds;
        var side = f.customerPointList.Count > 0 && f.customerPointList[0] != null ? f.customerPointList[0].transform.position : zone.center;
        return Vector3.Lerp(zone.center, side, 0.8f);
    }

    private StuffRack? NearestRack()
    {
        var racks = FacilityManager.Instance?.stuffRackList;
        if (racks == null) return null;
        StuffRack? best = null;
        float bestDistance = float.MaxValue;
        var at = transform.position;
        for (int i = 0; i < racks.Count; i++)
        {
            var r = racks[i];
            if (r == null || r.destroyed || !r.gameObject.activeInHierarchy) continue;
            float d = Vector3.Distance(at, r.transform.position);
            if (d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        return best;
    }

    // ---- walking (as customers walk) ------------------------------------------------------------------------

    /// <summary>Walks to the floor under <paramref name="pos"/> (a push point hangs over its facility, where the
    /// items land; the waiter meets the facility's zone on the way).</summary>
    public void Move(Vector3 pos)
    {
        pos.Y = transform.position.Y;
        if (pathFollower != null) pathFollower.enabled = true;
        pathFinder?.SearchPath(pos, _onPathComplete);
        isIdle = false;
    }

    /// <summary>The search ended: a failure is logged and the walk tried again a real second later while the
    /// waiter still has a target.</summary>
    public void OnPathComplete(bool ok)
    {
        if (!ok)
        {
            Log.Warning("我是" + name + "我的寻路出错");
            this.CancelInvoke(RetryCallName);
            this.Invoke(RetryCallName, 1f, static w => w.RetryMove(), unscaled: true);
            return;
        }
        path = pathFinder?.path;
        animator?.SetBool("IsMove", true);
    }

    private void RetryMove()
    {
        if (tarPoint == null || tarPoint.gameObject.destroyed) return;
        _attempt++;
        Move(WalkPoint());
    }

    public void OnIdle()
    {
        isIdle = true;
        if (pathFollower != null) pathFollower.enabled = false;
        animator?.SetTrigger("Idle");
        animator?.SetBool("IsMove", false);
    }

    /// <summary>At the end of its path without having met its target's zone, it stands, and after a while looks
    /// again (the collider toggle reports the zones it stands in).</summary>
    protected override void OnUpdate()
    {
        if (isIdle || tarPoint == null || pathFollower == null || !pathFollower.reachedEndOfPath) return;
        if (_stuck == 0f) animator?.SetBool("IsMove", false);
        _stuck += world.Clock.deltaTime;
        if (_stuck >= StuckSeconds) GetTarget();
    }

    // ---- zones ----------------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (tarPoint == null) return;
        var zone = other.gameObject;
        if (isPush)
        {
            if (zone.tag != PlayerZoneTags.Facility) return;
            var facility = CommonUnit.GetFacility(zone);
            if (facility == null) return;
            var push = facility.pushPoint != null ? facility.pushPoint.transform : facility.transform;
            if (push != tarPoint) return;
            OnIdle();
            facility.PushStuff(this);
            tarPoint = null;
            this.CancelInvoke(GetTargetCallName);
            this.Invoke(GetTargetCallName, 0.5f, static w => w.GetTarget());
            return;
        }
        var rack = zone.GetComponentInParent<StuffRack>();
        if (rack == null) return;
        OnIdle();
        tarPoint = null;
        var manager = CharacterManager.Instance;
        if (handItemList.Count >= maxItemCount) DelayGetTarget();
        else rack.CarrierGetStuff(this, manager?.waiterCollectDur ?? StaffTables.WaiterCollect[1], s_handsFull);
    }

    /// <summary>Carry slots for at least <paramref name="count"/> items, stacked up from the first.</summary>
    private void EnsureHandPoints(int count)
    {
        if (handPoints.Length >= count || count <= 0 || handPoints.Length == 0) return;
        var first = handPoints[0];
        var parent = first.parent ?? transform;
        var grown = new Transform[count];
        Array.Copy(handPoints, grown, handPoints.Length);
        for (int i = handPoints.Length; i < count; i++)
        {
            var p = new GameObject("HandPoint" + i, parent).transform;
            p.localPosition = first.localPosition + new Vector3(0f, i * PlayerController.HandPointSpacing, 0f);
            grown[i] = p;
        }
        handPoints = grown;
    }
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Customers;

// A customer who is done is parked by the customer manager instead of destroyed, and a later "new" customer
// reuses it: making figures fresh all game long allocated every time a guest walked in. Parking ends
// everything the customer had going; coming back resets every field to what a new customer starts with.
public sealed partial class Customer
{
    private string _baseTag = "";
    private int _baseLayer;
    private FigureRig? _rig;

    /// <summary>Parked by the customer manager, waiting to come back as a new customer.</summary>
    public bool isParked { get; private set; }

    private void RememberCreationState()
    {
        _baseTag = gameObject.tag;
        _baseLayer = gameObject.layer;
        _rig = GetComponentInChildren<FigureRig>(includeInactive: true);
    }

    /// <summary>Done for good: parked for reuse, or destroyed when there is no manager to park it.</summary>
    private void Finish()
    {
        var manager = CharacterManager.Instance;
        if (manager != null && manager.Park(this)) return;
        GameObject.Destroy(gameObject);
    }

    /// <summary>Leaves play as a destroyed customer would: out of the manager's lists, every call, tween, search
    /// and bar stopped, the handheld object back in its pool; then inactive.</summary>
    internal void Park(CharacterManager manager)
    {
        world.Events.Raise(new CustomerLeft(this));
        if (_init != null) manager.customerInitAction.Remove(_init);
        manager.RemoveIdle(this);
        // Every delayed call and routine of the customer (the named ones, the event timer, any a feature added).
        this.CancelInvoke();
        world.Scheduler.StopAllRoutines(this);
        facilityEventTween.Cancel();
        facilityEventTween = default;
        _turn.Kill();
        _turn = default;
        pathFinder?.CancelSearch();
        if (pathFollower != null)
        {
            pathFollower.ClearPath();
            pathFollower.enabled = false;
        }
        if (followTarget != null)
        {
            followTarget.target = null;
            followTarget.enabled = false;
        }
        ClearHandheldObj();
        customerUI?.HideSlider();
        ResetCustomerUI();
        for (int i = 0; i < useEndExpressions.Length; i++) useEndExpressions[i]?.Stop();
        isParked = true;
        gameObject.SetActive(false);
    }

    /// <summary>Comes back as a new customer at <paramref name="position"/>: every field as a fresh customer has
    /// it, then what a new one does when it comes into play (speed refresh, its speed, how many uses it wants).
    /// Its look and accessory stay (they are drawn once per figure).</summary>
    internal void Respawn(CharacterManager manager, Gender newGender, Vector3 position, Quaternion rotation)
    {
        gender = newGender;
        isIdle = true;
        isWater = false;
        isSkipInit = false;
        moveSpeed = BaseSpeed;
        tarPoint = null;
        tarFacility = null;
        usedFacilityTypeList.Clear();
        customerPointNum = 0;
        maxUseTime = 2;
        lastTrigger = null;
        _leaving = false;
        characterState = default;
        handItemList.Clear();
        gameObject.tag = _baseTag;
        gameObject.layer = _baseLayer;
        HideMark(sceneEventExclamation);
        HideMark(sceneEventCircle);
        HideMark(facilityEventTool);
        HideMark(lostEffect);
        HideMark(waterWave);
        if (rigid != null && !rigid.destroyed)
        {
            rigid.velocity = Vector3.Zero;
            rigid.useGravity = true;
        }
        customerUI?.HideSlider();
        ResetCustomerUI();
        animator?.ResetAll();
        _rig?.ResetPose();
        transform.SetPositionAndRotation(position, rotation);
        isParked = false;
        gameObject.SetActive(true);

        if (_init != null) manager.customerInitAction.Add(_init);
        Init();
        maxUseTime = world.Random.Range(2, 5);

        static void HideMark(GameObject? go)
        {
            if (go != null && !go.destroyed && go.activeSelf) go.SetActive(false);
        }
    }
}

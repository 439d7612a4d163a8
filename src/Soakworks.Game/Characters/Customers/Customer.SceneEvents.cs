using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Customers;

// The hooks through which scene events take a customer over. The event flow, its marks, dialogs and rewards
// belong to the scene events; where they are not in the game the hooks do only the customer's own part.
public sealed partial class Customer
{
    /// <summary>Seconds the player helps at a facility event.</summary>
    public const float FacilityEventDur = 10f;

    /// <summary>Marks a customer of a facility event: the exclamation mark and the circle the player steps into.</summary>
    public void OnFacilityEventTrigger(SceneEventType eventType)
    {
        sceneEvents?.CreateSceneEventMarks(this, PlayerZoneTags.FacilityEventCircle);
        sceneEvents?.SetUpFacilityEvent(this, eventType);
        if (eventType is not (SceneEventType.BarSoberUp or SceneEventType.ShowerRoomRepair or SceneEventType.PrivateCinemaRepair))
            SetActive(facilityEventTool, false);
    }

    /// <summary>The player stepped into the circle: the helping timer and the player's bar start.</summary>
    public void FacilityEventStart()
    {
        SetActive(sceneEventExclamation, false);
        facilityEventTween.Cancel();
        SetActive(facilityEventTool, true);
        facilityEventTween = this.After(FacilityEventDur, static c => c.FacilityEventEnd());
        sceneEvents?.PlayerEventSliderStart(FacilityEventDur);
    }

    /// <summary>The player walked away: the event waits again.</summary>
    public void FacilityEventStop()
    {
        SetActive(sceneEventExclamation, true);
        facilityEventTween.Cancel();
        SetActive(facilityEventTool, false);
        sceneEvents?.PlayerEventSliderStop();
    }

    /// <summary>Helped long enough: the marks go and the event's dialog opens.</summary>
    public void FacilityEventEnd()
    {
        SetActive(sceneEventCircle, false);
        SetActive(sceneEventExclamation, false);
        SetActive(facilityEventTool, false);
        facilityEventTween.Cancel();
        ShowDialog();
    }

    /// <summary>The dialog finished: a sobered-up guest ends its use (and pays); a repaired facility is used again.</summary>
    public void OnFacilityEventEnd()
    {
        if (tarFacility == null) return;
        if (sceneEvents?.curEventType == SceneEventType.BarSoberUp) tarFacility.CustomerStop(this);
        else tarFacility.CustomerUse(this);
    }

    public void OnFindFriend(Transform trans)
    {
        sceneEvents?.CreateSceneEventMarks(this, PlayerZoneTags.FindFriend);
        if (sceneEventCircle != null) sceneEventCircle.transform.localPosition = new Vector3(0f, 0f, 2f);
        transform.SetPositionAndRotation(trans.position, trans.rotation);
    }

    public void OnFindItem(Transform trans)
    {
        sceneEvents?.CreateSceneEventMarks(this, PlayerZoneTags.FindItem);
        if (sceneEventCircle != null) sceneEventCircle.transform.localPosition = new Vector3(0f, 0f, 2f);
        transform.SetPositionAndRotation(trans.position, trans.rotation);
    }

    public void TriggerFindFriend()
    {
        SetActive(sceneEventCircle, false);
        SetActive(sceneEventExclamation, false);
        sceneEvents?.AdvanceFindFriendDialog();
        ShowDialog();
    }

    public void TriggerFindItem()
    {
        SetActive(sceneEventCircle, false);
        SetActive(sceneEventExclamation, false);
        sceneEvents?.AdvanceFindItemDialog();
        ShowDialog();
    }

    public void ShowDialog() => sceneEvents?.ShowSceneEventDialog(this, gender, accessoryNum);

    /// <summary>Becomes the lost friend: keeps its own speed, sits where it was left, and the player can touch it.</summary>
    public void OnLost(Transform trans)
    {
        isSkipInit = true;
        followTarget ??= GetComponent<FollowTarget>() ?? gameObject.AddComponent<FollowTarget>();
        followTarget.enabled = false;
        gameObject.tag = PlayerZoneTags.LostFriend;
        if (rigid != null) rigid.useGravity = false;
        if (pathFollower != null) pathFollower.maxSpeed = 12f;
        animator?.SetFloat("MoveSpeed", 12f / 3f);
        sceneEvents?.CreateLostEffect(this);
        if (_init != null) CharacterManager.Instance?.customerInitAction.Remove(_init);
        Fire("Sit");
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.isTrigger = true;
        transform.SetPositionAndRotation(trans.position, trans.rotation);
    }

    /// <summary>The player touched the lost friend.</summary>
    public void TriggerLost()
    {
        gameObject.layer = CharacterLayers.CustomerPassing;
        sceneEvents?.ShowFoundCustomerWindow(this);
        SetActive(lostEffect, false);
    }

    /// <summary>Follows the player's follow point.</summary>
    public void OnFollow()
    {
        var marker = new GameObject("FollowStart", transform);
        var ahead = transform.position + transform.forward * 0.5f;
        transform.position = new Vector3(ahead.X, 0f, ahead.Z);
        marker.transform.position = transform.position;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.isTrigger = false;
        if (rigid != null) rigid.useGravity = true;
        if (followTarget != null) followTarget.target = PlayerController.Instance?.followPoint;
        OnIdle();
        animator?.SetBool("IsMove", true);
        if (followTarget != null) followTarget.enabled = true;
        if (pathFollower != null) pathFollower.enabled = true;
        gameObject.layer = CharacterLayers.Customer;
    }

    public void OnReturn()
    {
        if (followTarget != null) followTarget.enabled = false;
        if (pathFollower != null) pathFollower.enabled = false;
        animator?.SetBool("IsMove", false);
    }

    /// <summary>Leaves for an exit after a scene event, untouchable for the player.</summary>
    public void OnLeft()
    {
        gameObject.layer = CharacterLayers.CustomerPassing;
        _leaving = true;
        tarPoint = CharacterManager.Instance?.endPoint;
        if (tarPoint == null) return;
        if (followTarget != null)
        {
            followTarget.target = tarPoint;
            animator?.SetBool("IsMove", true);
            followTarget.enabled = true;
            if (pathFollower != null) pathFollower.enabled = true;
        }
        else Move(tarPoint.position);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.destroyed && go.activeSelf != active) go.SetActive(active);
    }

    /// <summary>The scene-event manager of this world, if the map has one.</summary>
    private ICustomerSceneEvents? sceneEvents => world.Instances.Get<ICustomerSceneEvents>();
}

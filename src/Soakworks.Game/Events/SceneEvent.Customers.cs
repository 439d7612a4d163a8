using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

// The customers' side of the events: their marks, circles, tools and effects, and what happens to them when an
// event ends in a way its story does not cover (the customer or its facility went away, the map changes).
public sealed partial class SceneEvent
{
    private static readonly Vector3Pair s_barPlaces = new(new(0f, 3f, 0f), new(0f, -0.3f, -2f));
    private static readonly Vector3Pair s_showerPlaces = new(new(0f, 4f, 0f), new(0f, 0f, -3f));
    // The cinema's guest sits facing its screen, with the room's door behind it: the circle is on the floor
    // between the door and the sofa, where the player can stand.
    private static readonly Vector3Pair s_cinemaPlaces = new(new(0f, 3f, 0f), new(0f, 0f, -1.9f));

    private readonly record struct Vector3Pair(System.Numerics.Vector3 mark, System.Numerics.Vector3 circle);

    /// <summary>The exclamation mark and the circle as the customer's children, shown; the customer keeps them
    /// for its next event (a reused customer does not pile up marks).</summary>
    public void CreateSceneEventMarks(Customer customer, string circleTag)
    {
        customer.sceneEventExclamation = Ensure(customer.sceneEventExclamation, sceneEventExclamationTemplate, customer.transform);
        customer.sceneEventCircle = Ensure(customer.sceneEventCircle, sceneEventCircleTemplate, customer.transform);
        if (customer.sceneEventExclamation is { } mark)
        {
            mark.transform.localPosition = SearchMarkPosition;
            mark.SetActive(true);
        }
        if (customer.sceneEventCircle is { } circle)
        {
            circle.tag = circleTag;
            circle.transform.localPosition = SearchCirclePosition;
            circle.SetActive(true);
        }
    }

    /// <summary>The kind's customer field, the marks' places and its tool (hidden until the repair starts).</summary>
    public void SetUpFacilityEvent(Customer customer, SceneEventType eventType)
    {
        if (!IsFacilityKind(eventType)) return;
        SetEventCustomer(eventType, customer);
        // Held by the event where it is: a walk retry still pending must not take it on into the facility.
        customer.CancelInvoke(Customer.RetryCallName);
        var places = eventType switch
        {
            SceneEventType.BarSoberUp => s_barPlaces,
            SceneEventType.ShowerRoomRepair => s_showerPlaces,
            _ => s_cinemaPlaces,
        };
        if (customer.sceneEventExclamation != null) customer.sceneEventExclamation.transform.localPosition = places.mark;
        if (customer.sceneEventCircle != null) customer.sceneEventCircle.transform.localPosition = places.circle;
        var template = eventType switch
        {
            SceneEventType.BarSoberUp => fanTemplate,
            SceneEventType.ShowerRoomRepair => wrenchTemplate,
            _ => screwdriverTemplate,
        };
        var tool = customer.facilityEventTool;
        if (tool != null && !tool.destroyed && template != null && tool.name != template.name)
        {
            GameObject.Destroy(tool);
            tool = null;
        }
        tool = Ensure(tool, template, customer.transform);
        if (tool != null)
        {
            // The tool is held where the helper stands: over the circle.
            tool.transform.localPosition = places.circle + new System.Numerics.Vector3(0f, 1.1f, 0f);
            tool.SetActive(false);
        }
        customer.facilityEventTool = tool;
    }

    public void SetEventCustomer(SceneEventType type, Customer? customer)
    {
        switch (type)
        {
            case SceneEventType.BarSoberUp: barSoberUpCustomer = customer; break;
            case SceneEventType.ShowerRoomRepair: showerRoomRepairCustomer = customer; break;
            case SceneEventType.PrivateCinemaRepair: privateCinemaRepairCustomer = customer; break;
            case SceneEventType.FindItem: findItemCustomer = customer; break;
            case SceneEventType.FindCustomer: findFriendCustomer = customer; break;
        }
    }

    public void CreateLostEffect(Customer customer)
    {
        customer.lostEffect = Ensure(customer.lostEffect, lostEffectTemplate, customer.transform);
        customer.lostEffect?.SetActive(true);
    }

    public void ShowSceneEventDialog(Customer customer, Gender gender, int accessoryNum) => ShowDialog(gender, accessoryNum);

    /// <summary>The circle entered again after the item was found.</summary>
    public void AdvanceFindItemDialog()
    {
        if (curEventType == SceneEventType.FindItem && dialogStepNum != 0) dialogStepNum++;
    }

    /// <summary>The circle entered again with the friend in tow: it stops following.</summary>
    public void AdvanceFindFriendDialog()
    {
        if (curEventType != SceneEventType.FindCustomer || dialogStepNum == 0) return;
        dialogStepNum++;
        lostCustomer?.OnReturn();
    }

    public void PlayerEventSliderStart(float seconds) => PlayerSceneEventUI.For(PlayerController.Instance)?.EventSliderStart(seconds);

    public void PlayerEventSliderStop() => PlayerSceneEventUI.For(PlayerController.Instance, create: false)?.EventSliderStop();

    private static GameObject? Ensure(GameObject? existing, Prefab? template, Transform parent)
    {
        if (existing != null && !existing.destroyed) return existing;
        if (template == null) return null;
        var go = template.Create(parent);
        go.name = template.name;
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        return go;
    }

    // ---- events that end outside their story ----

    /// <summary>Every frame of a running event: its customers and its facility must still be there; when one
    /// went away the event ends at once, its customers leave and free their points, and the next one is drawn
    /// after the usual wait (else no event would ever come again on this map).</summary>
    private void WatchEvent()
    {
        var type = curEventType;
        bool whole = type switch
        {
            SceneEventType.FindItem => InPlay(findItemCustomer),
            SceneEventType.FindCustomer => InPlay(findFriendCustomer) && InPlay(lostCustomer),
            _ => EventCustomer(type) is { } c && InPlay(c) && c.tarFacility is { destroyed: false } f && f.gameObject.activeInHierarchy,
        };
        if (!whole) AbortEvent();
    }

    private static bool InPlay(Customer? c) => c != null && !c.destroyed && !c.isParked && c.gameObject.activeInHierarchy;

    /// <summary>Ends the running event without its last steps: no reward, the customers walk out.</summary>
    public void AbortEvent()
    {
        if (!isEventGenerated && !isEventExist) return;
        abortedCount[(int)curEventType]++;
        if (isDialog || _holdsPanel) HideDialog();
        _found.Cancel();
        _recycle.Cancel();
        HideEventBtn();
        var player = PlayerController.Instance;
        if (player != null && player.characterState == CharacterState.FacilityEvent) player.characterState = CharacterState.Idle;
        PlayerEventSliderStop();
        Release(findItemCustomer);
        Release(findFriendCustomer);
        Release(lostCustomer);
        Release(barSoberUpCustomer);
        Release(showerRoomRepairCustomer);
        Release(privateCinemaRepairCustomer);
        ClearRoles();
        isEventGenerated = false;
        isEventExist = false;
        DelayGenerateEvent();
    }

    private static void Release(Customer? c)
    {
        if (c == null) return;
        FreePoint(c);
        if (c.destroyed || c.gameObject.destroyed || c.isParked || !c.gameObject.activeInHierarchy) return;
        c.facilityEventTween.Cancel();
        Hide(c.sceneEventExclamation);
        Hide(c.sceneEventCircle);
        Hide(c.facilityEventTool);
        Hide(c.lostEffect);
        c.HideCustomerSlider();
        c.ClearHandheldObj();
        if (c.rigid != null && !c.rigid.destroyed) c.rigid.useGravity = true;
        if (c.GetComponent<CapsuleCollider>() is { } capsule) capsule.isTrigger = false;
        c.OnReturn();
        c.OnLeft();

        static void Hide(GameObject? go)
        {
            if (go != null && !go.destroyed && go.activeSelf) go.SetActive(false);
        }
    }

    /// <summary>A customer held by an event gives its facility point back; the facility goes on as after a use
    /// (without money): it waits for supplies or asks for the next customer.</summary>
    private static void FreePoint(Customer c)
    {
        var f = c.tarFacility;
        if (f == null || f.destroyed || !f.customerList.Remove(c)) return;
        int slot = c.customerPointNum;
        if (slot >= 0 && slot < f.customerPointList.Count)
        {
            var point = f.customerPointList[slot];
            if (!f.idleCustomerPointList.Contains(point)) f.idleCustomerPointList.Add(point);
        }
        if (f.isNeedPrepare) f.OnPrepare();
        else f.DelayGetCustomer();
    }
}

/*
 * Keeps the state that facilities give a customer: the facility and point it was sent to, the last
 * animation trigger and the object in its hand. Nothing here moves the customer or plays an
 * animation, so GoFacility only stores its target and each animation call overwrites lastTrigger.
 * An object passed to TakeHandheldObj stays in handheldObj until ClearHandheldObj destroys it.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters;

// placeholder: the characters engineer replaces this (the members below are the ones facilities call)
public class Customer : Character
{
    public Gender gender;
    public Facility? tarFacility;
    public int customerPointNum;
    public Body? rigid;
    public Transform? handheldPoint;
    public GameObject? handheldObj;

    /// <summary>The last animation trigger fired (the placeholder has no animator).</summary>
    public string? lastTrigger;

    public void GoFacility(Facility facility, int num)
    {
        tarFacility = facility;
        customerPointNum = num;
    }

    public void OnUsingFacility()
    {
    }

    public void OnUseFacilityEnd()
    {
    }

    public void OnIdle() => lastTrigger = "Idle";
    public void OnSit() => lastTrigger = "Sit";
    public void OnFootBath() => lastTrigger = "FootBath";
    public void OnShower() => lastTrigger = "Shower";
    public void OnDrink() => lastTrigger = "Drink";
    public void OnMassage() => lastTrigger = "Massage";
    public void OnKaraoke() => lastTrigger = "Karaoke";
    public void OnArcade() => lastTrigger = "Arcade";
    public void OnBuffet() => lastTrigger = "Buffet";
    public void OnDrunk() => lastTrigger = "Drunk";

    public void ResetCustomerUI()
    {
    }

    public void HideCustomerSlider()
    {
    }

    public void OnFacilityEventTrigger(SceneEventType eventType)
    {
    }

    public void TakeHandheldObj(GameObject obj) => TakeHandheldObj(obj, Vector3.Zero);

    public void TakeHandheldObj(GameObject obj, Vector3 angle)
    {
        handheldObj = obj;
        // Without a hand point the object hangs on the customer itself. The parent is set first
        // because the position and angle below are local to it.
        obj.transform.SetParent(handheldPoint ?? transform, false);
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localEulerAngles = angle;
    }

    public void ClearHandheldObj()
    {
        if (handheldObj == null) return;
        GameObject.Destroy(handheldObj);
        // Dropping the reference makes a second call return at the null check instead of
        // destroying again.
        handheldObj = null;
    }
}

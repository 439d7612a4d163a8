using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Events;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A sofa before a big screen that lights up while a customer watches. An armed repair event takes
/// the next customer over: it sits on the sofa before a dark screen until the repair is done.</summary>
public sealed class PrivateCinema : Facility
{
    /// <summary>Shown while a customer watches.</summary>
    public GameObject? usingObj;

    protected override void OnStart()
    {
        base.OnStart();
        KindLooks.Show(usingObj, false);
    }

    public override void CustomerUse(Customer customer)
    {
        if (SceneEvent.IsArmed(SceneEventType.PrivateCinemaRepair))
        {
            var events = SceneEvent.Instance!;
            events.StopRecycleEvent();
            events.IsEventExist = true;
            customer.OnFacilityEventTrigger(SceneEventType.PrivateCinemaRepair);
            if (customer.rigid != null) customer.rigid.useGravity = false;
            int slot = customer.customerPointNum;
            if (slot >= 0 && slot < customerUsePoints.Count && customerUsePoints[slot] != null)
            {
                var use = customerUsePoints[slot].transform;
                customer.transform.SetPositionAndRotation(use.position, use.rotation);
            }
            customer.OnSit();
            return;
        }
        base.CustomerUse(customer);
        customer.OnSit();
        KindLooks.Show(usingObj, true);
    }

    public override void CustomerStop(Customer customer)
    {
        if (!customerList.Contains(customer)) return;
        base.CustomerStop(customer);
        KindLooks.Show(usingObj, false);
    }
}

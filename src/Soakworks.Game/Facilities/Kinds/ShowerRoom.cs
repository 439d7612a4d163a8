using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Events;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A shower cubicle: the water runs while a customer showers. An armed repair event takes the next
/// customer over before the use starts, and the cubicle stays dry until the repair is done.</summary>
public sealed class ShowerRoom : Facility
{
    /// <summary>The water, shown while a customer showers.</summary>
    public GameObject? showerWaterEffect;

    protected override void OnStart()
    {
        base.OnStart();
        // The water belongs to a use; a cubicle nobody uses is dry.
        KindLooks.Show(showerWaterEffect, false);
    }

    public override void CustomerUse(Customer customer)
    {
        if (SceneEvent.IsArmed(SceneEventType.ShowerRoomRepair))
        {
            var events = SceneEvent.Instance!;
            events.StopRecycleEvent();
            events.IsEventExist = true;
            customer.OnFacilityEventTrigger(SceneEventType.ShowerRoomRepair);
            customer.OnIdle();
            return;
        }
        base.CustomerUse(customer);
        KindLooks.Show(showerWaterEffect, true);
        customer.OnShower();
    }

    public override void CustomerStop(Customer customer)
    {
        if (!customerList.Contains(customer)) return;
        base.CustomerStop(customer);
        KindLooks.Show(showerWaterEffect, false);
    }
}

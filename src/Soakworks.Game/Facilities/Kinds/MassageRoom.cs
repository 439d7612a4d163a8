using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Content.Animation;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A massage bed with its masseur, who works while a customer lies there.</summary>
public sealed class MassageRoom : Facility
{
    public const string IsWork = "IsWork";

    /// <summary>The masseur's animation.</summary>
    public PropAnimator? waiterAni;

    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnMassage();
        waiterAni?.SetBool(IsWork, true);
    }

    public override void CustomerStop(Customer customer)
    {
        if (!customerList.Contains(customer)) return;
        base.CustomerStop(customer);
        waiterAni?.SetBool(IsWork, false);
        customer.ResetCustomerUI();
    }
}

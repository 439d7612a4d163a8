using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>An arcade cabinet: its game screen runs while a customer plays.</summary>
public sealed class ArcadeMachine : Facility
{
    /// <summary>Shown while a customer plays.</summary>
    public GameObject? usingObj;

    protected override void OnStart()
    {
        base.OnStart();
        KindLooks.Show(usingObj, false);
    }

    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnArcade();
        KindLooks.Show(usingObj, true);
    }

    public override void CustomerStop(Customer customer)
    {
        if (!customerList.Contains(customer)) return;
        base.CustomerStop(customer);
        KindLooks.Show(usingObj, false);
    }
}

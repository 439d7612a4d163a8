using Soakworks.Game.Characters.Customers;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A sauna: the customer sits on the bench by the heater.</summary>
public sealed class Sauna : Facility
{
    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnSit();
    }
}

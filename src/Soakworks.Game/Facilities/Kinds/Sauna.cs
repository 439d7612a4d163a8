using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Staff;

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

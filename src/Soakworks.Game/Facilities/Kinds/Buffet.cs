using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A buffet: the customer helps itself at the long table.</summary>
public sealed class Buffet : Facility
{
    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnBuffet();
    }
}

using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A foot bath: the customer sits on the stool with its feet in the tub.</summary>
public sealed class FootBathBucket : Facility
{
    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnFootBath();
    }
}

using Soakworks.Game.Characters.Customers;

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

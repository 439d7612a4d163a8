using Soakworks.Game.Characters.Customers;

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

using Soakworks.Engine.Core;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Facilities;

/// <summary>Base of every facility kind. Its build states, payments, supplies and customer routine come with
/// the facility core; the shared helpers only need to find it on an object tree and hand it a collected stack.</summary>
public class Facility : Component
{
    /// <summary>A stack of this facility was touched: pay its use price and return the stack to the pool.</summary>
    public virtual void CollectMoney(MoneyObj moneyObj)
    {
    }
}

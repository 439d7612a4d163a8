using Soakworks.Engine.Core;
using Soakworks.Game.Facilities;

namespace Soakworks.Game.Economy;

/// <summary>One money stack lying in a facility's slot; touching it hands it back to the facility for payment.</summary>
public sealed class MoneyObj : Component
{
    public Facility? facility;

    /// <summary>Its slot index at that facility.</summary>
    public int moneyObjNum;

    public void Init(Facility facility, int num)
    {
        this.facility = facility;
        moneyObjNum = num;
    }

    /// <summary>The player touched the stack ("MoneyObj" zone): the facility pays and takes it back.</summary>
    public void Collect() => facility?.CollectMoney(this);
}

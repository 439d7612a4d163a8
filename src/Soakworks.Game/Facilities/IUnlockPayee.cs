namespace Soakworks.Game.Facilities;

/// <summary>What an unlock payment pays into: a facility or an area, with its remaining price and record.</summary>
internal interface IUnlockPayee
{
    /// <summary>The price still due.</summary>
    int needMoney { get; set; }

    /// <summary>Shows the remaining price.</summary>
    void UpdateNeedMoneyText();

    /// <summary>Opens what was paid for (the price is covered).</summary>
    void Unlock();

    /// <summary>Saves the record that holds the remaining price.</summary>
    void SavePaymentRecord();
}

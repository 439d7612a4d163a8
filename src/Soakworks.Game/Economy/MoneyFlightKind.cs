namespace Soakworks.Game.Economy;

/// <summary>The three animations the wallet plays.</summary>
internal enum MoneyFlightKind : byte
{
    /// <summary>One of the ten images of a reward burst: out to a random spot, a pause, then to the balance bar.</summary>
    Burst,
    /// <summary>The one image of a collected stack: straight to the balance bar.</summary>
    Pick,
    /// <summary>A floating "+$" or "-$" text; carries no money.</summary>
    Text,
}

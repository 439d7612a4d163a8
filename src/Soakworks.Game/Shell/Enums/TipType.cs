namespace Soakworks.Game.Shell;

/// <summary>The tip messages. The numbers are fixed: saves, keys and tables use them.</summary>
public enum TipType
{
    NoEnoughMoney = 0,
    SignedIn = 1,
    HirePrevious = 2,
    NoYet = 3,
    PreviousQuests = 4,
    LoadingAD = 5,
    Owned = 6,
    WaitUpdate = 7,
}

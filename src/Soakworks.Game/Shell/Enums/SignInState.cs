namespace Soakworks.Game.Shell;

/// <summary>State of one sign-in day button. The numbers are fixed: saves, keys and tables use them.</summary>
public enum SignInState
{
    SignedIn = 0,
    SignIn = 1,
    Wait = 2,
    Replenish = 3,
}

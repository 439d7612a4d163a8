namespace Soakworks.Game.Shell;

/// <summary>How a facility or area enters the game: bought, built from the start, or always there. The numbers are fixed: saves, keys and tables use them.</summary>
public enum AreaUnlockType
{
    NeedBuild = 0,
    DefaultBuild = 1,
    Fixed = 2,
}

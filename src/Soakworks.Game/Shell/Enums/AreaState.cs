namespace Soakworks.Game.Shell;

/// <summary>Build state of a facility or an area. Unlock is 1 and Wait is 2: saves hold these values. The numbers are fixed: saves, keys and tables use them.</summary>
public enum AreaState
{
    Lock = 0,
    Unlock = 1,
    Wait = 2,
}

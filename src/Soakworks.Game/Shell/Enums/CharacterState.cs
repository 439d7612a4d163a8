namespace Soakworks.Game.Shell;

/// <summary>What the player is doing; it gates which floor zones react. The numbers are fixed: saves, keys and tables use them.</summary>
public enum CharacterState
{
    Idle = 0,
    Move = 1,
    GetStuff = 2,
    UnlockArea = 3,
    UnlockFacility = 4,
    Hire = 5,
    Use = 6,
    Prop = 7,
    FacilityEvent = 8,
}

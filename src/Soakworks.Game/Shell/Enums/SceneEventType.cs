namespace Soakworks.Game.Shell;

/// <summary>The random scene events. The numbers are fixed: saves, keys and tables use them.</summary>
public enum SceneEventType
{
    FindItem = 0,
    FindCustomer = 1,
    BarSoberUp = 2,
    ShowerRoomRepair = 3,
    PrivateCinemaRepair = 4,
}

namespace Soakworks.Game.Shell;

/// <summary>The joystick's touch phase. The numbers are fixed: saves, keys and tables use them.</summary>
public enum DownType
{
    Down = 0,
    Up = 1,
    Move = 2,
}

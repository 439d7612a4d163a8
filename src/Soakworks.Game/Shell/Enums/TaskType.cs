namespace Soakworks.Game.Shell;

/// <summary>What a daily task counts. The numbers are fixed: saves, keys and tables use them.</summary>
public enum TaskType
{
    Money = 0,
    Video = 1,
    Customer = 2,
    Prop = 3,
    Gashapon = 4,
}

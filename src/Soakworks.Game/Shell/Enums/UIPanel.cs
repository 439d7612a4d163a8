namespace Soakworks.Game.Shell;

/// <summary>The open full-screen panel; Main when none is open. The numbers are fixed: saves, keys and tables use them.</summary>
public enum UIPanel
{
    Main = 0,
    Focus = 1,
    Setting = 2,
    SignIn = 3,
    Task = 4,
    MainQuest = 5,
    Gashapon = 6,
    StaffUpgrade = 7,
    MainQuests = 8,
    Investor = 9,
    Novice = 10,
    Skin = 11,
    SceneEvent = 12,
    Map = 13,
}

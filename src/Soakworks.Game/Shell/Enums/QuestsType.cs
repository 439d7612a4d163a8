namespace Soakworks.Game.Shell;

/// <summary>The main quests in their order. The numbers are fixed: saves, keys and tables use them.</summary>
public enum QuestsType
{
    FootBathBucket = 0,
    BathingArea = 1,
    ShowerRoomMale = 2,
    ShowerRoomFemale = 3,
    Hire = 4,
    BarArea = 5,
    KaraokeMachine = 6,
    MassageArea = 7,
    MassageRoomMale = 8,
    MassageRoomFemale = 9,
    SaunaArea = 10,
    ArcadeArea = 11,
    ArcadeMachine = 12,
    CinemaArea = 13,
    PrivateCinema = 14,
    BuffetArea = 15,
}

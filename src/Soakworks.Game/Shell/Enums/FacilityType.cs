namespace Soakworks.Game.Shell;

/// <summary>The kind of a facility; key of the use-time and money-slot tables. The numbers are fixed: saves, keys and tables use them.</summary>
public enum FacilityType
{
    FootBathBucket = 0,
    Spa = 1,
    DrinkTable = 2,
    ShowerRoom = 3,
    MassageRoom = 4,
    KaraokeMachine = 5,
    PrivateCinema = 6,
    ArcadeMachine = 7,
    Buffet = 8,
    Sauna = 9,
}

namespace Soakworks.Game.Shell;

/// <summary>The player skins. The numbers are fixed: saves, keys and tables use them.</summary>
public enum SkinID
{
    Default = 0,
    Bunny = 1,
    StrawHat = 2,
    Boxer = 3,
    Cowboy = 4,
    Christmas = 5,
    Doctor = 6,
    Wizard = 7,
    King = 8,
    Demon = 9,
    Angel = 10,
}

namespace Soakworks.Game.Characters.Figures;

/// <summary>The still poses a figure takes when it is not walking; each is reached by the trigger of its name.</summary>
public enum FigurePose
{
    Idle,
    Sit,
    FootBath,
    Shower,
    Drink,
    Massage,
    Karaoke,
    Arcade,
    Buffet,
    Drunk,
}

using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Characters.Figures;

/// <summary>How a figure is dressed: colours of skin, hair and clothes, and the shape of hair and clothes.</summary>
public sealed record FigureLook
{
    public Color skin { get; init; } = Color.FromHex("#F2C9A0");
    public Color hair { get; init; } = Color.FromHex("#4A3426");
    public Color top { get; init; } = Color.FromHex("#4A90D9");
    public Color bottom { get; init; } = Color.FromHex("#2E4A7D");
    public Color shoes { get; init; } = Color.FromHex("#F4F4F4");

    /// <summary>Long hair with a bun and a skirt over the hips (the women's look).</summary>
    public bool feminine { get; init; }

    /// <summary>A cap in this colour (the attendant's uniform); none when null.</summary>
    public Color? cap { get; init; }

    /// <summary>A badge on the chest (the attendant's name tag); none when null.</summary>
    public Color? badge { get; init; }

    /// <summary>Overall size (1 = an adult of the map's scale).</summary>
    public float scale { get; init; } = 1f;

    /// <summary>The attendant's uniform: teal polo shirt with a name tag, navy trousers, teal cap.</summary>
    public static FigureLook Attendant { get; } = new()
    {
        top = Color.FromHex("#18A999"),
        bottom = Color.FromHex("#22325A"),
        shoes = Color.FromHex("#FFFFFF"),
        hair = Color.FromHex("#3B2A20"),
        cap = Color.FromHex("#0F7F74"),
        badge = Color.FromHex("#FFD54A"),
    };

    public static readonly Color[] SkinTones =
        [Color.FromHex("#F6D5B8"), Color.FromHex("#EDC29B"), Color.FromHex("#D4A276"), Color.FromHex("#A8754F"), Color.FromHex("#7E5436")];

    public static readonly Color[] HairColors =
        [Color.FromHex("#2B211B"), Color.FromHex("#5A3B26"), Color.FromHex("#A0623A"), Color.FromHex("#E3C07A"), Color.FromHex("#8C8C8C")];

    public static readonly Color[] MaleTops =
        [Color.FromHex("#E85D4A"), Color.FromHex("#4A90D9"), Color.FromHex("#F2B134"), Color.FromHex("#6BBF59"), Color.FromHex("#8E6BD1"), Color.FromHex("#F0F0F0")];

    public static readonly Color[] MaleBottoms =
        [Color.FromHex("#2E4A7D"), Color.FromHex("#6B4F3A"), Color.FromHex("#3A3A3A"), Color.FromHex("#C9B99A")];

    public static readonly Color[] FemaleTops =
        [Color.FromHex("#F27BA6"), Color.FromHex("#F5A25D"), Color.FromHex("#5CC8BA"), Color.FromHex("#B48CE0"), Color.FromHex("#F2DA5C"), Color.FromHex("#FFFFFF")];

    public static readonly Color[] Sandals =
        [Color.FromHex("#FFFFFF"), Color.FromHex("#3D3D3D"), Color.FromHex("#E8B86A"), Color.FromHex("#7FB3E0")];

    public static readonly Color[] FemaleBottoms =
        [Color.FromHex("#C2487A"), Color.FromHex("#3C5A99"), Color.FromHex("#5E3F7A"), Color.FromHex("#F0E2C8")];
}

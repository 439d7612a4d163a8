/*
 * Builds one badge per skin when the class is initialised and hands out those same Sprite objects
 * from then on. Build fills the array in the order of SkinTable.All while Of indexes it by the
 * skin's number, so SkinID values must run from 0 without gaps.
 */
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>The skins' pictures: a round badge in the outfit's colours with a person icon.</summary>
public static class SkinSprites
{
    private static readonly Sprite[] s_sprites = Build();

    /// <summary>
    /// The unsigned comparison catches negative ids too: -1 becomes 4294967295, fails the test and
    /// gets the first badge instead of an exception.
    /// </summary>
    public static Sprite Of(SkinID id) => (uint)id < (uint)s_sprites.Length ? s_sprites[(int)id] : s_sprites[0];

    public static Color ColorOf(SkinID id) => id switch
    {
        SkinID.Bunny => Color.FromHex("#F7B5CF"),
        SkinID.StrawHat => Color.FromHex("#EBCF7E"),
        SkinID.Boxer => Color.FromHex("#D62E2E"),
        SkinID.Cowboy => Color.FromHex("#8B5A2B"),
        SkinID.Christmas => Color.FromHex("#D7263D"),
        SkinID.Doctor => Color.FromHex("#E6F4FF"),
        SkinID.Wizard => Color.FromHex("#5B3FB0"),
        SkinID.King => Color.FromHex("#FFC531"),
        SkinID.Demon => Color.FromHex("#4A1520"),
        SkinID.Angel => Color.FromHex("#FFF4C2"),
        _ => Color.FromHex("#18A999"),
    };

    private static Sprite[] Build()
    {
        var all = SkinTable.All;
        var list = new Sprite[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var c = ColorOf(all[i]);
            // Weighted brightness from 0 to 1: Bunny gives about 0.80 and gets the dark icon,
            // Boxer about 0.38 and gets the white one.
            bool light = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f > 0.7f;
            list[i] = new Sprite
            {
                name = "Skin" + all[i],
                color = c,
                gradientTo = UiTheme.Darker(c),
                shape = ImageShape.Ellipse,
                outlineColor = Color.white,
                outlineWidth = 6f,
                icon = UiIcon.Person,
                iconColor = light ? UiTheme.TextDark : Color.white,
                iconScale = 0.62f,
            };
        }
        return list;
    }
}

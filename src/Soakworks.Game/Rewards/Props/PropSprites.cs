/*
 * Makes one badge sprite per PropType value during static initialisation and hands out those
 * shared instances from then on. Build takes colour and icon from LookOf and stores the sprites in
 * Enum.GetValues order, while Of reads the array by the enum's number, so the values must run 0,
 * 1, 2 and on without gaps.
 */
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Props;

/// <summary>The props' pictures: a round badge in the prop's colour with its icon.</summary>
public static class PropSprites
{
    private static readonly Sprite[] s_sprites = Build();

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so one comparison rejects both
    /// ends; an out-of-range type gets the first sprite.
    /// </summary>
    public static Sprite Of(PropType type) => (uint)type < (uint)s_sprites.Length ? s_sprites[(int)type] : s_sprites[0];

    public static (Color color, UiIcon icon) LookOf(PropType type) => type switch
    {
        PropType.FourleafClover => (Color.FromHex("#4CBF56"), UiIcon.Sparkle),
        PropType.RunningShoes => (Color.FromHex("#FF7043"), UiIcon.SpeedChevrons),
        PropType.VacuumCleaner => (Color.FromHex("#7D5BE6"), UiIcon.Cash),
        PropType.DiscountCoupon => (Color.FromHex("#FFB300"), UiIcon.Gift),
        PropType.CannedSpinach => (Color.FromHex("#2E7D32"), UiIcon.Lightning),
        _ => (Color.FromHex("#607D8B"), UiIcon.Lock),
    };

    private static Sprite[] Build()
    {
        var kinds = Enum.GetValues<PropType>();
        var list = new Sprite[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var (c, icon) = LookOf(kinds[i]);
            list[i] = new Sprite
            {
                name = "Prop" + kinds[i],
                color = c,
                gradientTo = UiTheme.Darker(c),
                shape = ImageShape.Ellipse,
                outlineColor = Color.white,
                outlineWidth = 6f,
                icon = icon,
                iconColor = Color.white,
                iconScale = 0.6f,
            };
        }
        return list;
    }
}

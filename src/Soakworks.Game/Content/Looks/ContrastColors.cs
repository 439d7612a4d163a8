using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Content.Looks;

/// <summary>
/// The colours of the high-contrast look of floor rings and price labels: a near-black edge and plate, and bright
/// bands and texts. A bright colour keeps its hue but is lifted towards white until its luminance is at least
/// <see cref="MinBrightLuminance"/>, so it stands at 11:1 or more against the dark, and one of the two always
/// stands at 3:1 or more against any floor (a floor dark enough to swallow the edge is dark enough for the band).
/// </summary>
public static class ContrastColors
{
    public const float MinBrightLuminance = 0.6f;

    /// <summary>The edge on both sides of a ring's band.</summary>
    public static readonly Color Edge = Color.FromHex("#121417");

    /// <summary>The plate behind a label's text.</summary>
    public static readonly Color Plate = Color.FromHex("#121417");

    /// <summary>The rim of a plate, so its shape shows on a dark floor too.</summary>
    public static readonly Color PlateRim = new(1f, 1f, 1f, 0.9f);

    public static readonly Color TextOutline = Color.black;

    /// <summary><paramref name="c"/> opaque, mixed with as little white as brings it to <see cref="MinBrightLuminance"/>.</summary>
    public static Color Bright(Color c)
    {
        var solid = c.WithAlpha(1f);
        if (UiContrast.Luminance(solid) >= MinBrightLuminance) return solid;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 16; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (UiContrast.Luminance(Mix(solid, mid)) >= MinBrightLuminance) hi = mid;
            else lo = mid;
        }
        return Mix(solid, hi);
    }

    private static Color Mix(Color c, float towardsWhite) =>
        new(c.r + (1f - c.r) * towardsWhite, c.g + (1f - c.g) * towardsWhite, c.b + (1f - c.b) * towardsWhite, 1f);
}

/*
 * Holds the furniture colours as shared values, each parsed from its hex string once, when the
 * type is initialised. They are readonly fields rather than constants because the parsing runs at
 * run time, so they cannot serve as default arguments or case labels.
 */
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Content.Looks;

/// <summary>The soft colours of the centre's furniture.</summary>
public static class Palette
{
    /// <summary>
    /// The dark and light woods are written out separately, not computed from this one, so a new
    /// tone here leaves them as they are.
    /// </summary>
    public static readonly Color Wood = Color.FromHex("#D4A373");
    public static readonly Color WoodDark = Color.FromHex("#A8744F");
    public static readonly Color WoodLight = Color.FromHex("#E9C79B");
    public static readonly Color Water = Color.FromHex("#6FD3DD");
    public static readonly Color Turquoise = Color.FromHex("#3FC7C0");
    public static readonly Color Stone = Color.FromHex("#EFE8DC");
    public static readonly Color StoneDark = Color.FromHex("#9A948C");
    public static readonly Color Cream = Color.FromHex("#FBF6EC");
    public static readonly Color TileBlue = Color.FromHex("#D7ECF2");
    /// <summary>
    /// The hex gives only the tint; WithAlpha then sets 32% opacity. ContrastColors.Bright would
    /// make it opaque.
    /// </summary>
    public static readonly Color Glass = Color.FromHex("#CDEFF8").WithAlpha(0.32f);
    public static readonly Color Metal = Color.FromHex("#BFC8D0");
    public static readonly Color MetalDark = Color.FromHex("#6E7780");
    public static readonly Color Pink = Color.FromHex("#F4A6B8");
    public static readonly Color Rose = Color.FromHex("#E86A8D");
    public static readonly Color Lavender = Color.FromHex("#A99BE6");
    public static readonly Color Indigo = Color.FromHex("#6F78C8");
    public static readonly Color ScreenOff = Color.FromHex("#2B3246");
    public static readonly Color ScreenGlow = Color.FromHex("#9FE8FF");
    public static readonly Color Neon = Color.FromHex("#FF5FA8");
    public static readonly Color NeonBlue = Color.FromHex("#4FC3FF");
    public static readonly Color Skin = Color.FromHex("#F3C9A4");
    public static readonly Color Hair = Color.FromHex("#5A3E33");
    public static readonly Color Uniform = Color.FromHex("#FFFFFF");
    public static readonly Color Leaf = Color.FromHex("#6CC07A");
    public static readonly Color LeafDark = Color.FromHex("#4E9E5F");
    public static readonly Color Terracotta = Color.FromHex("#DA8A62");
    public static readonly Color Warm = Color.FromHex("#FFD98A");
    public static readonly Color Orange = Color.FromHex("#FFA24C");
    public static readonly Color Berry = Color.FromHex("#D6456B");
    public static readonly Color Lime = Color.FromHex("#9BD35A");
    /// <summary>
    /// A dark blue-grey (51, 54, 61), lighter than the contrast edge (18, 20, 23).
    /// </summary>
    public static readonly Color Black = Color.FromHex("#33363D");
    public static readonly Color Wall = Color.FromHex("#F6EFE6");
    public static readonly Color WallTrim = Color.FromHex("#C9B8A6");
    /// <summary>
    /// Close to Leaf, (109, 203, 106) against (108, 192, 122), but set independently.
    /// </summary>
    public static readonly Color Money = Color.FromHex("#6DCB6A");
}

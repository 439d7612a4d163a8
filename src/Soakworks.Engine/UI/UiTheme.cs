using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>The HUD's palette and sizes (reference units), used by <see cref="UiBuilder"/>'s defaults.</summary>
public static class UiTheme
{
    public static readonly Color PanelFill = Color.Hex("#FFF8EE");
    public static readonly Color PanelOutline = Color.Hex("#E8D5BC");
    public static readonly Color Header = Color.Hex("#4CC3E6");
    public static readonly Color HeaderDark = Color.Hex("#2E9CC8");
    public static readonly Color Dim = new(0.05f, 0.08f, 0.14f, 0.55f);
    public static readonly Color TextDark = Color.Hex("#4A3B32");
    public static readonly Color TextLight = Color.white;
    public static readonly Color TextOutline = new(0.13f, 0.22f, 0.32f, 0.9f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.22f);

    public static readonly Color Green = Color.Hex("#5ED36C");
    public static readonly Color GreenDark = Color.Hex("#2FA84F");
    public static readonly Color Blue = Color.Hex("#52C5F7");
    public static readonly Color BlueDark = Color.Hex("#2389E8");
    public static readonly Color Yellow = Color.Hex("#FFD24D");
    public static readonly Color YellowDark = Color.Hex("#FF9F1C");
    public static readonly Color Red = Color.Hex("#FF7468");
    public static readonly Color RedDark = Color.Hex("#E0433F");
    public static readonly Color Purple = Color.Hex("#B48CFF");
    public static readonly Color PurpleDark = Color.Hex("#7D5BE6");
    public static readonly Color Coin = Color.Hex("#FFC531");

    public static readonly Color BarBack = new(0.12f, 0.17f, 0.24f, 0.72f);
    public static readonly Color BarFill = Color.Hex("#7BE05A");

    public const float PanelRadius = 44f;
    public const float ButtonRadius = 30f;
    public const float TextOutlineWidth = 3.5f;
    public static readonly Vector2 ShadowOffset = new(0, -8);

    /// <summary>The darker partner of a button colour (its gradient bottom), or the colour itself.</summary>
    /// <summary>
    /// The text colours of the house look on what they are drawn over. White text always carries the dark outline
    /// (<see cref="UiBuilder.Text"/>), so its glyphs are read against the outline whatever fill lies behind; dark
    /// text has none and is read against the card.
    /// </summary>
    public static readonly (string use, Color text, Color background)[] TextPairs =
    [
        ("card text", TextDark, PanelFill),
        ("outlined text on any fill", TextLight, UiContrast.Over(TextOutline, Header)),
        ("outlined text on a light fill", TextLight, UiContrast.Over(TextOutline, Yellow)),
        ("outlined text on a bar", TextLight, UiContrast.Over(TextOutline, UiContrast.Over(BarBack, PanelFill))),
        ("card text on the outline", TextDark, UiContrast.Over(PanelOutline, PanelFill)),
    ];

    public static Color Darker(Color c)
    {
        if (c == Green) return GreenDark;
        if (c == Blue) return BlueDark;
        if (c == Yellow) return YellowDark;
        if (c == Red) return RedDark;
        if (c == Purple) return PurpleDark;
        if (c == Header) return HeaderDark;
        return new Color(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, c.a);
    }
}

/// <summary>Common anchor points (fractions of the parent rectangle).</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
}

using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>
/// Contrast of two colours as the web's accessibility guidelines measure it: the ratio of their relative
/// luminances (plus 0.05 each), from 1 (the same) to 21 (black on white); body text wants at least 4.5.
/// A colour with alpha is first laid over what is behind it.
/// </summary>
public static class UiContrast
{
    public const float MinimumForText = 4.5f;

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> laid over the opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1f);

    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}

namespace Soakworks.Game.Shell;

/// <summary>
/// The UI's width and panel scales for a game view of some pixel size. The UI is laid out on a 1920-unit-high
/// portrait screen, so only the width in UI units changes with the view's shape.
/// </summary>
public readonly record struct ScreenScales(float screenWide, float UIScale_L, float UIScale_S)
{
    public const float ReferenceHeight = 1920f;
    public const float ReferenceWidth = 1080f;

    /// <summary>Scales of a view of <paramref name="width"/> × <paramref name="height"/> pixels. A degenerate
    /// view (zero or negative size, as a minimized window reports) counts as the reference portrait screen.</summary>
    public static ScreenScales For(int width, int height)
    {
        if (width <= 0 || height <= 0) return new ScreenScales(ReferenceWidth, 1f, 1f);
        float wide = width * ReferenceHeight / height;
        float large = wide / ReferenceWidth;
        return new ScreenScales(wide, large, MathF.Min(1f, large));
    }
}

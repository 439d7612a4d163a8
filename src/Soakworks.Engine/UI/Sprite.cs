using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

public enum ImageShape { Rectangle, Ellipse }

/// <summary>
/// A picture an <see cref="Image"/> can show and the game can swap (pictures of day buttons, skin buttons,
/// props). It is a look built from shapes (fill, corner radius, outline, icon) or a texture file; assigning it
/// to an image copies the look, and the image's colour tints it.
/// </summary>
public sealed class Sprite
{
    public string name { get; init; } = "";
    public Color color { get; init; } = Color.white;
    public Color? gradientTo { get; init; }
    public ImageShape shape { get; init; }
    public float cornerRadius { get; init; }
    public Color outlineColor { get; init; } = Color.clear;
    public float outlineWidth { get; init; }
    public UiIcon icon { get; init; }
    public Color iconColor { get; init; } = Color.white;
    public float iconScale { get; init; } = 0.7f;

    /// <summary>Relative to the assets folder, for example "textures/map.png".</summary>
    public string? texturePath { get; init; }

    public override string ToString() => name.Length > 0 ? name : $"Sprite({icon}, {texturePath})";
}

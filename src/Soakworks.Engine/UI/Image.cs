using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

public enum ImageFillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A filled shape: rectangle with rounded corners (or an ellipse), optional vertical gradient, outline, drop
/// shadow, a procedural icon on top, or a texture. <see cref="fillAmount"/> cuts it horizontally, vertically or
/// radially (progress bars, countdown rings).
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;

    /// <summary>Swaps the whole look (see <see cref="Sprite"/>); <see cref="Graphic.color"/> stays as a tint.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value == null) return;
            spriteColor = value.color;
            gradientTo = value.gradientTo;
            shape = value.shape;
            cornerRadius = value.cornerRadius;
            outlineColor = value.outlineColor;
            outlineWidth = value.outlineWidth;
            icon = value.icon;
            iconColor = value.iconColor;
            iconScale = value.iconScale;
            texturePath = value.texturePath;
        }
    }

    /// <summary>The fill colour the sprite brings (white without a sprite); drawn as spriteColor × color.</summary>
    public Color spriteColor { get; set; } = Color.white;

    /// <summary>When set, the fill fades from the colour at the top to this colour at the bottom (also tinted).</summary>
    public Color? gradientTo { get; set; }

    public ImageShape shape { get; set; }

    /// <summary>Reference units; clamped to half the shorter side (a pill).</summary>
    public float cornerRadius { get; set; }

    public Color outlineColor { get; set; } = Color.clear;
    public float outlineWidth { get; set; }

    /// <summary>A soft shadow below the shape (reference units; (0, −8) drops it 8 units). Clear colour: none.</summary>
    public Vector2 shadowOffset { get; set; }
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>Draws only the outline and the icon, not the fill.</summary>
    public bool hollow { get; set; }

    public UiIcon icon { get; set; }
    public Color iconColor { get; set; } = Color.white;

    /// <summary>Icon size as a fraction of the shorter side.</summary>
    public float iconScale { get; set; } = 0.7f;

    /// <summary>Relative to the assets folder; drawn instead of the fill.</summary>
    public string? texturePath { get; set; }

    /// <summary>Shows what a camera draws into this picture (a live preview); drawn instead of the fill.</summary>
    public Rendering.RenderTexture? renderTexture { get; set; }

    public bool preserveAspect { get; set; }

    public ImageFillMethod fillMethod { get; set; }

    private float _fillAmount = 1f;

    /// <summary>0–1; the part of the image shown for the fill method.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;
}

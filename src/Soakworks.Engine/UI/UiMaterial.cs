using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>
/// How a graphic is drawn beyond its own look. Null on a graphic means the plain UI material; several graphics
/// may share one material, so one value drives them all. The host renderer reads it; the engine only stores it.
/// </summary>
public abstract class UiMaterial
{
    /// <summary>The shader the material stands for (its name, as the host knows it).</summary>
    public abstract string shaderName { get; }
}

/// <summary>
/// Dissolves graphics into noise: where the noise texture's value lies below the threshold set by
/// <see cref="range"/>, the pixel is gone; just above it, an edge of <see cref="color"/> that is
/// <see cref="width"/> wide and fades over <see cref="softness"/>. Range 0 shows the graphics whole, 1 hides them whole.
/// </summary>
public sealed class UiDissolveMaterial : UiMaterial
{
    public const string ShaderName = "UI/UI-Effect-Dissolve";

    /// <summary>The noise used when <see cref="noiseTexture"/> is null: made by the host.</summary>
    public const string DefaultNoise = "";

    public override string shaderName => ShaderName;

    /// <summary>The shader's own defaults, which a new material starts with.</summary>
    public static readonly Color DefaultColor = new(1f, 0.82f, 0.35f, 1f);
    public const float DefaultWidth = 0.12f;
    public const float DefaultSoftness = 0.06f;

    private float _range;

    public Color color { get; set; } = DefaultColor;

    /// <summary>0 = fully shown, 1 = fully dissolved; values outside are clamped.</summary>
    public float range
    {
        get => _range;
        set => _range = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float width { get; set; } = DefaultWidth;
    public float softness { get; set; } = DefaultSoftness;

    /// <summary>Tiling of the noise texture over the view (1 = one tile per 256 pixels of a 960-pixel-high view).</summary>
    public Vector2 noiseScale { get; set; } = Vector2.One;

    /// <summary>The noise picture, relative to the assets folder; null or empty for the host's own noise.</summary>
    public string? noiseTexture { get; set; }
}

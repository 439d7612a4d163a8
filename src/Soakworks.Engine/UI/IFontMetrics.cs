namespace Soakworks.Engine.UI;

/// <summary>Horizontal and vertical metrics of the UI font, in em (multiply by the font size).</summary>
public interface IFontMetrics
{
    /// <summary>Height of the font's line box above the baseline.</summary>
    float ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    float descent { get; }

    /// <summary>Height of capital letters; texts are centred on it so Latin and CJK lines sit alike.</summary>
    float capHeight { get; }

    /// <summary>How far the pen moves after this character.</summary>
    float Advance(int codepoint);

    bool HasGlyph(int codepoint);
}

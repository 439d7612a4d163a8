using System.Text.Json;

namespace Soakworks.Engine.UI;

/// <summary>
/// The UI font's advances, read from the metrics file written next to the font by tools/make_font.py, so text
/// wraps the same in the window and headless. <see cref="Approximate"/> stands in when no file is there.
/// </summary>
public sealed class FontMetrics : IFontMetrics
{
    private readonly Dictionary<int, float> _advances;
    private readonly HashSet<int>? _glyphs;
    private readonly float _default;

    private FontMetrics(float ascent, float descent, float capHeight, float defaultAdvance, Dictionary<int, float> advances, HashSet<int>? glyphs)
    {
        this.ascent = ascent;
        this.descent = descent;
        this.capHeight = capHeight;
        _default = defaultAdvance;
        _advances = advances;
        _glyphs = glyphs;
    }

    public float ascent { get; }
    public float descent { get; }
    public float capHeight { get; }

    /// <summary>Every character the font has (null for the approximation, which claims all).</summary>
    public IReadOnlyCollection<int>? codepoints => _glyphs;

    public float Advance(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out float a)) return a;
        if (_glyphs == null) return Guess(codepoint);
        return _default;
    }

    public bool HasGlyph(int codepoint) => _glyphs == null || _glyphs.Contains(codepoint) || codepoint == '\n';

    /// <summary>File name of the shipped font's metrics under assets/fonts.</summary>
    public const string ShippedFile = "UiFont-Bold.metrics.json";

    private static readonly Lazy<IFontMetrics> s_shipped = new(LoadShipped);

    /// <summary>The shipped font's metrics (assets/fonts next to the executable or in the checkout), else
    /// <see cref="Approximate"/>; every world starts with these, so text wraps alike in the window and headless.</summary>
    public static IFontMetrics Shipped => s_shipped.Value;

    private static IFontMetrics LoadShipped()
    {
        var root = Assets.AssetLoader.FindAssetsRoot();
        var path = root == null ? null : Path.Combine(root, "fonts", ShippedFile);
        if (path == null || !File.Exists(path)) return Approximate;
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Diagnostics.Log.Warning($"{e.Message}; text is laid out with approximate widths");
            return Approximate;
        }
    }

    /// <summary>Proportional Latin at about half an em, full-width CJK at one em.</summary>
    public static FontMetrics Approximate { get; } = new(1.16f, 0.288f, 0.733f, 1f, new Dictionary<int, float> { [' '] = 0.25f }, null);

    private static float Guess(int cp) => TextLayout.IsWide(cp) ? 1f : cp is 'i' or 'l' or 'I' or '.' or ',' or '\'' or '!' or ':' or ';' or '|' ? 0.28f : cp is 'm' or 'w' or 'M' or 'W' ? 0.85f : 0.56f;

    /// <summary>Reads a metrics file; throws <see cref="InvalidDataException"/> naming the file when it is broken.</summary>
    public static FontMetrics Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var doc = JsonDocument.Parse(stream);
            var root = doc.RootElement;
            float em = root.GetProperty("unitsPerEm").GetSingle();
            float asc = root.GetProperty("ascent").GetSingle() / em;
            float desc = root.GetProperty("descent").GetSingle() / em;
            float cap = root.GetProperty("capHeight").GetSingle() / em;
            float def = root.GetProperty("defaultAdvance").GetSingle() / em;
            var adv = new Dictionary<int, float>();
            foreach (var p in root.GetProperty("advances").EnumerateObject())
                adv[int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)] = p.Value.GetSingle() / em;
            var glyphs = new HashSet<int>();
            foreach (var range in root.GetProperty("ranges").EnumerateArray())
            {
                int a = range[0].GetInt32(), b = range[1].GetInt32();
                for (int c = a; c <= b; c++) glyphs.Add(c);
            }
            return new FontMetrics(asc, desc, cap, def, adv, glyphs);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"font metrics file '{path}' is broken: {e.Message}", e);
        }
    }
}

using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>
/// A string in the UI font: size in reference units (the em), colour, alignment in its rectangle, wrapping,
/// outline and shadow; best fit shrinks the size until the text fits the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly List<TextLine> _lines = new();
    private string? _laidText;
    private float _laidWidth = float.NaN, _laidHeight = float.NaN, _laidSize, _laidSpacing;
    private bool _laidWrap, _laidFit;
    private float _laidMin, _laidMax, _laidLeast;
    private IFontMetrics? _laidMetrics;
    private float _resolvedSize;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            // The same words again keep the laid-out lines (labels often write their text every frame).
            value ??= "";
            if (_text == value) return;
            _text = value;
            MarkLayoutDirty();
        }
    }

    private float _fontSize = 40f;

    /// <summary>Em size in reference units.</summary>
    public float fontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; MarkLayoutDirty(); } }
    }

    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    public TextAnchor alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; MarkLayoutDirty(); } }
    }

    private bool _wrap = true;

    /// <summary>Wrap at the rectangle's width; without it the text stays on its lines and may overflow.</summary>
    public bool wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; MarkLayoutDirty(); } }
    }

    private float _lineSpacing = 1f;

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; MarkLayoutDirty(); } }
    }

    private bool _bestFit;

    /// <summary>Shrink (never grow past <see cref="maxSize"/>) so the text fits the rectangle.</summary>
    public bool bestFit
    {
        get => _bestFit;
        set { if (_bestFit != value) { _bestFit = value; MarkLayoutDirty(); } }
    }
    private float _minSize = 10f;

    public float minSize
    {
        get => _minSize;
        set { if (_minSize != value) { _minSize = value; MarkLayoutDirty(); } }
    }
    private float _maxSize = 300f;

    public float maxSize
    {
        get => _maxSize;
        set { if (_maxSize != value) { _maxSize = value; MarkLayoutDirty(); } }
    }

    public Color outlineColor { get; set; } = Color.clear;

    /// <summary>Reference units.</summary>
    public float outlineWidth { get; set; }

    public Vector2 shadowOffset { get; set; }
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>The size used at the last layout (differs from <see cref="fontSize"/> under best fit).</summary>
    public float resolvedSize => _resolvedSize;

    /// <summary>Lines of the last layout (see <see cref="EnsureLayout"/>).</summary>
    public IReadOnlyList<TextLine> lines => _lines;

    /// <summary>Width of the longest line without wrapping, in reference units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = world.UI.fontMetrics;
            float size = MathF.Max(fontSize, leastSize);
            float best = 0;
            int start = 0;
            for (int i = 0; i <= _text.Length; i++)
            {
                if (i < _text.Length && _text[i] != '\n') continue;
                best = MathF.Max(best, TextLayout.Measure(_text, start, i, size, m));
                start = i + 1;
            }
            return best;
        }
    }

    /// <summary>Height of the text wrapped at the current rectangle width.</summary>
    public float preferredHeight
    {
        get
        {
            var r = rectTransform.rect;
            EnsureLayout(r.width, float.PositiveInfinity, world.UI.fontMetrics, leastSize);
            return _lines.Count * LinePitch(_resolvedSize);
        }
    }

    /// <summary>The floor the UI pass lays this text out with: the small-scale floor on a screen canvas, else 0.</summary>
    public float leastSize => rectTransform.canvas is { renderMode: CanvasRenderMode.ScreenSpaceOverlay } ? world.UI.minScreenTextSize : 0f;

    public float LinePitch(float size) => size * TextLayout.LineHeight * lineSpacing;

    /// <summary>Lays the text out for a rectangle (cached until the text, size, rectangle or options change).</summary>
    /// <param name="leastSize">The smallest em size to use (the UI pass gives the floor of small UI scales): the
    /// size, best fit's bounds included, is raised to it.</param>
    public void EnsureLayout(float width, float height, IFontMetrics metrics, float leastSize = 0f)
    {
        if (ReferenceEquals(_laidText, _text) && _laidWidth == width && _laidHeight == height && _laidSize == fontSize
            && _laidWrap == wrap && _laidFit == bestFit && _laidMin == minSize && _laidMax == maxSize
            && _laidSpacing == lineSpacing && ReferenceEquals(_laidMetrics, metrics) && _laidLeast == leastSize)
            return;
        _laidLeast = leastSize;
        _laidText = _text;
        _laidWidth = width;
        _laidHeight = height;
        _laidSize = fontSize;
        _laidWrap = wrap;
        _laidFit = bestFit;
        _laidMin = minSize;
        _laidMax = maxSize;
        _laidSpacing = lineSpacing;
        _laidMetrics = metrics;

        float wrapWidth = wrap ? MathF.Max(width, 0) : float.PositiveInfinity;
        if (!bestFit)
        {
            _resolvedSize = MathF.Max(fontSize, leastSize);
            TextLayout.Layout(_text, _resolvedSize, wrapWidth, metrics, _lines);
            return;
        }
        // Largest whole size that fits: binary search between the bounds.
        int least = (int)MathF.Ceiling(leastSize);
        int lo = Math.Max(least, (int)MathF.Max(1, MathF.Floor(minSize))), hi = (int)MathF.Max(lo, MathF.Floor(MathF.Min(maxSize, fontSize)));
        if (!Fits(hi, wrapWidth, width, height, metrics))
        {
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, wrapWidth, width, height, metrics)) lo = mid;
                else hi = mid - 1;
            }
        }
        else lo = hi;
        _resolvedSize = lo;
        TextLayout.Layout(_text, lo, wrapWidth, metrics, _lines);
    }

    private bool Fits(float size, float wrapWidth, float width, float height, IFontMetrics metrics)
    {
        if (!TextLayout.Layout(_text, size, wrapWidth, metrics, _lines)) return false;
        if (_lines.Count * LinePitch(size) > height + 0.01f) return false;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].width > width + 0.01f) return false;
        return true;
    }

    public override string ToString() => $"Text '{_text}' on {gameObject?.name}";
}

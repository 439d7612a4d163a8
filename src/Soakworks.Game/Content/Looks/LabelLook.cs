using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Content.Looks;

/// <summary>
/// The look of a world label (a price over a ring, the supplies a facility waits for) that follows the
/// high-contrast switch. The owner paints the text through <see cref="Paint(Color)"/>; with high contrast on, the
/// text is bright with a solid black outline on a dark plate that fits the text, and off it has the exact colour
/// and outline it was built with. The plate lies under the text in the label's canvas.
/// </summary>
public sealed class LabelLook : PaintedLook
{
    public const float OutlineWidth = 4f;

    private Text? _text;
    private Color _outlineColor;
    private float _outlineWidth;
    private Image? _plate;

    /// <summary>The plate (made the first time high contrast shows).</summary>
    public Image? plate => _plate;

    public Text? text => _text;

    /// <summary>Gives <paramref name="text"/> a look that follows the switch; its current colour and outline are
    /// the usual look.</summary>
    public static LabelLook Add(Text text)
    {
        var look = text.gameObject.GetComponent<LabelLook>() ?? text.gameObject.AddComponent<LabelLook>();
        look._text = text;
        look._paint = text.color;
        look._outlineColor = text.outlineColor;
        look._outlineWidth = text.outlineWidth;
        look.Refresh();
        return look;
    }

    /// <summary>Paints <paramref name="text"/> through its look when it has one, else directly.</summary>
    public static void Paint(Text text, Color color)
    {
        if (text.gameObject.GetComponent<LabelLook>() is { } look) look.Paint(color);
        else text.color = color;
    }

    // The plate is the text's sibling, so it goes with the text.
    protected override void Hidden()
    {
        if (_plate != null && !_plate.destroyed) _plate.gameObject.SetActive(false);
    }

    protected override bool Apply(bool high)
    {
        if (_text == null || _text.destroyed) return false;
        if (!high)
        {
            _text.color = _paint;
            _text.outlineColor = _outlineColor;
            _text.outlineWidth = _outlineWidth;
            if (_plate != null && !_plate.destroyed) _plate.gameObject.SetActive(false);
            return true;
        }
        _text.color = ContrastColors.Bright(_paint);
        _text.outlineColor = ContrastColors.TextOutline;
        _text.outlineWidth = MathF.Max(_outlineWidth, OutlineWidth);
        if (_text.transform.parent is not { } canvas) return true;
        _plate ??= MakePlate(canvas);
        _plate.gameObject.SetActive(live);
        _plate.gameObject.GetComponent<PlateFit>()?.Fit();
        return true;
    }

    private Image MakePlate(Transform canvas)
    {
        var go = new GameObject("ContrastPlate", canvas);
        go.transform.SetAsFirstSibling();
        go.AddComponent<RectTransform>().Place(UiAnchor.Center, Vector2.Zero, Vector2.Zero);
        var plate = go.AddComponent<Image>();
        plate.color = ContrastColors.Plate;
        plate.outlineColor = ContrastColors.PlateRim;
        plate.raycastTarget = false;
        go.AddComponent<PlateFit>().text = _text;
        return plate;
    }
}

/// <summary>Keeps a label's plate around its text as the text changes (a price counting down, another
/// language). It runs only while the plate shows.</summary>
public sealed class PlateFit : Component
{
    public Text? text;
    private string? _fitText;
    private float _fitSize;

    protected override void OnLateUpdate()
    {
        if (text != null && (!ReferenceEquals(text.text, _fitText) || text.fontSize != _fitSize)) Fit();
    }

    public void Fit()
    {
        if (text == null || text.destroyed || gameObject.GetComponent<Image>() is not { } plate) return;
        _fitText = text.text;
        _fitSize = text.fontSize;
        float size = text.fontSize;
        bool empty = string.IsNullOrWhiteSpace(text.text);
        plate.enabled = !empty;
        if (empty) return;
        float height = size * 1.3f;
        plate.rectTransform.sizeDelta = new Vector2(text.preferredWidth + size * 0.8f, height);
        // Under the text's own rectangle, which a label may move off the canvas's centre.
        var at = text.transform.localPosition;
        plate.rectTransform.anchoredPosition = new Vector2(at.X, at.Y) + text.rectTransform.rect.center;
        plate.cornerRadius = height * 0.3f;
        plate.outlineWidth = MathF.Max(2f, size * 0.05f);
    }
}

using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Content.Looks;

/// <summary>
/// The look of a world progress bar shown while the player stands in a floor zone (picking up at a rack,
/// mending at a scene event) that follows the high-contrast switch: on, the track is solid dark with an opaque
/// white rim and the fill bright; off, the exact colours it was built with.
/// </summary>
public sealed class BarLook : ContrastLook
{
    private Image? _track, _fill;
    private Color _trackColor, _rimColor, _fillColor;
    private Color? _fillGradient;
    private float _rimWidth;

    public Image? track => _track;
    public Image? fill => _fill;

    /// <summary>Gives the bar <paramref name="slider"/> (made by <see cref="UiBuilder.ProgressBar"/>: its track is the
    /// slider's image, its fill the fill rectangle's) a look that follows the switch.</summary>
    public static BarLook Add(Slider slider)
    {
        var look = slider.gameObject.GetComponent<BarLook>() ?? slider.gameObject.AddComponent<BarLook>();
        look._track = slider.gameObject.GetComponent<Image>();
        look._fill = slider.fillRect?.gameObject.GetComponent<Image>();
        if (look._track != null)
        {
            look._trackColor = look._track.color;
            look._rimColor = look._track.outlineColor;
            look._rimWidth = look._track.outlineWidth;
        }
        if (look._fill != null)
        {
            look._fillColor = look._fill.color;
            look._fillGradient = look._fill.gradientTo;
        }
        look.Refresh();
        return look;
    }

    protected override bool Apply(bool high)
    {
        if (_track == null || _track.destroyed) return false;
        _track.color = high ? ContrastColors.Edge : _trackColor;
        _track.outlineColor = high ? Color.white : _rimColor;
        _track.outlineWidth = high ? _rimWidth * 1.5f : _rimWidth;
        if (_fill != null && !_fill.destroyed)
        {
            _fill.color = high ? ContrastColors.Bright(_fillColor) : _fillColor;
            _fill.gradientTo = high ? null : _fillGradient;
        }
        return true;
    }
}

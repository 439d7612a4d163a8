using System.Numerics;

namespace Soakworks.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (stretched from
/// the start to the value) and an optional handle; when interactable, pressing or dragging sets the value.
/// Progress bars are sliders that are not interactable.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;

    private RectTransform? _fillRect;

    public RectTransform? fillRect
    {
        get => _fillRect;
        set { if (_fillRect != value) { Drive(ref _fillRect, value); MarkLayoutDirty(); } }
    }
    private RectTransform? _handleRect;

    public RectTransform? handleRect
    {
        get => _handleRect;
        set { if (_handleRect != value) { Drive(ref _handleRect, value); MarkLayoutDirty(); } }
    }
    private SliderDirection _direction = SliderDirection.LeftToRight;

    public SliderDirection direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; MarkLayoutDirty(); } }
    }
    private bool _wholeNumbers;

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers != value) { _wholeNumbers = value; MarkLayoutDirty(); } }
    }

    public UiEvent<float> onValueChanged { get; } = new();

    // Every layout pass of the slider's tree puts the fill's and the handle's anchors back at the value, so
    // anchors set on them by anyone else must bring that pass, wherever they sit.
    private void Drive(ref RectTransform? slot, RectTransform? value)
    {
        if (slot != null && slot._driver == this) slot._driver = null;
        slot = value;
        if (value != null) value._driver = this;
    }

    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>0 at the minimum, 1 at the maximum (0 when they are equal).</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Stretches the fill and moves the handle to the value (also done by every UI pass).</summary>
    public void UpdateVisuals()
    {
        if (gameObject == null) return;
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            if (fillRect.anchorMin != min) fillRect.anchorMin = min;
            if (fillRect.anchorMax != max) fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = reversed ? 1f - n : n;
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            if (handleRect.anchorMin != min) handleRect.anchorMin = min;
            if (handleRect.anchorMax != max) handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The track is the handle's parent (the handle's travel), else the fill's parent, else the slider itself.
        var track = handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
            ?? fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>() ?? rectTransform;
        if (!track.ScreenToLocal(screen, out var local)) return;
        var r = track.rect;
        float t = vertical ? (r.height > 0 ? (local.Y - r.yMin) / r.height : 0) : (r.width > 0 ? (local.X - r.xMin) / r.width : 0);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reversed ? 1f - t : t;
    }
}

namespace Soakworks.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows
/// only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    private Graphic? _graphic;

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            if (_graphic == value) return;
            // Every layout pass of the toggle's tree shows the check mark by the state: switching the mark
            // itself must bring that pass, wherever the mark sits.
            if (_graphic != null && _graphic._driver == this) _graphic._driver = null;
            _graphic = value;
            if (value != null) value._driver = this;
            MarkLayoutDirty();
        }
    }

    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            UpdateGraphic();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        isOn = !isOn;
    }

    internal void UpdateGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }
}

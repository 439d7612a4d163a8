using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>
/// Base of the controls: interactable flag, the tints of its states on its target graphic, and the pressed look
/// (a slight shrink) while a press that began on it is still over it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private bool _targetSet;
    internal bool _groupsAllow = true;
    internal bool _pressed;
    internal bool _pointerInside;

    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; MarkLayoutDirty(); } }
    }

    /// <summary>The graphic tinted by state (by default the graphic on this object).</summary>
    public Graphic? targetGraphic
    {
        get => _targetSet ? _target : gameObject.GetComponent<Graphic>();
        set
        {
            _target = value;
            _targetSet = true;
            MarkLayoutDirty();
        }
    }

    private Color _normalColor = Color.white;

    public Color normalColor
    {
        get => _normalColor;
        set { if (_normalColor != value) { _normalColor = value; MarkLayoutDirty(); } }
    }
    private Color _pressedColor = new(0.86f, 0.86f, 0.86f, 1f);

    public Color pressedColor
    {
        get => _pressedColor;
        set { if (_pressedColor != value) { _pressedColor = value; MarkLayoutDirty(); } }
    }
    private Color _disabledColor = new(0.62f, 0.62f, 0.62f, 0.85f);

    public Color disabledColor
    {
        get => _disabledColor;
        set { if (_disabledColor != value) { _disabledColor = value; MarkLayoutDirty(); } }
    }

    private float _pressedScale = 0.94f;

    /// <summary>Visual scale while pressed (about the centre); drawing only, the transform is untouched.</summary>
    public float pressedScale
    {
        get => _pressedScale;
        set { if (_pressedScale != value) { _pressedScale = value; MarkLayoutDirty(); } }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && _groupsAllow;

    /// <summary>A press is on it and over it now.</summary>
    public bool isPressed => _pressed && _pointerInside && IsInteractable();

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal Color StateTint() => !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _pointerInside = true;
        MarkLayoutDirty();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        MarkLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        _pointerInside = false;
        MarkLayoutDirty();
        if (world.UI.currentSelected == this) world.UI.currentSelected = null;
    }
}

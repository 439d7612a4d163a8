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

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by state (by default the graphic on this object).</summary>
    public Graphic? targetGraphic
    {
        get => _targetSet ? _target : gameObject.GetComponent<Graphic>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.86f, 0.86f, 0.86f, 1f);
    public Color disabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.85f);

    /// <summary>Visual scale while pressed (about the centre); drawing only, the transform is untouched.</summary>
    public float pressedScale { get; set; } = 0.94f;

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
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;

    protected internal override void OnDisable()
    {
        _pressed = false;
        _pointerInside = false;
        if (world.UI.currentSelected == this) world.UI.currentSelected = null;
    }
}

using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>What a pointer handler is told. Positions are view pixels, bottom-left origin.</summary>
public sealed class PointerEventData
{
    public int fingerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive: away from the user).</summary>
    public float scrollDelta { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>The object that took the press (its down handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes the drag, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when the event was raised.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>Cleared when a drag begins elsewhere: releasing then does not click.</summary>
    public bool eligibleForClick { get; internal set; }
}

// Components implement these to receive pointer events. The UI system sends each event to the nearest object,
// from the hit graphic upward, that has a component implementing it (all such components on that object).
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told at the press when it may become a drag (a scroll view stops gliding).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

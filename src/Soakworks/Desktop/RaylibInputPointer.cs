using System.Numerics;
using Soakworks.Engine.Input;

namespace Soakworks.Desktop;

/// <summary>
/// Turns one pointer's raw state (down or not, window position) into a touch with phases, in view pixels.
/// A press on the letterbox bars is not a touch; a drag that leaves the view stays on the view's edge.
/// </summary>
internal sealed class RaylibInputPointer
{
    private bool _down;
    private bool _buttonWas;
    private Vector2 _last;

    public RaylibInputPointer(int fingerId) => this.fingerId = fingerId;

    public int fingerId { get; }
    public bool isDown => _down;

    /// <summary>Adds this frame's touch (if any) to <paramref name="state"/>.</summary>
    public void Update(bool pressed, Vector2 windowPos, in ViewLayout layout, InputState state)
    {
        bool edge = pressed && !_buttonWas;
        _buttonWas = pressed;
        if (pressed && !_down)
        {
            // Only the moment of the press counts: a press that began on a bar stays off the view.
            if (!edge) return;
            if (!layout.Contains(windowPos)) return; // a press on the bars is not the game's
            _down = true;
            _last = layout.WindowToViewClamped(windowPos);
            state.AddTouch(new Touch { fingerId = fingerId, position = _last, phase = TouchPhase.Began });
            return;
        }
        if (!_down) return;
        var p = layout.WindowToViewClamped(windowPos);
        var delta = p - _last;
        var phase = !pressed ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        state.AddTouch(new Touch { fingerId = fingerId, position = p, deltaPosition = delta, phase = phase });
        _last = p;
        if (!pressed) _down = false;
    }

    /// <summary>The window lost the pointer (focus lost): an open touch ends as cancelled.</summary>
    public void Cancel(InputState state)
    {
        if (!_down) return;
        state.AddTouch(new Touch { fingerId = fingerId, position = _last, phase = TouchPhase.Canceled });
        _down = false;
        _buttonWas = true; // the button may still be held when the window comes back: not a new press
    }
}

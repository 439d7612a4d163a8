using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;

namespace Soakworks.Autoplay;

/// <summary>
/// The bot's finger on the screen: taps buttons one after another as a person would, a press in one frame and
/// the release in the next, at the button's centre, after a short pause so an opening panel has settled.
/// </summary>
internal sealed class AutoplayTaps
{
    public const float Pause = 0.35f;

    private readonly World _world;
    private readonly Queue<Button> _queue = new();
    private Button? _current;
    private int _phase;
    private float _wait;

    public AutoplayTaps(World world) => _world = world;

    public bool idle => _current == null && _queue.Count == 0 && _wait <= 0f;

    /// <summary>Taps done so far.</summary>
    public int count { get; private set; }

    public void Tap(Button? button)
    {
        if (button != null) _queue.Enqueue(button);
    }

    /// <summary>Feeds this frame's touch; true while a tap (or the pause before one) uses the frame.</summary>
    public bool Poll(InputState state, float realDeltaSeconds)
    {
        if (_current == null)
        {
            if (_wait > 0f)
            {
                _wait -= realDeltaSeconds;
                return true;
            }
            if (!_queue.TryDequeue(out _current)) return false;
            _phase = 0;
            _wait = Pause;
            return true;
        }
        if (_current.destroyed || !_current.gameObject.activeInHierarchy || !_current.interactable)
        {
            _current = null;
            return true;
        }
        var at = _current.rectTransform.screenRect.center;
        // A person cannot reach a button slid off the view (a side bar put away while a panel or the tutorial runs).
        if (at.X < 0 || at.Y < 0 || at.X > _world.Screen.width || at.Y > _world.Screen.height)
        {
            _current = null;
            return true;
        }
        state.AddTouch(new Touch { fingerId = 0, position = at, phase = _phase == 0 ? TouchPhase.Began : TouchPhase.Ended });
        if (_phase++ >= 1)
        {
            _current = null;
            _wait = Pause;
            count++;
        }
        return true;
    }
}

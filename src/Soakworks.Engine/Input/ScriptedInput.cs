using System.Numerics;

namespace Soakworks.Engine.Input;

/// <summary>
/// Input written by code (tests, the autoplay bot): hold keys, steer, press and drag one pointer, pinch.
/// Touch phases follow what a real pointer does: Began on the first frame, Moved/Stationary, Ended once.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _lastHeld = new();
    private bool _pointerDown;
    private bool _pointerWasDown;
    private Vector2 _pointer;
    private Vector2 _lastPointer;
    private Vector2 _second;
    private bool _secondDown;
    private bool _secondWasDown;
    private readonly Finger[] _more = new Finger[8];

    private struct Finger
    {
        public Vector2 position, last;
        public bool down, wasDown;
    }

    public Vector2 moveAxis { get; set; }
    public float pinchFactor { get; set; } = 1f;

    /// <summary>Wheel notches for the next frame only.</summary>
    public float scrollDelta { get; set; }

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);

    /// <summary>Presses (or moves) the pointer at view pixels (bottom-left origin).</summary>
    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _pointerDown = true;
    }

    public void PointerUp() => _pointerDown = false;

    /// <summary>A second finger (for pinch tests).</summary>
    public void SecondDown(Vector2 position)
    {
        _second = position;
        _secondDown = true;
    }

    public void SecondUp() => _secondDown = false;

    /// <summary>A third or later finger (index 2–9), for gestures with more than two touches.</summary>
    public void FingerDown(int index, Vector2 position)
    {
        ref var f = ref MoreFinger(index);
        f.position = position;
        f.down = true;
    }

    public void FingerUp(int index) => MoreFinger(index).down = false;

    private ref Finger MoreFinger(int index)
    {
        if (index < 2 || index - 2 >= _more.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Fingers 0 and 1 are the pointer and the second finger; FingerDown takes 2 to 9.");
        return ref _more[index - 2];
    }

    public void Poll(InputState state, float realDeltaSeconds)
    {
        state.BeginFrame();
        foreach (var k in _lastHeld)
            if (!_held.Contains(k)) state.SetKey(k, false);
        foreach (var k in _held) state.SetKey(k, true);
        _lastHeld.Clear();
        foreach (var k in _held) _lastHeld.Add(k);

        state.moveAxis = moveAxis.LengthSquared() > 1f ? Vector2.Normalize(moveAxis) : moveAxis;
        state.pinchFactor = pinchFactor;
        pinchFactor = 1f;
        state.scrollDelta = scrollDelta;
        scrollDelta = 0f;

        state.ClearTouches();
        Emit(state, 0, _pointerDown, _pointerWasDown, _pointer, _lastPointer);
        Emit(state, 1, _secondDown, _secondWasDown, _second, _second);
        for (int i = 0; i < _more.Length; i++)
        {
            ref var f = ref _more[i];
            Emit(state, i + 2, f.down, f.wasDown, f.position, f.last);
            f.wasDown = f.down;
            f.last = f.position;
        }
        state.mousePosition = _pointer;
        _pointerWasDown = _pointerDown;
        _secondWasDown = _secondDown;
        _lastPointer = _pointer;
    }

    private static void Emit(InputState state, int id, bool down, bool wasDown, Vector2 pos, Vector2 last)
    {
        if (!down && !wasDown) return;
        var phase = down && !wasDown ? TouchPhase.Began
            : !down ? TouchPhase.Ended
            : pos != last ? TouchPhase.Moved : TouchPhase.Stationary;
        state.AddTouch(new Touch { fingerId = id, position = pos, deltaPosition = wasDown ? pos - last : Vector2.Zero, phase = phase });
    }
}

using System.Numerics;

namespace Soakworks.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One pointer. Positions are game-view pixels with the origin at the bottom left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;

    /// <summary>The press that started this touch landed on UI; the game (the joystick) ignores it.</summary>
    public bool overUI;
}

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The first gamepad's d-pad and its bottom (A) and right (B) face buttons.</summary>
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB,
    Count,
}

/// <summary>
/// This frame's input, filled by an <see cref="IInputSource"/> at the top of the frame. One pointer from a mouse
/// appears as a touch; the wheel appears as <see cref="pinchFactor"/> (like two fingers spreading);
/// WASD, arrows and a gamepad stick appear as <see cref="moveAxis"/>.
/// </summary>
public sealed class InputState
{
    private Touch[] _touches = new Touch[10];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];

    public int touchCount { get; private set; }
    public Touch GetTouch(int index) => _touches[index];
    public ref Touch TouchRef(int index) => ref _touches[index];

    /// <summary>Keyboard/gamepad steering, x right and y forward, length at most 1.</summary>
    public Vector2 moveAxis { get; set; }

    /// <summary>Zoom gesture of this frame as a distance ratio (1 = none; above 1 = fingers spread = zoom in).</summary>
    public float pinchFactor { get; set; } = 1f;

    /// <summary>Mouse wheel notches this frame (positive: away from the user). The host also reports the wheel
    /// as <see cref="pinchFactor"/>; a scroll view under the mouse takes it instead, and then both are cleared.</summary>
    public float scrollDelta { get; set; }

    /// <summary>Where the mouse is (view pixels, bottom-left origin), whether or not a button is down.</summary>
    public Vector2 mousePosition { get; set; }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Clears the per-frame edges; sources call this before writing a frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        pinchFactor = 1f;
        scrollDelta = 0f;
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>Sets a key's held state and this frame's edges exactly as given (a replayed frame).</summary>
    public void RestoreKey(Key key, bool held, bool down, bool up)
    {
        int i = (int)key;
        _held[i] = held;
        _down[i] = down;
        _up[i] = up;
    }

    public void ClearTouches() => touchCount = 0;

    public void AddTouch(in Touch touch)
    {
        if (touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[touchCount++] = touch;
    }
}

/// <summary>Fills each frame's input: the host's devices, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState state, float realDeltaSeconds);
}

using System.Numerics;
using Raylib_cs;
using Soakworks.Desktop.X11;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Input;

namespace Soakworks.Desktop;

/// <summary>
/// The window's devices as the engine's input: the left mouse button and its drags are touch 0 (view pixels,
/// bottom-left origin, through the letterbox layout), extra touch points where the platform reports them, the
/// wheel as a pinch (and as scroll for lists), WASD / arrows and a gamepad's left stick as the steering axis,
/// and every engine key. The left button's presses and releases come from <see cref="X11RawButtons"/> where the X
/// server offers them (each in order, so a quick click is never lost), else from the window library's button state.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>Zoom ratio of one wheel notch.</summary>
    public const float WheelPinch = 1.12f;

    /// <summary>Stick travel below this counts as rest.</summary>
    public const float StickDeadzone = 0.2f;

    private const int MaxTouches = 8;

    private readonly Func<ViewLayout> _layout;
    private readonly RaylibInputPointer _mouse = new(0);
    private readonly RaylibInputPointer[] _touches = new RaylibInputPointer[MaxTouches];
    private readonly bool[] _touchSeen = new bool[MaxTouches];
    private readonly ButtonEdges _edges = new();
    private readonly bool[] _pressedThisPoll = new bool[(int)Key.Count];
    private readonly bool[] _tapHeld = new bool[(int)Key.Count];
    private X11RawButtons? _raw;
    private bool _rawTried, _rawDown, _wasFocused;

    public RaylibInput(Func<ViewLayout> layout)
    {
        _layout = layout;
        for (int i = 0; i < MaxTouches; i++) _touches[i] = new RaylibInputPointer(i + 1);
    }

    public void Poll(InputState state, float realDeltaSeconds)
    {
        var layout = _layout();
        state.BeginFrame();

        // The held state misses a key pressed and released inside one poll; the key-pressed queue has it.
        Array.Clear(_pressedThisPoll);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = RaylibInputKeys.EngineKey((KeyboardKey)k);
            if (key != Key.None) _pressedThisPoll[(int)key] = true;
        }
        var keys = RaylibInputKeys.table;
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] != KeyboardKey.Null) RaylibInputKeys.Apply(state, (Key)i, Raylib.IsKeyDown(keys[i]), _pressedThisPoll[i], _tapHeld);
        PadButtons(state);

        state.moveAxis = Steering(state);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            state.scrollDelta = wheel;
            state.pinchFactor = MathF.Pow(WheelPinch, wheel);
        }

        var mouse = Raylib.GetMousePosition();
        state.mousePosition = layout.WindowToView(mouse);
        state.ClearTouches();
        UpdateMouse(mouse, layout, state);

        // Platforms with touch screens report more points; the first one is the mouse's own on desktops.
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches + 1);
        Array.Clear(_touchSeen);
        for (int i = 1; i < count; i++)
        {
            int slot = Math.Abs(Raylib.GetTouchPointId(i)) % MaxTouches;
            _touchSeen[slot] = true;
            _touches[slot].Update(true, Raylib.GetTouchPosition(i), layout, state);
        }
        for (int i = 0; i < MaxTouches; i++)
            if (!_touchSeen[i] && _touches[i].isDown) _touches[i].Update(false, Vector2.Zero, layout, state);
        PinchFromTouches(state);
    }

    private void UpdateMouse(Vector2 mouse, in ViewLayout layout, InputState state)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!_rawTried)
        {
            // The window exists from the first poll on, so the reader can find it.
            _rawTried = true;
            _raw = X11RawButtons.TryOpen(out string why);
            Log.Info(_raw != null ? "mouse buttons: X input raw events" : $"mouse buttons: the window's button state ({why})");
        }
        if (_raw == null)
        {
            if (!focused) _mouse.Cancel(state);
            else _mouse.Update(Raylib.IsMouseButtonDown(MouseButton.Left), mouse, layout, state);
            return;
        }
        // Every edge counts, focused or not: a click that focuses the window is the window's; positions over
        // other windows are off the view. Losing the focus ends an open touch as cancelled.
        _raw.Pump(_edges, mouse, Raylib.IsCursorOnScreen());
        if (_wasFocused && !focused) _mouse.Cancel(state);
        _wasFocused = focused;
        var at = mouse;
        if (_edges.TryTake(_rawDown, out bool pressed, out var edgeAt))
        {
            _rawDown = pressed;
            at = edgeAt;
        }
        _mouse.Update(_rawDown, at, layout, state);
    }

    /// <summary>The first gamepad's d-pad and A / B buttons as keys (released when no pad is there).</summary>
    private static void PadButtons(InputState state)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        state.SetKey(Key.PadUp, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        state.SetKey(Key.PadDown, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
        state.SetKey(Key.PadLeft, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        state.SetKey(Key.PadRight, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        state.SetKey(Key.PadA, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        state.SetKey(Key.PadB, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
    }

    /// <summary>Keys and the stick, added up and kept within the unit circle.</summary>
    private static Vector2 Steering(InputState state)
    {
        var v = Vector2.Zero;
        if (state.GetKey(Key.A) || state.GetKey(Key.Left)) v.X -= 1;
        if (state.GetKey(Key.D) || state.GetKey(Key.Right)) v.X += 1;
        if (state.GetKey(Key.W) || state.GetKey(Key.Up)) v.Y += 1;
        if (state.GetKey(Key.S) || state.GetKey(Key.Down)) v.Y -= 1;
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            v += Deadzone(stick);
        }
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>A radial dead zone, rescaled so the stick still reaches full travel.</summary>
    public static Vector2 Deadzone(Vector2 stick)
    {
        float len = stick.Length();
        if (len <= StickDeadzone) return Vector2.Zero;
        float t = MathF.Min(1f, (len - StickDeadzone) / (1f - StickDeadzone));
        return stick / len * t;
    }

    private Vector2 _pinchA, _pinchB;
    private bool _pinching;

    /// <summary>Two fingers (touch points beyond the mouse) moving apart or together zoom like the wheel.</summary>
    private void PinchFromTouches(InputState state)
    {
        int a = -1, b = -1;
        for (int i = 0; i < state.touchCount; i++)
        {
            var t = state.GetTouch(i);
            if (t.fingerId == 0 || t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (a < 0) a = i;
            else if (b < 0) b = i;
        }
        if (a < 0 || b < 0)
        {
            _pinching = false;
            return;
        }
        var pa = state.GetTouch(a).position;
        var pb = state.GetTouch(b).position;
        if (_pinching)
        {
            float before = Vector2.Distance(_pinchA, _pinchB), now = Vector2.Distance(pa, pb);
            if (before > 1f && now > 1f) state.pinchFactor *= now / before;
        }
        _pinchA = pa;
        _pinchB = pb;
        _pinching = true;
    }
}

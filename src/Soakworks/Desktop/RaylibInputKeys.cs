using Raylib_cs;
using Soakworks.Engine.Input;

namespace Soakworks.Desktop;

/// <summary>The engine's keys on the keyboard, one to one.</summary>
internal static class RaylibInputKeys
{
    /// <summary>The keyboard key of an engine key (<see cref="KeyboardKey.Null"/> for None and Count).</summary>
    public static KeyboardKey For(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        _ => KeyboardKey.Null,
    };

    private static readonly KeyboardKey[] s_table = Build();

    /// <summary>Indexed by the engine key's number.</summary>
    public static ReadOnlySpan<KeyboardKey> table => s_table;

    private static readonly Key[] s_engineKeys = BuildReverse();

    /// <summary>The engine key of a keyboard key (<see cref="Key.None"/> for the ones the engine has not).</summary>
    public static Key EngineKey(KeyboardKey key) => (int)key >= 0 && (int)key < s_engineKeys.Length ? s_engineKeys[(int)key] : Key.None;

    /// <summary>
    /// One key's state for this frame from the window's held state and its key-pressed queue: a key pressed and
    /// released inside one poll (a quick tap) is held for this one frame, so it still goes down, and up the next.
    /// <paramref name="tapHeld"/> remembers such a frame per key.
    /// </summary>
    public static void Apply(InputState state, Key key, bool held, bool pressedThisPoll, bool[] tapHeld)
    {
        int i = (int)key;
        if (pressedThisPoll && (!state.GetKey(key) || tapHeld[i]))
        {
            // A tap right after a tap: the first goes up and the second down in this frame.
            if (tapHeld[i]) state.SetKey(key, false);
            state.SetKey(key, true);
            tapHeld[i] = !held;
            return;
        }
        if (tapHeld[i])
        {
            tapHeld[i] = false;
            state.SetKey(key, held);
            return;
        }
        state.SetKey(key, held);
    }

    private static Key[] BuildReverse()
    {
        var t = new Key[400];
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var kb = For((Key)i);
            if (kb != KeyboardKey.Null && (int)kb < t.Length) t[(int)kb] = (Key)i;
        }
        return t;
    }

    private static KeyboardKey[] Build()
    {
        var t = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < t.Length; i++) t[i] = For((Key)i);
        return t;
    }
}

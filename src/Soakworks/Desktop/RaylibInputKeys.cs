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

    private static KeyboardKey[] Build()
    {
        var t = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < t.Length; i++) t[i] = For((Key)i);
        return t;
    }
}

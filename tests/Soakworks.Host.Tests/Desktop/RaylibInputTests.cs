/*
 * Checks how Raylib's keyboard, mouse and stick readings become engine input, without opening a
 * window. The key and mouse tests replay scripted frames: each begins a frame on one InputState,
 * feeds in one reading, and writes down what the state then reports, to be compared as a single
 * string. The remaining tests cover the key table, a touch cancelled midway and the stick's dead
 * zone.
 */
using System.Numerics;
using Raylib_cs;
using Soakworks.Desktop;
using Soakworks.Engine.Input;

namespace Soakworks.Host.Tests.Desktop;

public sealed class RaylibInputTests
{
    [Fact]
    public void EveryEngineKey_HasItsOwnKeyboardKey()
    {
        // Remembers which engine key claimed each keyboard key, so that a clash can name both.
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            var kb = RaylibInputKeys.For(k);
            // The pad's buttons are read from the gamepad, not the keyboard.
            if (k is Key.None or Key.Count or >= Key.PadUp and <= Key.PadB)
            {
                Assert.Equal(KeyboardKey.Null, kb);
                continue;
            }
            Assert.NotEqual(KeyboardKey.Null, kb);
            Assert.True(seen.TryAdd(kb, k), $"{k} and {seen.GetValueOrDefault(kb)} share {kb}");
            // The names match one to one (A is A, Alpha7 is Seven, F11 is F11).
            Assert.Equal(k.ToString().Replace("Alpha", "", StringComparison.Ordinal), Digits(kb.ToString()));
        }
    }

    private static string Digits(string name) => name switch
    {
        "Zero" => "0",
        "One" => "1",
        "Two" => "2",
        "Three" => "3",
        "Four" => "4",
        "Five" => "5",
        "Six" => "6",
        "Seven" => "7",
        "Eight" => "8",
        "Nine" => "9",
        _ => name,
    };

    // Frames of (held, in the key-pressed queue) for one key → whether it went down, was held, went up.
    [Theory]
    [InlineData("a tap inside one poll", "01;00;00", "D;U;-")]
    [InlineData("a held key", "11;10;10;00", "D;H;H;U")]
    [InlineData("two taps in two frames", "01;01;00", "D;UD;U")]
    [InlineData("a tap, then a press held", "01;11;10;00", "D;UD;H;U")]
    public void AQuickKeyTap_GoesDownAndUp(string what, string frames, string expected)
    {
        var state = new InputState();
        // Lives across the frames, as the state does: a tap seen only in the queue goes down in
        // its own frame and must come up in the next, when the reading no longer mentions it.
        var tapHeld = new bool[(int)Key.Count];
        var got = new List<string>();
        foreach (var f in frames.Split(';'))
        {
            state.BeginFrame();
            RaylibInputKeys.Apply(state, Key.Escape, f[0] == '1', f[1] == '1', tapHeld);
            // Up is written before down, so "UD" means both edges fell in one frame. H and -
            // appear only in frames without an edge, which is why the first frame of a held key
            // reads D.
            string s = (state.GetKeyUp(Key.Escape) ? "U" : "") + (state.GetKeyDown(Key.Escape) ? "D" : "");
            if (s.Length == 0) s = state.GetKey(Key.Escape) ? "H" : "-";
            got.Add(s);
        }
        Assert.True(string.Join(";", got) == expected, $"{what}: {string.Join(";", got)}");
    }

    // A 1920×1080 window shows a 608×1080 view from x = 656. Steps: (button down, window x, y) per frame →
    // the touch each frame produced ("-" for none), as phase@viewX,viewY.
    [Theory]
    [InlineData("press in view, hold, drag, release",
        "1,960,540;1,960,540;1,970,500;0,970,500",
        "Began@304,540;Stationary@304,540;Moved@314,580;Ended@314,580")]
    [InlineData("press on the letterbox bar is not a touch, even dragged into the view",
        "1,100,540;1,960,540;0,960,540",
        "-;-;-")]
    [InlineData("a drag that leaves the view stays on its edge",
        "1,960,540;1,100,540;1,960,2000;0,960,2000",
        "Began@304,540;Moved@0,540;Moved@304,0;Ended@304,0")]
    public void MouseButton_BecomesTouchZero_InViewPixels(string what, string steps, string expected)
    {
        // The view is centred, (1920 - 608) / 2 = 656 from the left, and its y runs upwards while
        // the window's runs down. So window (970, 500) becomes view (970 - 656, 1080 - 500) =
        // (314, 580), and a drag to y = 2000 is held at 0.
        var layout = new ViewLayout(1920, 1080);
        var pointer = new RaylibInputPointer(0);
        var state = new InputState();
        var got = new List<string>();
        foreach (var step in steps.Split(';'))
        {
            var p = step.Split(',').Select(float.Parse).ToArray();
            state.BeginFrame();
            // Last frame's touch has to go before the update, or a frame without a touch would
            // still count one.
            state.ClearTouches();
            pointer.Update(p[0] == 1, new Vector2(p[1], p[2]), layout, state);
            got.Add(state.touchCount == 0 ? "-" : $"{state.GetTouch(0).phase}@{state.GetTouch(0).position.X},{state.GetTouch(0).position.Y}");
            if (state.touchCount > 0) Assert.Equal(0, state.GetTouch(0).fingerId);
        }
        Assert.True(string.Join(";", got) == expected, $"{what}: {string.Join(";", got)}");
    }

    [Fact]
    public void LosingTheWindow_CancelsAnOpenTouch()
    {
        var layout = new ViewLayout(540, 960);
        var pointer = new RaylibInputPointer(0);
        var state = new InputState();
        pointer.Update(true, new Vector2(100, 100), layout, state);
        // Removes the touch the press produced, so the one read at index 0 below comes from
        // Cancel.
        state.ClearTouches();
        pointer.Cancel(state);
        Assert.Equal(TouchPhase.Canceled, state.GetTouch(0).phase);
        Assert.False(pointer.isDown);
    }

    /// <summary>
    /// The dead zone works on the stick's length, not on each axis. A length of 0.2 is still rest,
    /// the rest of the travel is stretched to 0..1, and anything longer is cut to 1 with its
    /// direction kept: (1, 1) has length 1.414 and becomes 0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]        // inside the dead zone: rest
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // rescaled: (0.6 − 0.2) / 0.8
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)] // corners of a square stick reach exactly full travel
    public void Stick_HasARadialDeadzone(float x, float y, float ex, float ey)
    {
        // The comparisons below hold to four decimal places.
        var v = RaylibInput.Deadzone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }
}

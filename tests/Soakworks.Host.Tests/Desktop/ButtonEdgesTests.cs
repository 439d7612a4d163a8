/*
 * Checks that button edges queued between frames reach the game at most one per frame and in
 * order, so a click shorter than a frame still shows as a press and then a release. One test plays
 * scripted frames through ButtonEdges, RaylibInputPointer and InputState, one fills the queue past
 * its limit, and one sends events to a real X display and reads them back through X11RawButtons.
 * The caller of TryTake holds the button state: it passes in the current one and keeps the
 * returned one for the next call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Soakworks.Desktop;
using Soakworks.Desktop.X11;
using Soakworks.Engine.Input;

namespace Soakworks.Host.Tests.Desktop;

public sealed class ButtonEdgesTests
{
    // Frames separated by ';', each with the edges that arrived before it ('P' press in the view, 'p' press over
    // another window, 'R' release), through the pointer into touch phases ('-' none).
    [Theory]
    [InlineData("a quick click inside one frame", "PR;;", "Began;Ended;-")]
    [InlineData("a held click", "P;;;R;", "Began;Stationary;Stationary;Ended;-")]
    [InlineData("two clicks inside one frame: each one pressed and released", "PRPR;;;;", "Began;Ended;Began;Ended;-")]
    [InlineData("a press seen twice counts once", "PP;R;", "Began;Ended;-")]
    [InlineData("a release with no press is nothing", "R;P;R", "-;Began;Ended")]
    [InlineData("a click over another window is not the game's", "pR;;P;R", "-;-;Began;Ended")]
    public void EveryPressAndRelease_ReachesTheView_InOrder(string what, string frames, string expected)
    {
        var layout = new ViewLayout(540, 960);
        var edges = new ButtonEdges();
        var pointer = new RaylibInputPointer(0);
        var state = new InputState();
        bool down = false;
        var inView = new Vector2(270, 480);
        var got = new List<string>();
        foreach (var frame in frames.Split(';'))
        {
            // A release carries the in-view position even after a press off the window, so "pR"
            // shows that the press alone decides whether the click counts.
            foreach (char c in frame) edges.Add(c is 'P' or 'p', c == 'p' ? ButtonEdges.OffWindow : inView);
            state.BeginFrame();
            state.ClearTouches();
            var at = inView;
            // One edge a frame at most: "PRPR" needs four frames to play out, and the fifth gives
            // "-". With no edge waiting, the last state holds, which makes a held click
            // Stationary.
            if (edges.TryTake(down, out bool pressed, out var edgeAt))
            {
                down = pressed;
                at = edgeAt;
            }
            pointer.Update(down, at, layout, state);
            got.Add(state.touchCount == 0 ? "-" : state.GetTouch(0).phase.ToString());
        }
        Assert.True(string.Join(";", got) == expected, $"{what}: {string.Join(";", got)}");
    }

    [Fact]
    public void AFullQueue_DropsTheOldest_AndKeepsTheOrder()
    {
        var edges = new ButtonEdges();
        // Even numbers are presses and odd ones releases; X carries the number, so the edges that
        // survive can be told apart.
        for (int i = 0; i < 100; i++) edges.Add(i % 2 == 0, new Vector2(i, 0));
        Assert.Equal(64, edges.count);
        Assert.True(edges.TryTake(false, out bool pressed, out var at));
        Assert.True(pressed);
        Assert.Equal(36, at.X); // 100 − 64 = 36 was the oldest kept, a press
        Assert.True(edges.TryTake(true, out pressed, out at));
        Assert.False(pressed);
        Assert.Equal(37, at.X);
    }

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DisplayFact]
    public void OnX_APressAndReleaseSentTogether_AreBothRead()
    {
        using var reader = X11RawButtons.TryOpen(out string why);
        if (reader == null)
        {
            // Having no reader is accepted only off Linux; on Linux the test fails with the
            // reason.
            Assert.True(!OperatingSystem.IsLinux(), $"an X display without raw button events: {why}");
            return;
        }
        var sender = XOpenDisplay(0);
        try
        {
            XTestFakeButtonEvent(sender, 1, 1, 0);
            XTestFakeButtonEvent(sender, 1, 0, 0);
            // Requests are buffered on the client, so this makes the server handle both before the
            // connection closes.
            XSync(sender, 0);
        }
        finally
        {
            XCloseDisplay(sender);
        }
        var edges = new ButtonEdges();
        // Events arrive in their own time, so the reader is polled; after five seconds the asserts
        // below fail instead of the test hanging.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (edges.count < 2 && DateTime.UtcNow < until)
        {
            reader.Pump(edges, new Vector2(5, 5), true);
            Thread.Sleep(5);
        }
        Assert.True(edges.TryTake(false, out bool first, out _));
        Assert.True(first);
        Assert.True(edges.TryTake(true, out bool second, out _));
        Assert.False(second);
    }
}

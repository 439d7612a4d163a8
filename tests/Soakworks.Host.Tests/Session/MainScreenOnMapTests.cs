/*
 * Plays whole game sessions inside the test process, without a window, and checks the main screen
 * through the game's static instances. Start parses the options, ticks the session past loading
 * and insists on Scene1; the tests that use input then swap in a scripted source, close the open
 * panel and alternate input changes with Frames. Nothing advances between ticks, so a change of
 * input has no effect on the game until Frames runs.
 */
using System.Numerics;
using Soakworks.Cli;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;
using Soakworks.Headless;

namespace Soakworks.Host.Tests.Session;

/// <summary>The main screen on the shipped first map, through the loading screen as a player starts it.</summary>
public sealed class MainScreenOnMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case starts from a save another one
    /// left behind.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("soakworks-hud-");


    public void Dispose()
    {
        // The test's own using has already disposed the session by now, so the directory goes
        // after the game that wrote into it.
        _dir.Delete(true);
    }

    private GameSession Start(params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(_dir.FullName, "save") };
        args.AddRange(extra);
        var session = new GameSession(GameOptions.Parse(args, out var error) ?? throw new ArgumentException(error));
        Assert.Null(session.fatalError);
        Frames(session, 180);
        Assert.Equal("Scene1", session.world.ActiveScene.name);
        return session;
    }

    private static void Frames(GameSession s, int n)
    {
        for (int i = 0; i < n; i++) s.Tick(HeadlessHost.FrameSeconds);
    }

    [Fact]
    public void TheSpeedButtonsAndTheZoomWorkOnTheFirstMap()
    {
        using var session = Start();
        var input = new ScriptedInput();
        session.world.InputSource = input;
        var screen = MainScreen.Instance!;
        Assert.Equal("80", screen.moneyText!.text);
        Assert.Equal(0, session.world.Lifecycle.exceptionCount);
        // A new save opens the day's sign-in by itself; a person closes it first.
        MainManager.Instance!.CloseOpenPanel();
        Frames(session, 12);

        var button = screen.speedButtons!.buttons[2]!;
        input.PointerDown(button.rectTransform.screenRect.center);
        // Press and release get a frame each; set within one frame, the press would be gone before
        // the game ticked.
        Frames(session, 1);
        input.PointerUp();
        Frames(session, 1);
        Assert.Equal(3f, session.world.Clock.timeScale);
        Assert.Equal(2, screen.speedButtons.activeIndex);

        var camera = Camera.main!;
        float before = MainManager.Instance!.cameraField;
        var centre = new Vector2(session.world.Screen.width / 2f, session.world.Screen.height / 2f);
        // The two pointers start 100 apart and move to 200 apart. That ratio of 2 halves the field
        // of view, but not below 15: 40 would become 20, and 20 would stop at 15.
        input.PointerDown(centre - new Vector2(50, 0));
        input.SecondDown(centre + new Vector2(50, 0));
        Frames(session, 1);
        input.PointerDown(centre - new Vector2(100, 0));
        input.SecondDown(centre + new Vector2(100, 0));
        Frames(session, 2);
        Assert.Equal(Math.Max(15f, before / 2f), MainManager.Instance.cameraField, 3);
        Assert.Equal(MainManager.Instance.cameraField, MainManager.Instance.mainFollowCamera?.fieldOfView ?? camera.fieldOfView, 3);

        input.SecondUp();
        input.PointerUp();
        Frames(session, 1);
        // A factor below 1 widens the view: 0.5 doubles the field left by the pinch above, up to
        // 70.
        input.pinchFactor = 0.5f;
        Frames(session, 1);
        Assert.Equal(Math.Min(70f, Math.Max(15f, before / 2f) * 2f), MainManager.Instance.cameraField, 3);
    }

    [Theory]
    [InlineData("70")]
    [InlineData("15")]
    [InlineData("32.5")]
    public void TheZoomOption_StartsTheMapAtThatFieldOfView(string zoom)
    {
        using var session = Start("--zoom", zoom);
        float want = float.Parse(zoom, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(want, MainManager.Instance!.cameraField, 3);
        Assert.Equal(want, MainManager.Instance.mainFollowCamera?.fieldOfView ?? Camera.main!.fieldOfView, 3);
        // Only the start: the wheel still zooms from there.
        var input = new ScriptedInput();
        session.world.InputSource = input;
        MainManager.Instance.CloseOpenPanel();
        Frames(session, 12);
        input.pinchFactor = 2f;
        Frames(session, 1);
        // A factor of 2 halves the starting field: 70 gives 35, 32.5 gives 16.25, and 15 stays at
        // its floor.
        Assert.Equal(Math.Max(15f, want / 2f), MainManager.Instance.cameraField, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDebugAidsFollowTheDevOption(bool dev)
    {
        using var session = dev ? Start("--dev") : Start();
        // An absent service yields null, which equals neither case, so DevOptions must be
        // registered even without the option.
        Assert.Equal(dev, session.world.Services.TryGet<DevOptions>()?.enabled);
    }
}

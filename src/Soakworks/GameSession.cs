using Soakworks.Cli;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Headless;

namespace Soakworks;

/// <summary>
/// What both hosts share: the world, its services and the game installed into it, plus the run's report.
/// The hosts differ only in where frames come from and whether anything is drawn.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <param name="installHostServices">The host's devices (audio), installed before the game so it finds them at once.</param>
    public GameSession(GameOptions options, Action<World>? installHostServices = null)
    {
        this.options = options;
        world = new World(options.seed);
        world.Clock.timeScale = options.speed;
        world.Services.Set<IAudioPlayer>(new SilentAudio());
        installHostServices?.Invoke(world);
        InstallGame();
    }

    public GameOptions options { get; }
    public World world { get; }
    public RunReport report { get; } = new();

    /// <summary>Set when the game cannot start (a broken map file, the save in use); hosts show it and exit non-zero.</summary>
    public string? fatalError { get; set; }

    private void InstallGame()
    {
        // The game is installed here once it exists; until then a bare sample scene keeps the loop honest.
        world.Scenes.Register(Desktop.TestScene.Name, static _ => Desktop.TestScene.Build());
        world.Scenes.LoadSceneNow(Desktop.TestScene.Name);
    }

    /// <summary>One frame of the game, with exceptions of the loop itself caught, logged and counted.</summary>
    public void Tick(float dt)
    {
        try
        {
            world.Tick(dt);
        }
        catch (Exception e)
        {
            report.exceptions++;
            Log.Error($"frame {world.Clock.frameCount} threw: {e}");
        }
    }

    public void FinishReport(double wallSeconds)
    {
        report.gameSeconds = world.Clock.time;
        report.wallSeconds = wallSeconds;
        report.exceptions += world.Lifecycle.exceptionCount;
    }

    public void Dispose()
    {
    }
}

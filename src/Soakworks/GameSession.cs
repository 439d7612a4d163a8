using Soakworks.Cli;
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
    public GameSession(GameOptions options)
    {
        this.options = options;
        world = new World(options.seed);
        world.Clock.timeScale = options.speed;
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
        world.Scenes.Register("Sample", static _ =>
        {
            var floor = new GameObject("Floor");
            floor.transform.localScale = new System.Numerics.Vector3(10, 1, 10);
        });
        world.Scenes.LoadSceneNow("Sample");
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

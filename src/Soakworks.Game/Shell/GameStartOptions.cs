namespace Soakworks.Game.Shell;

/// <summary>How the host starts the game.</summary>
public sealed class GameStartOptions
{
    /// <summary>Start on this map ("Scene1" or "Scene2"); it becomes the saved "mapName". Null: the last map played.</summary>
    public string? map { get; init; }

    /// <summary>Debug aids on letter keys.</summary>
    public bool dev { get; init; }

    /// <summary>Go straight to the map without the loading screen (benchmarks, tests of a map).</summary>
    public bool skipLoadingScreen { get; init; }

    /// <summary>The folder holding maps/, data/, localization/…; default: assets/ next to the executable.</summary>
    public string assetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Told when the game cannot go on (a broken map file); the host shows the one message and stops.</summary>
    public Action<string>? onFatalError { get; init; }
}

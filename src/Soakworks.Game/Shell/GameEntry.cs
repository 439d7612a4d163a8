using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Maps;

namespace Soakworks.Game.Shell;

/// <summary>
/// Installs the game into a world whose services (the save store first) are registered: the scenes "Loading",
/// "Scene1" and "Scene2", then the first scene. The store must be registered with SceneData before this runs.
/// </summary>
public static class GameEntry
{
    public static readonly string[] MapNames = ["Scene1", "Scene2"];

    /// <summary>Registers the scenes and loads the first one. Returns false (after telling
    /// <see cref="GameStartOptions.onFatalError"/>) when the game cannot start.</summary>
    public static bool Install(World world, GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.MakeCurrent();
        world.Services.Set(new DevOptions(options.dev));

        var maps = new MapLoader(Path.Combine(options.assetsDirectory, "maps"));
        world.Scenes.Register(LoadingScene.Name, static _ => LoadingScene.Build());
        foreach (var name in MapNames) world.Scenes.Register(name, _ => maps.Load(name));

        // The scene manager has logged the failure already; the host shows it and stops.
        var fatal = options.onFatalError;
        SceneLoader.loadFailed = message => fatal?.Invoke(message);

        try
        {
            if (options.map != null) MapChoice.Set(options.map);
            if (options.skipLoadingScreen)
            {
                var map = MapChoice.Init();
                world.Scenes.LoadSceneNow(LoadingScene.Name);
                world.Scenes.LoadSceneNow(map);
            }
            else
            {
                world.Scenes.LoadSceneNow(LoadingScene.Name);
            }
            return true;
        }
        catch (SceneBuildException e)
        {
            fatal?.Invoke(e.Message);
            return false;
        }
    }
}

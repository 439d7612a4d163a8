using Soakworks.Engine.Diagnostics;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Maps;

/// <summary>The map to play: the global "mapName" (default "Scene1"), which also selects the save prefix.</summary>
public static class MapChoice
{
    public const string DefaultMap = "Scene1";

    public static bool IsMap(string? name) => name is "Scene1" or "Scene2";

    /// <summary>Reads "mapName" and makes it the save prefix. A saved name that is no map falls back to "Scene1".</summary>
    public static string Init()
    {
        var name = SceneData.Store.GetString(SaveKeys.Global.mapName, DefaultMap);
        if (!IsMap(name))
        {
            Log.Warning($"The saved map name '{name}' is not a map; starting on {DefaultMap}.");
            name = DefaultMap;
        }
        SceneData.SetSceneID(name);
        return name;
    }

    public static void Set(string name)
    {
        if (!IsMap(name)) throw new ArgumentException($"No map is named '{name}'.", nameof(name));
        SceneData.Store.SetString(SaveKeys.Global.mapName, name);
    }
}

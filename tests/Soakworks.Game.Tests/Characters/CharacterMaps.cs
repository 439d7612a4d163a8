namespace Soakworks.Game.Tests.Characters;

/// <summary>Map texts of the character tests.</summary>
internal static class CharacterMaps
{
    /// <summary>The player on a floor, with the customer pool (no path graph unless asked).</summary>
    public static string PlayerOnFloor(string objects = "", bool pathGraph = false, string points = "", string areas = "") => $$"""
        {
          "points": { {{points}} },
          "areas": [ {{areas}} ],
          "objects": [
            { "prefab": "Floor", "size": [40, 0, 40] },
            { "prefab": "CharacterManager", "pathGraph": {{(pathGraph ? "true" : "false")}} },
            { "prefab": "Player" }{{(objects.Length > 0 ? "," : "")}}
            {{objects}}
          ]
        }
        """;
}

/*
 * Builds the object that carries the FacilityManager and fills its drink and microphone templates
 * by looking up prefab names in the PrefabLibrary at the time Build runs.
 */
using Soakworks.Engine.Core;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities.Kinds;

namespace Soakworks.Game.Facilities;

/// <summary>The map's facility registry with the drinks and the microphone the kinds hand to customers.</summary>
public sealed class FacilityManagerPrefab : PrefabBuilder
{
    public override string name => "FacilityManager";

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject("FacilityManager", parent);
        var registry = go.AddComponent<FacilityManager>();
        // A name for which the library returns null is skipped, so drinkTemplates can end up
        // shorter than Names.
        for (int i = 0; i < DrinkPrefabs.Names.Length; i++)
            if (PrefabLibrary.Get(DrinkPrefabs.Names[i]) is { } drink) registry.drinkTemplates.Add(drink);
        registry.microphoneTemplate = PrefabLibrary.Get(MicrophonePrefab.PrefabName);
        return go;
    }
}

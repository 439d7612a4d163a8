using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Content;

namespace Soakworks.Game.Characters;

/// <summary>
/// Customer points placed as map objects: "CustomerSpawnPoint" (new customers appear here) and
/// "CustomerExitPoint" (leaving customers walk here and end in its "Destory" zone); and "DestoryZone", a box
/// ("size", default 4 × 3 × 4) that ends customers and cars entering it (the end of a road).
/// </summary>
public sealed class PointPrefabs : IPrefabSet
{
    public const string SpawnName = "CustomerSpawnPoint";
    public const string ExitName = "CustomerExitPoint";
    public const string ZoneName = "DestoryZone";

    public IEnumerable<PrefabBuilder> Builders()
    {
        yield return PrefabBuilder.Of(SpawnName, static (_, parent) =>
        {
            var go = new GameObject(SpawnName, parent);
            go.AddComponent<CustomerSpawnPoint>();
            return go;
        });
        yield return PrefabBuilder.Of(ExitName, static (_, parent) =>
        {
            var go = new GameObject(ExitName, parent);
            go.AddComponent<CustomerExitPoint>();
            ExitZones.EnsureZone(go.transform);
            return go;
        });
        yield return PrefabBuilder.Of(ZoneName, static (placement, parent) =>
        {
            var size = placement.GetVector3("size", new Vector3(4f, 3f, 4f));
            if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) throw placement.Fail("size", "every side must be larger than 0");
            return ExitZones.Zone(parent, size).gameObject;
        }, Content.Maps.PrefabField.Vector("size"));
    }
}

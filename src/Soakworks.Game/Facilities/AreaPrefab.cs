using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// An area: "MainModel" (its content; objects placed in the area go here), "UnlockModel" with "UnlockRing"
/// (the ring, a box trigger tagged "Area") and "Canvas/NeedMoneyText", and "FixedUnlockModel" (a shaded floor
/// over the locked region). Map fields: "areaType", "number" (areaNum), "price" (unlockPrice), "predecessor"
/// (the name of the area it waits for), "size" (the region's extent in x and z, default 6 × 6) and
/// "ringPosition" (where the ring stands, relative to the area).
/// </summary>
public sealed class AreaPrefab : PrefabBuilder
{
    public const string AreaTag = "Area";
    public const float RingDiameter = 2.4f;

    public static readonly Color LockedFloorColor = new(0.55f, 0.58f, 0.62f, 0.45f);

    public override string name => "Area";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Vector("size"), PrefabField.Vector("ringPosition")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? "Area", parent);
        new GameObject("MainModel", go.transform);

        var unlock = new GameObject("UnlockModel", go.transform);
        var ring = new GameObject("UnlockRing", unlock.transform) { tag = AreaTag };
        ring.transform.localPosition = placement.GetVector3("ringPosition");
        var ringLook = FacilityLooks.Ring(ring, RingDiameter);
        var zone = ring.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(RingDiameter, 2f, RingDiameter);
        zone.center = new Vector3(0f, 1f, 0f);
        var canvas = new GameObject("Canvas", unlock.transform);
        var text = FacilityLooks.Label(canvas, new GameObject("NeedMoneyText", canvas.transform),
            ring.transform.localPosition + new Vector3(0f, 0.3f, 0f), Color.white);

        var size = placement.GetVector3("size", new Vector3(6f, 0f, 6f));
        var fixedLook = new GameObject("FixedUnlockModel", go.transform);
        var floor = fixedLook.AddComponent<MeshRenderer>();
        floor.Set(PrimitiveShape.Plane, new Vector3(size.X, 0f, size.Z), LockedFloorColor, new Vector3(0f, 0.01f, 0f));
        floor.castShadow = false;

        var area = go.AddComponent<Area>();
        area.areaType = placement.GetEnum("areaType", AreaType.Floor);
        area.areaNum = placement.number ?? 0;
        area.unlockPrice = placement.price ?? 0;
        area.mainModel = go.transform.Find("MainModel")!.gameObject;
        area.unlockModel = unlock;
        area.unlockRing = ringLook;
        area.needMoneyText = text;
        area.fixedUnlockModel = fixedLook;
        var predecessor = placement.GetString("predecessor");
        if (predecessor.Length > 0) area.SetPredecessor(predecessor, placement.map);
        return go;
    }
}

using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// Builds a facility's object tree with the child names the authoring aid reads, a placeholder look, the
/// facility's zone (a box trigger tagged "Facility" on the root) and a solid body, adds the facility component
/// of kind <c>T</c>, copies the map entry's settings into it and fills its references. Kind prefabs call
/// <see cref="Build{T}"/> and then dress up <c>MainModel/CompleteModel</c>, <c>MainModel/PrepareModel</c> and the points.
/// </summary>
public static class FacilityTree
{
    public const string FacilityTag = "Facility";

    /// <summary>The map fields every facility prefab accepts (a kind prefab adds its own).</summary>
    public static readonly IReadOnlyList<PrefabField> Fields =
    [
        PrefabField.Choice<AreaUnlockType>("unlockType"),
        PrefabField.Count("usePrice"),
        PrefabField.Count("requestStuffCount"),
        PrefabField.Choice<Gender>("gender"),
        PrefabField.Float("turnDur"),
        PrefabField.Count("customerPoints"),
        PrefabField.Vector("size"),
    ];

    public static readonly Vector3 DefaultSize = new(2f, 1f, 2f);

    /// <summary>
    /// The tree for one map entry. Settings: "number" (facilityNum), "price" (unlockPrice), "unlockType"
    /// (default NeedBuild), "usePrice" (default 10), "requestStuffCount" (present: the facility takes that many
    /// supplies before every use and gets a preparation look; absent: it takes none), "gender", "turnDur"
    /// (default 0.3 s), "customerPoints" (default 1), "size" (footprint of the body, default 2 × 1 × 2).
    /// </summary>
    public static T Build<T>(Placement placement, Transform? parent, FacilityType facilityType, string objectName, Color bodyColor)
        where T : Facility, new()
    {
        var size = placement.GetVector3("size", DefaultSize);
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) throw placement.Fail("size", "every side must be larger than 0");
        int points = placement.GetInt("customerPoints", 1);
        if (points < 1) throw placement.Fail("customerPoints", "a facility needs at least one customer point");
        bool needsSupplies = placement.Has("requestStuffCount");
        int baseSlots = CommonUnit.faclityMaxMoneyObjCount[facilityType];

        var go = FacilitySkeleton.Build(objectName, parent, baseSlots, points, needsSupplies);
        go.tag = FacilityTag;
        var t = go.transform;

        // The zone reaches a little beyond the body, so walking up to the facility enters it.
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(size.X + 1.6f, 2f, size.Z + 1.6f);
        zone.center = new Vector3(0f, 1f, 0f);

        var main = t.Find(Facility.MainModelPath)!.gameObject;
        var body = new GameObject("Body", main.transform);
        var solid = body.AddComponent<BoxCollider>();
        solid.size = size;
        solid.center = new Vector3(0f, size.Y * 0.5f, 0f);
        FacilityLooks.Box(body.transform, size, bodyColor, isStatic: true);

        var complete = t.Find(Facility.CompleteModelPath)!;
        FacilityLooks.Box(complete, new Vector3(size.X * 0.6f, 0.12f, size.Z * 0.6f), bodyColor.Scaled(1.2f),
            new Vector3(0f, size.Y + 0.06f, 0f));
        if (needsSupplies)
        {
            var prepare = t.Find(Facility.PrepareModelPath)!;
            FacilityLooks.Crate(prepare, new Vector3(0f, size.Y, 0f));
            FacilityLooks.Label(prepare.Find("Canvas")!.gameObject, prepare.Find("Canvas/NeedStuffText")!.gameObject,
                new Vector3(0f, size.Y + 1.1f, 0f), FacilityLooks.NeedStuffColor);
            prepare.gameObject.SetActive(false);
        }

        var unlock = t.Find(Facility.UnlockModelPath)!;
        FacilityLooks.Ring(unlock.Find("UnlockRing")!.gameObject, MathF.Max(size.X, size.Z) + 1.2f);
        FacilityLooks.Label(unlock.Find("Canvas")!.gameObject, unlock.Find("Canvas/NeedMoneyText")!.gameObject,
            new Vector3(0f, 0.3f, 0f), Color.white);

        t.Find(Facility.PushPointPath)!.localPosition = new Vector3(0f, size.Y + 0.2f, 0f);
        PlaceMoneyPoints(t.Find(Facility.MoneyPointsPath)!, size, baseSlots);
        PlaceCustomerPoints(t, size, points);

        var facility = go.AddComponent<T>();
        facility.facilityType = facilityType;
        facility.facilityNum = placement.number ?? 0;
        facility.unlockPrice = placement.price ?? 0;
        facility.unlockType = placement.GetEnum("unlockType", AreaUnlockType.NeedBuild);
        facility.usePrice = placement.GetInt("usePrice", 10);
        facility.requestStuffCount = needsSupplies ? placement.GetInt("requestStuffCount") : 0;
        facility.gender = placement.GetEnum("gender", Gender.None);
        facility.turnDur = placement.GetFloat("turnDur", 0.3f);
        facility.InitInspector();
        // A fixed facility keeps the look it is built with: no ring.
        if (facility.unlockType == AreaUnlockType.Fixed) unlock.gameObject.SetActive(false);
        return facility;
    }

    /// <summary>Two rows of stack places to the right of the body, lowest slot nearest the front; the mark floats above.</summary>
    private static void PlaceMoneyPoints(Transform moneyPoints, Vector3 size, int baseSlots)
    {
        moneyPoints.localPosition = new Vector3(size.X * 0.5f + 0.55f, 0f, size.Z * 0.5f);
        int slot = 0;
        for (int i = 0; i < moneyPoints.childCount; i++)
        {
            var child = moneyPoints.GetChild(i);
            if (!child.gameObject.name.StartsWith(Facility.MoneyPointName, StringComparison.Ordinal))
            {
                child.localPosition = new Vector3(0.3f, 1.8f, -size.Z * 0.5f);
                FacilityLooks.Exclamation(child.gameObject);
                child.gameObject.SetActive(false);
                continue;
            }
            // Stacks of the base slots on the floor, those of the safe's extra slots on top of them.
            int layer = slot / baseSlots;
            int inLayer = slot % baseSlots;
            child.localPosition = new Vector3((inLayer % 2) * 0.55f, 0.05f + layer * 0.3f, -(inLayer / 2) * 0.45f);
            slot++;
        }
    }

    /// <summary>Customer points in a row in front of the body, facing it; use points just inside its front edge.</summary>
    private static void PlaceCustomerPoints(Transform root, Vector3 size, int points)
    {
        float spacing = size.X / points;
        for (int i = 0; i < points; i++)
        {
            float x = -size.X * 0.5f + spacing * (i + 0.5f);
            var n = i.ToString(CultureInfo.InvariantCulture);
            var point = root.Find(Facility.CustomerPointName + n)!;
            point.localPosition = new Vector3(x, 0f, size.Z * 0.5f + 0.9f);
            point.localEulerAngles = new Vector3(0f, 180f, 0f);
            var use = root.Find(Facility.CustomerUsePointName + n)!;
            use.localPosition = new Vector3(x, 0f, size.Z * 0.5f - 0.2f);
            use.localEulerAngles = new Vector3(0f, 180f, 0f);
        }
    }
}

using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>
/// A facility kind's prefab, named after the kind: the shared facility tree (names the authoring aid reads,
/// zone, body, rings, slots) with the kind's own look under "MainModel/Look", its using objects, and its
/// customer and use points placed where a customer stands and where it is while using. The kind's front, where
/// customers come from, is +Z. Map fields are the facility's (size and customer points default to the kind's).
/// </summary>
public abstract class KindPrefab<T> : PrefabBuilder where T : Facility, new()
{
    public abstract FacilityType kind { get; }

    /// <summary>The footprint and height of the body (its solid collider).</summary>
    protected abstract Vector3 defaultSize { get; }

    protected virtual int defaultCustomerPoints => 1;

    /// <summary>Where the crate of the waiting look stands (local).</summary>
    protected virtual Vector3 cratePosition => new(0f, defaultSize.Y, 0f);

    public override string name => kind.ToString();

    public override bool requiresNumber => true;

    public override IReadOnlyList<PrefabField> fields => FacilityTree.Fields;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        placement = placement.WithDefaults(("size", defaultSize), ("customerPoints", defaultCustomerPoints));
        var facility = FacilityTree.Build<T>(placement, parent, kind, placement.name ?? name, FacilityPrefab.ColorOf(kind));
        var root = facility.transform;
        var size = placement.GetVector3("size", defaultSize);

        // The shared tree's stand-in shapes give way to the kind's look; the body keeps its collider.
        if (root.Find(Facility.MainModelPath + "/Body")?.gameObject.GetComponent<MeshRenderer>() is { } body) body.enabled = false;
        if (root.Find(Facility.CompleteModelPath)?.gameObject.GetComponent<MeshRenderer>() is { } slab) slab.enabled = false;
        if (root.Find(Facility.PrepareModelPath + "/Crate") is { } crate) crate.localPosition = cratePosition;

        var look = Shapes.Node(root.Find(Facility.MainModelPath)!, "Look");
        Dress(facility, look, size, placement);
        int points = facility.customerPointList.Count;
        for (int i = 0; i < points; i++)
        {
            var (stand, use) = Points(i, points, size);
            Place(facility.customerPointList[i].transform, stand);
            if (i < facility.customerUsePoints.Count) Place(facility.customerUsePoints[i].transform, use);
        }
        if (facility.isNeedPrepare) Supplied(root.Find(Facility.CompleteModelPath)!, size);
        return facility.gameObject;
    }

    /// <summary>The kind's look and using objects.</summary>
    protected abstract void Dress(T facility, Transform look, Vector3 size, Placement placement);

    /// <summary>Where the customer of slot <paramref name="i"/> of <paramref name="count"/> waits (outside the
    /// body) and where it is while using; positions and yaw in degrees.</summary>
    protected abstract (Vector4 stand, Vector4 use) Points(int i, int count, Vector3 size);

    /// <summary>The look of a supplied facility (folded towels by default).</summary>
    protected virtual void Supplied(Transform complete, Vector3 size)
    {
        var p = cratePosition;
        Shapes.Block(complete, "Towels", new Vector3(0.42f, 0.12f, 0.3f), Palette.Cream, p.X, p.Y, p.Z, isStatic: false);
        Shapes.Block(complete, "Towels2", new Vector3(0.38f, 0.1f, 0.28f), Palette.TileBlue, p.X, p.Y + 0.12f, p.Z, isStatic: false);
    }

    /// <summary>Customers spread along x in front of the body.</summary>
    protected static float Spread(int i, int count, float width) => count <= 1 ? 0f : -width * 0.5f + width * i / (count - 1);

    /// <summary>A point in front of the body (z beyond its front edge), facing the body.</summary>
    protected static Vector4 Front(float x, Vector3 size, float margin = 0.8f) => new(x, 0f, size.Z * 0.5f + margin, 180f);

    private static void Place(Transform t, Vector4 p)
    {
        t.localPosition = new Vector3(p.X, p.Y, p.Z);
        t.localEulerAngles = new Vector3(0f, p.W, 0f);
    }

    protected static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}

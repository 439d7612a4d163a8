/*
 * Builds one money pickup on a single object: a trigger sphere, a notes mesh and the MoneyObj
 * component. The object takes its name from the same pool name constant as the prefab.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Facilities;

/// <summary>A money stack: a few green notes with a small trigger tagged "MoneyObj" the player walks over.</summary>
public sealed class MoneyStackPrefab : PrefabBuilder
{
    public const string MoneyObjTag = "MoneyObj";

    public static readonly Color NoteColor = new(0.45f, 0.78f, 0.42f);

    public override string name => Facility.MoneyObjPoolName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(Facility.MoneyObjPoolName, parent) { tag = MoneyObjTag };
        var zone = go.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        // Wider than the notes, whose longest half side is 0.21, so walking close by is enough to
        // touch the trigger.
        zone.radius = 0.35f;
        zone.center = new Vector3(0f, 0.2f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        // The centre is half the 0.18 height, so the notes rest on the ground.
        r.Set(PrimitiveShape.RoundedBox, new Vector3(0.42f, 0.18f, 0.26f), NoteColor, new Vector3(0f, 0.09f, 0f));
        r.cornerRadius = 0.03f;
        go.AddComponent<MoneyObj>();
        return go;
    }
}

using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Characters.Player;

namespace Soakworks.Game.Characters.Customers;

/// <summary>The "Destory" zone of an exit: a customer walking out meets it about a metre before the point.</summary>
public static class ExitZones
{
    public const string ZoneObjectName = "DestoryZone";
    public static readonly Vector3 ExitZoneSize = new(2.2f, 2.5f, 2.2f);

    /// <summary>Gives the exit its zone unless it has one.</summary>
    public static void EnsureZone(Transform exit)
    {
        for (int i = 0; i < exit.childCount; i++)
            if (exit.GetChild(i).gameObject.tag == PlayerZoneTags.Destory) return;
        if (exit.gameObject.tag == PlayerZoneTags.Destory) return;
        Zone(exit, ExitZoneSize);
    }

    public static BoxCollider Zone(Transform? parent, Vector3 size)
    {
        var go = new GameObject(ZoneObjectName, parent) { tag = PlayerZoneTags.Destory };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        return box;
    }
}

using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Game.Facilities;

/// <summary>
/// What facilities, racks and areas ask of the shell: their sounds, path-graph rescans and the scene's
/// templates, in one place.
/// </summary>
internal static class FacilityShell
{
    public static void PlayPushMoneySound() { }

    public static void PlayUnlockSound() { }

    public static void PlayPushStuffSound() { }

    public static void PlayGetStuffSound() { }

    /// <summary>The whole path graph (an area opened).</summary>
    public static void RescanPathGraph() { }

    /// <summary>The path graph inside a facility's zone (the facility finished appearing).</summary>
    public static void RescanPathGraph(Collider box) => _ = box;

    public static Prefab? moneyObjTemplate => null;

    public static Prefab? stuffTemplate => null;
}

using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// What facilities, racks and areas ask of the shell: their sounds, path-graph rescans and the scene's
/// templates, in one place.
/// </summary>
internal static class FacilityShell
{
    public static void PlayPushMoneySound() => AudioManager.PlayPushMoneySound();

    public static void PlayUnlockSound() => AudioManager.PlayUnlockSound();

    public static void PlayPushStuffSound() => AudioManager.PlayPushStuffSound();

    public static void PlayGetStuffSound() => AudioManager.PlayGetStuffSound();

    /// <summary>The whole path graph (an area opened).</summary>
    public static void RescanPathGraph() => Common.RescanPathGraph();

    /// <summary>The path graph inside a facility's zone (the facility finished appearing).</summary>
    public static void RescanPathGraph(Collider box) => Common.RescanPathGraph(box);

    public static Prefab? moneyObjTemplate => Common.Instance?.moneyObjTemplate;

    public static Prefab? stuffTemplate => Common.Instance?.stuffTemplate;
}

using Soakworks.Engine.Core;
using Soakworks.Game.Content;

namespace Soakworks.Game.Facilities;

/// <summary>The templates of money stacks and supply items: the scene's, else the
/// registered prefabs of those names.</summary>
internal static class FacilityTemplates
{
    public static Prefab? moneyObj => FacilityShell.moneyObjTemplate ?? PrefabLibrary.Get(Facility.MoneyObjPoolName);

    public static Prefab? stuff => FacilityShell.stuffTemplate ?? PrefabLibrary.Get(StuffRack.StuffPoolName);
}

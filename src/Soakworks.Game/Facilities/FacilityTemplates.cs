using Soakworks.Engine.Core;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Prefabs;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>The templates of money stacks and supply items: the scene's, else the
/// registered prefabs of those names.</summary>
internal static class FacilityTemplates
{
    public static Prefab? moneyObj => FacilityShell.moneyObjTemplate ?? PrefabLibrary.Get(Facility.MoneyObjPoolName);

    public static Prefab? stuff => FacilityShell.stuffTemplate ?? PrefabLibrary.Get(StuffRack.StuffPoolName);
}

using Soakworks.Engine.Core;

namespace Soakworks.Game.Characters.Player;

// Calls on features that live in their own folders (props, skins, the capsule machine, scene events, the
// reception, decorations, advertisements). Each feature completes its method in a part of this class next to its
// code; until it exists the call compiles away.
public sealed partial class PlayerController
{
    /// <summary>Props: the running shoes are active (PropManager).</summary>
    partial void IsRunningShoesActive(ref bool active);

    /// <summary>Props: the canned spinach is active.</summary>
    partial void IsSpinachActive(ref bool active);

    /// <summary>Props: the zone carries a Prop.</summary>
    partial void ZoneHasProp(GameObject zone, ref bool hasProp);

    /// <summary>Props: Prop.Enter on the zone's prop.</summary>
    partial void EnterProp(GameObject zone);

    /// <summary>Props: PropManager.HidePropPanel, then Prop.Exit on its curSelectProp.</summary>
    partial void StopProp();

    /// <summary>Skins: Skin.ShowSkinPanel.</summary>
    partial void ShowSkinPanel();

    /// <summary>Capsule machine: GashaponMachine.Focus.</summary>
    partial void GashaponFocus();

    /// <summary>Reception: Reception.GetMoney on the zone's reception.</summary>
    partial void ReceptionGetMoney(GameObject zone);

    /// <summary>Decorations: Decoration.PlayAni on the zone's decoration.</summary>
    partial void PlayDecoration(GameObject zone);

    /// <summary>Scene events: SceneEvent.HideEventBtn.</summary>
    partial void HideEventBtn();

    /// <summary>Scene events: SceneEvent.ShowFoundItemWindow.</summary>
    partial void ShowFoundItemWindow();

    /// <summary>Advertisements: AdsManager.InterstitialCount after a money pick-up.</summary>
    partial void InterstitialCount();
}

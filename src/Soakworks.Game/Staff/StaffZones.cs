using Soakworks.Game.Characters.Player;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>The hire desk and the staff desk on the floor: the player stops on them to hire or upgrade; walking
/// off the hire zone closes its panel.</summary>
public sealed class StaffZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones)
    {
        zones.OnEnter(PlayerZoneTags.HireArea, static (p, _, idle) =>
        {
            if (!idle) return;
            p.characterState = CharacterState.Hire;
            StaffManager.Instance?.ShowHirePanel();
            AudioManager.PlayClickSound();
        });
        zones.OnStop(CharacterState.Hire, static _ => StaffManager.Instance?.HideHirePanel());
        zones.OnEnter(PlayerZoneTags.StaffArea, static (_, _, idle) =>
        {
            if (!idle) return;
            StaffManager.Instance?.ShowStaffUpgradePanel();
            AudioManager.PlayClickSound();
        });
    }
}

using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Gashapon;

/// <summary>The capsule machine's floor zone: stopping on it turns the camera to the machine.</summary>
public sealed class GashaponZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones) =>
        zones.OnEnter(PlayerZoneTags.GashaponArea, static (_, _, idle) =>
        {
            if (idle && MainManager.IsMainScreen) GashaponMachine.Instance?.Focus();
        });
}
